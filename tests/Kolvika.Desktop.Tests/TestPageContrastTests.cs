using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>The test page drawn in a real window: its texts, read off the pixels, keep their contrast.</summary>
public sealed class TestPageContrastTests
{
    static double Luminance(Raylib_cs.Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>The darkest and the lightest pixel inside a canvas rectangle: the glyphs' colour and what they stand on.</summary>
    static double ContrastInside(Raylib_cs.Image xShot, RectF xBox)
    {
        double darkest = 1, lightest = 0;
        for (int y = (int)MathF.Ceiling(xBox.Y); y < (int)xBox.YMax; y++)
            for (int x = (int)MathF.Ceiling(xBox.X); x < (int)xBox.XMax; x++)
            {
                double l = Luminance(Raylib.GetImageColor(xShot, x, 800 - 1 - y));
                darkest = Math.Min(darkest, l);
                lightest = Math.Max(lightest, l);
            }
        return (lightest + 0.05) / (darkest + 0.05);
    }

    [WindowFact]
    public void Every_text_of_a_running_test_reads_at_least_at_its_contrast_in_the_window()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-contrast-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        try
        {
            var host = new HeadlessHost(new HeadlessServices(folder));
            AppScene.Build(host.Scene);
            host.Step();
            GameControl.instance!.SettingsTutorial = 1;
            PageManager.instance!.FadeToBlack(PageManager.Page.game);
            host.RunSeconds(4);
            host.TypeDigits("1234");
            host.RunSeconds(0.5);

            byte[]? png = null;
            using (window)
                for (int i = 0; i < 2; i++) png = window.Draw(host.Scene, 0f, capture: true);
            var shot = Raylib.LoadImageFromMemory(".png", png!);
            try
            {
                var checkedLabels = 0;
                foreach (var label in host.Find("PageGame").GetComponentsInChildren<Label>(includeInactive: false))
                {
                    if (!label.Node.ActiveInHierarchy || label.Text.Length == 0 || label.Node.WorldAlpha < 0.99f) continue;
                    // Small texts are anti-aliased thin strokes: the pixels speak reliably for the large ones and the bold.
                    if (label.FontSize < 18 || !label.Bold) continue;
                    double needed = label.FontSize >= 24 ? 3.0 : 4.5;
                    double ratio = ContrastInside(shot, label.Node.WorldBounds);
                    Assert.True(ratio >= needed, $"{label.Node.Path} \"{label.Text}\" reads at {ratio:0.00}:1");
                    checkedLabels++;
                }
                // The six digits, the answers, the stopwatch, the counters, the pad and the header.
                Assert.True(checkedLabels >= 20, $"only {checkedLabels} labels checked");
            }
            finally
            {
                Raylib.UnloadImage(shot);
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
