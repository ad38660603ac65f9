/*
 * Plays sheet tests in a headless host, draws the scene in a real window and counts pixels of
 * given colours in the captured picture. StartApp builds the scene and sets the language; each
 * test then moves through the pages by PageManager, types answers taken from the sheet's model,
 * and decodes the PNG that the window returns. GameControl, PageManager and TextManager are
 * reached through static instances, so each round must reset them before the next one builds its
 * scene. One window and one data folder serve all the rounds of a test.
 */
using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>The sheet mode drawn in a real window: nothing on it marks an answer right or wrong.</summary>
public sealed class SheetWindowTests
{
    /// <summary>Pixels close to a colour, in a band of canvas rows (y down from the top).</summary>
    static int PixelsNear(Raylib_cs.Image xShot, Kolvika.Engine.Color xColor, int xFromRow, int xToRow)
    {
        int count = 0;
        for (int y = xFromRow; y < xToRow; y++)
            for (int x = 0; x < 480; x++)
            {
                var c = Raylib.GetImageColor(xShot, x, y);
                // Each channel may differ by up to 23, which lets in slightly blended edge pixels;
                // alpha is not compared.
                if (Math.Abs(c.R - xColor.R) < 24 && Math.Abs(c.G - xColor.G) < 24 && Math.Abs(c.B - xColor.B) < 24) count++;
            }
        return count;
    }

    /// <summary>The app on a data folder, headless, in a language, without the instructions before a test.</summary>
    static HeadlessHost StartApp(string xFolder, int xLanguage)
    {
        // The static instances are used only after the scene is built and stepped once.
        // SetLanguage takes no argument, so the language number has to be stored before it is
        // called.
        var host = new HeadlessHost(new HeadlessServices(xFolder));
        AppScene.Build(host.Scene);
        host.Step();
        GameControl.instance!.SettingsTutorial = 1;
        GameControl.instance.SettingsLanguage = xLanguage;
        TextManager.instance!.SetLanguage();
        return host;
    }

