/*
 * Walks the whole app through its pages and panels in both languages and checks at each stop where
 * the cloud icon stands. The app runs in a headless host, which advances time and input, while a
 * real window only draws that host's scene to images. Each check compares pixels twice: without
 * the icon its place must be plain background, with it a dark pill must show. Failures are
 * gathered as text and asserted at the end, so one run reports every bad state.
 */
using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>The cloud indicator, drawn in a real window over every page and panel it can show on, covers nothing.</summary>
public sealed class CloudIconWindowTests
{
    /// <summary>
    /// Clear space demanded around the icon, in scene units, which the checks use directly as image
    /// pixels.
    /// </summary>
    const int margin = 4;

    [WindowFact]
    public void The_cloud_covers_nothing_on_any_page_in_either_language_and_shows_where_it_stands()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-cloud-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        var failures = new List<string>();
        try
        {
            using (window)
            {
                var host = new HeadlessHost(new HeadlessServices(folder));
                AppScene.Build(host.Scene);
                host.Step();
                var gc = GameControl.instance!;
                var pm = PageManager.instance!;
                var icon = host.Find("IconCloud");
                // Three stored results give the history, progress and result pages something to
                // draw. The play types run 0, 1, 0 and the times 0, 1, 2, with 60, 120 and 300
                // seconds. An answer comes every 0.7 s and is wrong when t % 3 is at most 0.5, as
                // the first one at 0.5 s is.
                for (int k = 0; k < 3; k++)
                {
                    var answers = new List<AnsweredQuestion>();
                    for (float t = 0.5f; t < 60; t += 0.7f) answers.Add(new AnsweredQuestion(t, t % 3 > 0.5f));
                    gc.PlayType = k % 2;
                    gc.PlayTime = k;
                    gc.playTimeRemain = new[] { 60f, 120f, 300f }[k];
                    gc.AddHistory(answers);
                }

                // Draws the same scene three times and keeps only the last capture. The returned
                // image is unmanaged memory, so the caller has to unload it.
                Raylib_cs.Image Draw()
                {
                    byte[]? png = null;
                    for (int i = 0; i < 3; i++) png = window!.Draw(host.Scene, 0f, capture: true);
                    return Raylib.LoadImageFromMemory(".png", png!);
                }

                void Check(string xState)
                {
                    // The icon is switched on and stepped first so that its bounds are read while
                    // it is active, then hidden for the picture of what lies beneath.
                    icon.SetActive(true);
                    host.Step();
                    var box = icon.WorldBounds;
                    icon.SetActive(false);
                    host.Step();
                    var without = Draw();
                    // Rounds outwards before adding the margin: a box from 10.3 to 40.2 gives 6 to
                    // 45, and as the loops stop before the upper end, the last column read is 44.
                    int x0 = (int)MathF.Floor(box.X) - margin, x1 = (int)MathF.Ceiling(box.XMax) + margin;
                    int y0 = (int)MathF.Floor(box.Y) - margin, y1 = (int)MathF.Ceiling(box.YMax) + margin;
                    try
                    {
                        // The page's own background (under the veil of a panel, if one is up), from the bottom-left corner where no page draws.
                        var first = Raylib.GetImageColor(without, 2, 800 - 1 - 2);
                        bool plain = true;
                        for (int y = y0; y < y1 && plain; y++)
                            for (int x = x0; x < x1 && plain; x++)
                            {
                                // Scene y grows upwards and image rows grow downwards, so in a
                                // picture 800 high y = 2 is row 797.
                                var c = Raylib.GetImageColor(without, x, 800 - 1 - y);
                                // The three channel differences are summed, and up to 6 in total
                                // still counts as the same background. The first pixel beyond that
                                // ends both loops.
                                plain = Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) <= 6;
                            }
                        if (!plain) failures.Add($"{xState}: the cloud stands on something drawn ({x0}..{x1}, {y0}..{y1})");
                    }
                    finally
                    {
                        Raylib.UnloadImage(without);
                    }
                    icon.SetActive(true);
                    host.Step();
                    var with = Draw();
                    try
                    {
                        // The pill is dark on every background: its middle row shows it.
                        int dark = 0;
                        int mid = (int)((box.Y + box.YMax) / 2);
                        // Stays two pixels inside the left and right edges. A pixel counts as dark
                        // when its channels sum to less than 200, so 60, 60, 60 counts with 180,
                        // and four such pixels are enough.
                        for (int x = (int)box.X + 2; x < (int)box.XMax - 2; x++)
                            if (Raylib.GetImageColor(with, x, 800 - 1 - mid) is var c && c.R + c.G + c.B < 200) dark++;
                        if (dark < 4) failures.Add($"{xState}: the cloud is not seen");
                    }
                    finally
                    {
                        Raylib.UnloadImage(with);
                    }
                    icon.SetActive(false);
                }

                void Go(PageManager.Page xPage, int xIndex = 0)
                {
                    pm.FadeToBlack(xPage, xIndex);
                    // One second lets the fade switch the page and clear again; a capture taken
                    // during it would show the overlay.
                    host.RunSeconds(1);
                }

                foreach (var language in new[] { 0, 1 })
                {
                    // The language is set before SetLanguage applies it, and the round then begins
                    // by going to the home page again.
                    gc.SettingsLanguage = language;
                    TextManager.instance!.SetLanguage();
                    string l = language == 0 ? " (id)" : " (en)";
                    Go(PageManager.Page.home);
                    Check("home" + l);
                    pm.pageHome.OpenPanelSettings();
                    host.RunSeconds(1);
                    Check("settings" + l);
                    pm.pageHome.ClosePanelSettings();
                    host.RunSeconds(1);
                    pm.pageHome.OpenPanelQuit();
                    host.RunSeconds(1);
                    Check("quit question" + l);
                    pm.pageHome.ClosePanelQuit();
                    host.RunSeconds(1);
                    pm.FadeToBlack(PageManager.Page.history, false);
                    host.RunSeconds(1);
                    Check("history" + l);
                    Go(PageManager.Page.preparation);
                    Check("preparation" + l);
                    pm.FadeToBlack(PageManager.Page.progress, false);
                    host.RunSeconds(1);
                    Check("progress" + l);
                    Go(PageManager.Page.chartHistory, 1);
                    Check("result" + l);
                    Go(PageManager.Page.proChartHistory, 1);
                    Check("detailed result" + l);
                    // Each pair is a play type and a play time. The stops inside depend on their
                    // order: instructions, countdown, running test, pause.
                    foreach (var (type, time) in new[] { (0, 0), (1, 4) })
                    {
                        gc.PlayType = type;
                        gc.PlayTime = time;
                        gc.playTimeRemain = 60;
                        gc.SettingsTutorial = 0;
                        Go(PageManager.Page.game);
                        Check($"test instructions {type}/{time}" + l);
                        pm.pageGame.BtTutorialStartAction();
                        host.RunSeconds(0.3);
                        Check($"test countdown {type}/{time}" + l);
                        // Waits for the countdown to end before typing, so that the digits reach
                        // the running test.
                        host.RunSeconds(3);
                        host.TypeDigits("12");
                        host.RunSeconds(0.3);
                        Check($"test {type}/{time}" + l);
                        pm.pageGame.ShowPanelStop();
                        host.RunSeconds(1);
                        Check($"pause {type}/{time}" + l);
                        // Clears the pause panel before the next round leaves or restarts the game
                        // page.
                        pm.pageGame.ClearPanel();
                        host.RunSeconds(1);
                    }
                    Go(PageManager.Page.chartEnd, 2);
                    var chart = pm.pageStandardChart;
                    chart.OpenPanelGooglePlay();
                    host.RunSeconds(1);
                    Check("invitation" + l);
                    // Each panel is cleared before the next opens, so that only one is up when the
                    // icon is checked.
                    chart.ClearPanel();
                    chart.OpenPanelHighScore();
                    host.RunSeconds(1);
                    Check("congratulation" + l);
                    chart.ClearPanel();
                    chart.OpenPanelRateReview1();
                    host.RunSeconds(1);
                    Check("rating question" + l);
                    chart.ClearPanel();
                }
            }
        }
        finally
        {
            // The app's instances are static and would otherwise reach the next test. The folder
            // goes last, once the window is closed.
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(folder, recursive: true);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
