/*
 * Checks how the game state records a finished test and how it recomputes a stored one, each time
 * on a fresh StateHarness that supplies the clock and the save file. A test prepares the state,
 * calls the method under test, then checks the history lists in memory and the file written by
 * that call. The expected numbers in the result slots belong to one fixed set of four answers.
 */
namespace Kolvika.Tests;

public sealed class HistoryTests
{
    static List<AnsweredQuestion> WorkedExample() => SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]);

    [Fact]
    public void AddHistoryAppendsTheAnswersTheTimeOfTheCallAndTheResultAndSaves()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        gc.PlayType = 1;
        gc.PlayTime = 0;
        gc.playTimeRemain = 60;
        // 07:04 UTC is expected back as 14:04, so the stored time is local to a zone seven hours
        // ahead, month first, on a 24-hour clock.
        h.Services.UtcNow = new DateTime(2026, 12, 22, 7, 4, 0, DateTimeKind.Utc);
        var answers = WorkedExample();

        gc.AddHistory(answers);

        Assert.Single(gc.HistoryData);
        Assert.Same(answers, gc.HistoryData[0]);
        Assert.Equal("12/22/2026 14:04", gc.HistoryTime[0]);
        var result = gc.HistoryResult[0];
        Assert.Equal([0, 1, 8, 40, 2, 42, 11, 9, 2], result.resultInt[3..12]);
        Assert.Equal(60f, result.resultFloat[3]);
        Assert.Equal(95.2f, result.resultFloat[6]);
        Assert.Equal(29.6f, result.resultFloat[9]);
        Assert.Equal(-0.6f, result.resultFloat[11]);
        Assert.Equal(58.1f, result.resultFloat[12]);
        Assert.Equal(69.3f, result.resultFloat[13]);
        Assert.False(result.resultBool[0]);

        // The saved bytes must give the record in memory through both readers.
        var saved = h.ReadSaved();
        Records.AssertEqual(gc.GetPlayerData(), saved);
        Records.AssertEqual(gc.GetPlayerData(), Formatter.Deserialize(File.ReadAllBytes(h.SavePath)));
    }

    [Fact]
    public void UpdateGameResultRecomputesWithTheStoredSettingsAndClearsTheLeaderboardMark()
    {
        using var h = new StateHarness();
        var gc = h.Start();
        var old = new StandartAnalytics(WorkedExample(), 7, 1, 0, 60f).GetGameResult();
        // These two planted values make an untouched result fail: recomputing the same answers
        // must bring back 29.6 and false.
        old.resultFloat[9] = 12.5f;
        old.resultBool[0] = true;
        var record = new PlayerData(gc.GetPlayerData());
        record.historyData.Add(WorkedExample());
        record.historyTime.Add("03/07/2021 9:05");
        record.historyResult.Add(old);
        gc.SetPlayerData(record);
        gc.PlayType = 0; // the current settings do not enter a recomputation
        gc.PlayTime = 5;

        gc.UpdateGameResult(0);

        var result = gc.HistoryResult[0];
        Assert.NotSame(old, result);
        Assert.Equal(8, result.resultInt[5]);
        Assert.Equal(1, result.resultInt[4]);
        Assert.Equal(0, result.resultInt[3]);
        Assert.Equal(29.6f, result.resultFloat[9]);
        Assert.False(result.resultBool[0]);
        Assert.Equal("03/07/2021 9:05", gc.HistoryTime[0]);
        Assert.Equal(8, h.ReadSaved().historyResult[0].resultInt[5]);
    }
}
