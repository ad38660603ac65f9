using Kolvika.Engine;

namespace Kolvika.Tests.Services;

/// <summary>Player records with scored tests, written as save files or cloud bytes.</summary>
internal static class GameRecords
{
    static readonly float[] lengths = { 60f, 120f, 300f, 750f, 1350f, 3600f };

    /// <summary>One test: a number of correct answers spread evenly over its length, scored as the app scores it.</summary>
    public readonly record struct Test(int timeId, int correct, string time, int type = 0);

    public static PlayerData Record(params Test[] xTests)
    {
        var record = new PlayerData();
        foreach (var t in xTests) Add(record, t);
        return record;
    }

    public static void Add(PlayerData xRecord, Test xTest)
    {
        float length = lengths[xTest.timeId];
        var answers = new List<AnsweredQuestion>();
        for (int k = 1; k <= xTest.correct; k++) answers.Add(new AnsweredQuestion(k * length / (xTest.correct + 1), true));
        xRecord.historyData.Add(answers);
        xRecord.historyTime.Add(xTest.time);
        xRecord.historyResult.Add(new StandartAnalytics(answers, GameControl.currentAnalyticsVersion, xTest.type, xTest.timeId, length).GetGameResult());
    }

    /// <summary>Writes the record as the save file of a data folder.</summary>
    public static void Save(string xDataDir, PlayerData xRecord) =>
        File.WriteAllBytes(Path.Combine(xDataDir, "playerInfo.dat"), SaveFileWriter.ToBytes(xRecord));

    public static PlayerData Load(string xDataDir) =>
        SaveFileReader.ReadFile(Path.Combine(xDataDir, "playerInfo.dat")).Record ?? throw new InvalidOperationException("no record");

    public static PlayerData FromBytes(byte[] xBytes) =>
        SaveFileReader.Read(xBytes).Record ?? throw new InvalidOperationException("not a record");

    /// <summary>The tests of a record as "time type/length/correct", in order.</summary>
    public static string[] Tests(PlayerData xRecord) =>
        xRecord.historyTime.Select((t, i) => $"{t} {xRecord.historyResult[i].resultInt[4]}/{xRecord.historyResult[i].resultInt[3]}/{xRecord.historyResult[i].resultInt[6]}").ToArray();

    /// <summary>An app over a scripted games service; the record is written into its data folder first when given.</summary>
    public static (AppHarness app, ScriptedGamesClient games) App(PlayerData? xRecord = null, ScriptedCloud? xCloud = null, Action<ScriptedGamesClient>? xScript = null,
        Func<Scene, ISocialClient>? xSocial = null)
    {
        ScriptedGamesClient? games = null;
        var app = new AppHarness(xPrepare: xRecord == null ? null : dir => Save(dir, xRecord), xGames: scene =>
        {
            games = new ScriptedGamesClient(scene, xCloud);
            xScript?.Invoke(games);
            return games;
        }, xSocial: xSocial);
        return (app, games!);
    }

    public static HeadlessHost Host(this AppHarness xApp) => xApp.host;
}