    [WindowFact]
    public void The_sheet_page_after_a_signal_shows_answers_but_no_check_or_cross()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-sheet-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        // Stands before the try: without a window there is nothing to draw, and the message
        // carries the reason.
        Assert.True(window != null, error);
        try
        {
            using (window)
            {
                // KOLVIKA_SHOTS names a folder to keep the pictures in (the README's come from here).
                string? keep = Environment.GetEnvironmentVariable("KOLVIKA_SHOTS");
                // Four rounds, two languages by two types. Type 1 comes first; the file names
                // below show which number is which.
                foreach (int language in new[] { 0, 1 })
                foreach (int type in new[] { 1, 0 })
                {
                    var host = StartApp(folder, language);
                    var gc = GameControl.instance!;
                    // Mode, type and time are set before the fade, so that the game page opens
                    // with them.
                    gc.PlayMode = SheetRecord.sheet;
                    gc.PlayType = type;
                    gc.PlayTime = type == 0 ? 5 : 0;
                    gc.playTimeRemain = type == 0 ? 3600 : 60;
                    PageManager.instance!.FadeToBlack(PageManager.Page.game);
                    host.RunUntil(() => !PageManager.instance.pageGame.isGameOver, 6);
                    var sheet = PageManager.instance.pageGame.pageSheet;
                    void TypeSome(int xCount)
                    {
                        for (int k = 0; k < xCount; k++)
                        {
                            // Read again for each key, since an answer moves the sheet on. The
                            // wrong answer wraps within one digit: 9 becomes 0. The count k
                            // restarts with each call, so 50 keys hold ten wrong answers, 8 or 5
                            // hold one, and 4 hold none.
                            int expected = sheet.model!.Expected;
                            // One in five wrong: a mark, if there were one, would show.
                            host.Press(Key.D0 + (k % 5 == 4 ? (expected + 1) % 10 : expected));
                            host.Step(5);
                        }
                    }
                    TypeSome(type == 0 ? 50 : 8);
                    host.RunUntil(() => sheet.model!.SignalCount >= 1, type == 0 ? 200 : 20);
                    TypeSome(type == 0 ? 4 : 5);
                    // Type 1 goes on past a second signal, so its picture holds answers from
                    // before, between and after signals.
                    if (type == 1)
                    {
                        host.RunUntil(() => sheet.model!.SignalCount >= 2, 20);
                        TypeSome(6);
                    }
                    host.RunSeconds(0.5);
                    // The band of the last signal, kept for the picture.
                    sheet.band.SetActive(true);

                    // Compares sprites, so it also finds an icon tinted in a colour that the pixel
                    // counts below do not look for.
                    Assert.DoesNotContain(host.Find("PageGame").GetComponentsInChildren<Kolvika.Engine.Image>(includeInactive: false),
                        i => i.Node.ActiveInHierarchy && (i.Sprite == UiKit.icCheck || i.Sprite == UiKit.icClose));
                    byte[]? png = null;
                    // Only the second capture is kept, so the checks do not see the first draw of
                    // this scene.
                    for (int i = 0; i < 2; i++) png = window.Draw(host.Scene, 0f, capture: true);
                    if (keep != null)
                        File.WriteAllBytes(Path.Combine(keep, $"sheet-{(type == 0 ? "pauli" : "kraepelin")}-{(language == 0 ? "id" : "en")}.png"), png!);
                    var shot = Raylib.LoadImageFromMemory(".png", png!);
                    try
                    {
                        // Above the number pad: neither the green of a check nor the red of a cross.
                        Assert.Equal(0, PixelsNear(shot, UiKit.green, 0, 526));
                        Assert.Equal(0, PixelsNear(shot, UiKit.red, 0, 526));
                        // The answers are there, in blue.
                        Assert.True(PixelsNear(shot, UiKit.blue, 130, 526) > 200);
                    }
                    finally
                    {
                        // The image is unmanaged memory and must be released by hand. The statics
                        // are cleared here so that the next round can build its own scene.
                        Raylib.UnloadImage(shot);
                        AppScene.ResetInstances();
                        GameAnalytics.client = null;
                    }
                }
            }
        }
        finally
        {
            // Repeats the reset for a round that fails before its inner try begins.
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_finished_sheet_test_draws_its_work_curve_in_the_speed_colour_with_its_trend_in_the_endurance_colour()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-curve-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        string? keep = Environment.GetEnvironmentVariable("KOLVIKA_SHOTS");
        try
        {
            using (window)
            foreach (int language in new[] { 0, 1 })
            {
                var host = StartApp(folder, language);
                // Draws the scene as it stands now, so the caller must let a page settle first.
                // The PNG is returned even when no folder is set to keep it.
                byte[] Shot(string xName)
                {
                    byte[]? png = null;
                    for (int i = 0; i < 2; i++) png = window.Draw(host.Scene, 0f, capture: true);
                    if (keep != null) File.WriteAllBytes(Path.Combine(keep, $"{xName}-{(language == 0 ? "id" : "en")}.png"), png!);
                    return png!;
                }

                // The preparation page with the sheet chosen.
                PageManager.instance!.FadeToBlack(PageManager.Page.preparation);
                host.RunSeconds(1);
                var prep = PageManager.instance.pagePreparation;
                // The choices go through the page's own methods, as a user's would, and must come
                // before the start button.
                prep.SetPlayType(1);
                prep.SetPlayMode(SheetRecord.sheet);
                prep.SetPlayTime(0);
                Shot("sheet-preparation");
                prep.BtStartAction();
                host.RunUntil(() => !PageManager.instance.pageGame.isGameOver, 6);

                // Answers at a pace that falls from column to column.
                var sheet = PageManager.instance.pageGame.pageSheet;
                // Falling counts give the curve a slope. Each column is longer than five answers,
                // so each gets exactly one wrong one, at k 5.
                foreach (int count in new[] { 14, 12, 11, 8 })
                {
                    for (int k = 0; k < count; k++)
                    {
                        host.Press(Key.D0 + (k == 5 ? (sheet.model!.Expected + 1) % 10 : sheet.model!.Expected));
                        host.Step(3);
                    }
                    // The first three columns wait for the next signal, with counts going 0 to 1,
                    // 1 to 2 and 2 to 3. After the fourth the count is 3, and the loop leaves the
                    // rest to the end of the test.
                    int signals = sheet.model!.SignalCount;
                    if (signals < 3) host.RunUntil(() => sheet.model.SignalCount > signals, 16);
                }
                host.RunUntil(() => PageManager.instance.nowPage == PageManager.Page.chartEnd, 70);
                host.RunSeconds(1);
                var shot = Raylib.LoadImageFromMemory(".png", Shot("sheet-result"));
                try
                {
                    // The view card of the result page: the curve and its trend.
                    Assert.True(PixelsNear(shot, UiKit.speed, 440, 676) > 100);
                    // The trend is a thinner demand than the curve, 60 pixels against 100, in the
                    // same rows.
                    Assert.True(PixelsNear(shot, UiKit.endurance, 440, 676) > 60);
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
                // From here on the pages are only drawn: nothing is asserted about their pictures,
                // so they fail the test only by throwing.
                PageManager.instance.pageStandardChart.BtProChartAction();
                host.RunSeconds(1);
                Shot("sheet-detail");
                PageManager.instance.FadeToBlack(PageManager.Page.history, true);
                host.RunSeconds(1);
                Shot("sheet-history");
                AppScene.ResetInstances();
                GameAnalytics.client = null;
                // Both languages share the folder, so the second round must not start on the file
                // left by the first. File.Delete accepts a missing file.
                File.Delete(Path.Combine(folder, "playerInfo.dat"));
            }
        }
        finally
        {
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
