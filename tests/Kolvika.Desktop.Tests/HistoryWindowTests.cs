/*
 * Fills the history with forty played games, draws the page in a real window and examines the
 * captured pixels row by row. The headless host builds and steps the scene, while the window only
 * draws it. The same check runs in two languages and at three successive wheel movements. The
 * scene's singletons are static, so they are cleared at the end along with the window and the
 * temporary folder.
 */
using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>The history page drawn in a real window: its list of cards runs down to the bottom margin.</summary>
public sealed class HistoryWindowTests
{
    [WindowFact]
    public void Forty_tests_fill_the_history_page_down_to_its_bottom_margin_with_no_blank_band()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-history-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        try
        {
            var host = new HeadlessHost(new HeadlessServices(folder));
            AppScene.Build(host.Scene);
            host.Step();
            var gc = GameControl.instance!;
            // Each game gets 46 answers, at 0.5, 1.8 and so on up to about 59 seconds, and the
            // play type alternates between 0 and 1. An answer at 25.2 counts as wrong, since 25.2
            // % 5 is about 0.2.
            for (int i = 0; i < 40; i++)
            {
                var answers = new List<AnsweredQuestion>();
                for (float t = 0.5f; t < 60; t += 1.3f) answers.Add(new AnsweredQuestion(t, t % 5 > 0.4f));
                gc.PlayType = i % 2;
                gc.PlayTime = 0;
                gc.playTimeRemain = 60f;
                gc.AddHistory(answers);
            }
            foreach (var language in new[] { 0, 1 })
            {
                gc.SettingsLanguage = language;
                TextManager.instance!.SetLanguage();
                PageManager.instance!.FadeToBlack(PageManager.Page.history, true);
                host.RunSeconds(1);
                foreach (float notches in new[] { 0f, -7f, -10000f })
                {
                    host.Wheel("PageHistory/ScrollTable", notches);
                    host.Step();
                    byte[]? png = null;
                    // Only the last of the three captures is examined.
                    for (int i = 0; i < 3; i++) png = window!.Draw(host.Scene, 0f, capture: true);
                    var shot = Raylib.LoadImageFromMemory(".png", png!);
                    try
                    {
                        // Canvas rows from the top of the list (y 144 from the top) to the bottom margin (780).
                        var background = Raylib.GetImageColor(shot, 2, 798);
                        // blank is the current run of empty rows, longestBlank the longest run
                        // above row 780, and lastDrawn the lowest row with anything on it.
                        int longestBlank = 0, blank = 0, lastDrawn = 0;
                        for (int y = 144; y < 800; y++)
                        {
                            bool drawn = false;
                            for (int x = 24; x < 456 && !drawn; x += 2)
                            {
                                var c = Raylib.GetImageColor(shot, x, y);
                                // The channel differences are summed, so a pixel off by 2 in each
                                // of red, green and blue (6 in all) still counts as background.
                                drawn = Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 6;
                            }
                            blank = drawn ? 0 : blank + 1;
                            if (drawn) lastDrawn = y;
                            if (y < 780) longestBlank = Math.Max(longestBlank, blank);
                        }
                        string where = $"{(language == 0 ? "id" : "en")}, wheel {notches}";
                        // Cards stand 8 units apart; a band of background any taller is a hole in the list.
                        Assert.True(longestBlank <= 10, $"{where}: a blank band of {longestBlank} rows under or between the cards");
                        // Rows below 780 are scanned too, so this catches a list that spills over
                        // the margin as well as one that stops short.
                        Assert.InRange(lastDrawn, 770, 781);
                    }
                    finally
                    {
                        Raylib.UnloadImage(shot);
                    }
                }
            }
        }
        finally
        {
            window!.Dispose();
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
