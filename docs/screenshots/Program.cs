/*
 * Builds the whole app in a headless host, feeds it generated test results and saves a PNG of one
 * screen after another. It works in order: a temporary folder, a window to draw with, the scene on
 * a settable clock, a history of tests, then one tour of the pages for each language. The local
 * functions Go and GoFresh change the page, and Shoot lets the scene settle and writes the
 * picture. The tour depends on its order, since each step starts from the page, panel or sign-in
 * that the one before it left. The exit code is 1 when no window opens and 0 after a full run.
 */
using Kolvika;
using Kolvika.Desktop;
using Kolvika.Engine;

// Every page of the README, in both languages, drawn from one made-up record on a fixed clock,
// so that the same program gives the same pictures.
string outDir = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(outDir);
string folder = Directory.CreateTempSubdirectory("kolvika-shots-").FullName;
var window = DesktopWindow.Open("Kolvika", out var error);
if (window == null)
{
    Console.Error.WriteLine(error);
    return 1;
}
try
{
    var services = new HeadlessServices(folder) { UtcNow = new DateTime(2026, 11, 2, 1, 30, 0, DateTimeKind.Utc) };
    var host = new HeadlessHost(services);
    var store = new GamesStore(Path.Combine(folder, "games.db"));
    // Other players on the same games file, so that the leaderboard shows a field.
    foreach (var (id, name, scores) in new[] { ("ayu", "Ayu Lestari", new[] { 46, 88, 205 }), ("bima", "Bima", new[] { 41, 79, 190 }), ("citra", "Citra W.", new[] { 29, 63, 171 }) })
        for (int t = 0; t < scores.Length; t++) store.SubmitScore(GPGSIds.byTimeId[t], id, name, scores[t], services.UtcNow);
    // The scene must exist before the instance properties below are read. The clock is passed as a
    // lambda, so the games client sees each later change of services.UtcNow, and w => w() runs the
    // work it is given at once on the caller.
    AppScene.Build(host.Scene, xGames: new LocalGamesClient(host.Scene.MainThread, store, "dewi", () => services.UtcNow, w => w()));
    host.Step();
    var gc = GameControl.instance!;
    var pm = PageManager.instance!;
    float[] lengths = [60f, 120f, 300f, 750f, 1350f, 3600f];
    var random = new Random(7);

    // Forty tests over some weeks, most of one and two minutes, a few longer ones; the pace
    // improves a little from test to test and slows a little within each.
    for (int i = 0; i < 40; i++)
    {
        // The tests of each ten that end in 9 last 300 seconds, of the rest every third lasts 120
        // and the others 60: i = 29 fits both rules and gets 300. Test 38 is then raised to 750
        // seconds.
        int time = i % 10 == 9 ? 2 : i % 3 == 2 ? 1 : 0;
        if (i == 38) time = 3;
        int type = i % 4 == 3 ? 1 : 0;
        // AddHistory is handed the answers alone, so the type, the time and the remaining seconds
        // are set on gc before the call.
        gc.PlayType = type;
        gc.PlayTime = time;
        gc.playTimeRemain = lengths[time];
        var answers = new List<AnsweredQuestion>();
        double pace = 1.75 - 0.012 * i;
        // The pace is in seconds per answer, 1.75 for the first test and about 1.28 for the last.
        // Each gap varies by a quarter either way and grows by up to 15 percent towards the end of
        // the test. The chance of a wrong answer falls from 7 in 100 to 3, as i / 8 is a
        // whole-number division.
        for (double t = pace * random.NextDouble(); t <= lengths[time]; t += pace * (0.75 + 0.5 * random.NextDouble()) * (1 + 0.15 * t / lengths[time]))
            answers.Add(new AnsweredQuestion((float)t, random.Next(100) >= 7 - i / 8));
        gc.AddHistory(answers);
        // Moves the clock on by between 8 hours and just under 38, so that the tests get different
        // times.
        services.UtcNow += TimeSpan.FromMinutes(60 * (8 + random.Next(30)) + random.Next(60));
    }
    gc.SaveData();

    void Shoot(string xName)
    {
        host.RunSeconds(1);
        byte[]? png = null;
        // Draws three times without moving the scene on, and keeps the last capture.
        for (int i = 0; i < 3; i++) png = window.Draw(host.Scene, 0f, capture: true);
        File.WriteAllBytes(Path.Combine(outDir, xName + ".png"), png!);
    }

    void Go(PageManager.Page xPage, int xIndex = 0)
    {
        // The int argument selects the overload that takes an index, while GoFresh calls the one
        // that takes a bool. Both then run the scene for a second, so that the next step does not
        // start in the middle of the fade.
        pm.FadeToBlack(xPage, xIndex);
        host.RunSeconds(1);
    }

    void GoFresh(PageManager.Page xPage, bool xReset)
    {
        pm.FadeToBlack(xPage, xReset);
        host.RunSeconds(1);
    }

    foreach (var (language, l) in new[] { (0, "id"), (1, "en") })
    {
        gc.SettingsLanguage = language;
        TextManager.instance!.SetLanguage();
        Go(PageManager.Page.home);
        Shoot("home-" + l);
        Go(PageManager.Page.preparation);
        Shoot("preparation-" + l);
        GoFresh(PageManager.Page.history, true);
        Shoot("history-" + l);
        GoFresh(PageManager.Page.progress, true);
        Shoot("progress-" + l);
        int last = gc.HistoryData.Count - 1;
        Go(PageManager.Page.chartEnd, last);
        Shoot("result-" + l);
        host.Click("PageStandardChart/BtType");
        Shoot("result-table-" + l);
        Go(PageManager.Page.chartHistory, last - 1);
        Shoot("result-history-" + l);
        Go(PageManager.Page.proChartHistory, last);
        Shoot("detail-summary-" + l);
        foreach (var (tab, content) in new[] { ("TabPanker", "ContentSpeed1"), ("TabTianker", "ContentAccuracy1"), ("TabJanker", "ContentConstancy1"), ("TabHanker", "ContentEndurance1") })
        {
            host.Click("PageProChart/" + tab);
            Shoot("detail-" + content.ToLowerInvariant() + "-" + l);
            host.Click("PageProChart/" + content + "/BtNext");
            // Both the button path and the file name come from the content name: ContentSpeed1
            // gives detail-contentspeed1-id and, after BtNext, detail-contentspeed2-id.
            Shoot("detail-" + content.Replace('1', '2').ToLowerInvariant() + "-" + l);
        }
        // A test: its instructions, then a few answers and the pause question.
        gc.SettingsTutorial = 0;
        Go(PageManager.Page.game);
        Shoot("test-instructions-" + l);
        pm.pageGame.BtTutorialStartAction();
        host.RunSeconds(3.5);
        host.TypeDigits("3719");
        Shoot("test-" + l);
        pm.pageGame.ShowPanelStop();
        Shoot("test-pause-" + l);
        pm.pageGame.ClearPanel();
        Go(PageManager.Page.home);
        pm.pageHome.OpenPanelSettings();
        Shoot("settings-" + l);
        pm.pageHome.ClosePanelSettings();
        host.RunSeconds(1);
        pm.pageHome.OpenPanelQuit();
        Shoot("quit-" + l);
        pm.pageHome.ClosePanelQuit();
        host.RunSeconds(1);
        // Signing in is done in the first round, and the second language uses the same session.
        if (language == 0)
        {
            GoogleGameManager.instance!.BtSignInAction(_ => { });
            host.Step();
            host.Click("GamesOverlay/PanelGamesSignIn/Card/BtContinue");
            host.RunSeconds(20);
        }
        GoogleGameManager.instance!.BtLeaderboardAction();
        host.RunSeconds(1);
        Shoot("leaderboard-" + l);
        GamesOverlay.instance!.BtCloseAction();
    }
    return 0;
}
finally
{
    // Runs after an exception too. The folder goes last because the games database and the saved
    // data were placed in it.
    AppScene.ResetInstances();
    window.Dispose();
    Directory.Delete(folder, recursive: true);
}
