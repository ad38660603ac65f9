using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>
/// Every shown text of the pages, measured with the window's own fonts, fits the rectangle it is
/// drawn in, in both languages: nothing runs past its box into a neighbour or off a card.
/// </summary>
public sealed class TextFitTests
{
    static readonly float[] lengths = { 60f, 120f, 300f, 750f, 1350f, 3600f };

    static void Store(int xType, int xTime, float xEvery, bool xSheet = false)
    {
        var gc = GameControl.instance!;
        gc.PlayType = xType;
        gc.PlayTime = xTime;
        gc.playTimeRemain = lengths[xTime];
        var answers = new List<AnsweredQuestion>();
        int k = 0;
        for (float t = xEvery; t <= lengths[xTime]; t += xEvery) answers.Add(new AnsweredQuestion(t, k++ % 7 != 0));
        gc.AddHistory(answers);
        if (xSheet) SheetRecord.Write(gc.HistoryResult[^1], Enumerable.Range(0, 45).Select(c => 100 + c % 9).ToArray(), Enumerable.Repeat(12, 44).ToArray());
    }

    static void Measure(FontSet xFonts, HeadlessHost xHost, string xWhere, List<string> xFaults)
    {
        xHost.RunSeconds(0.6);
        var inks = new List<(Label label, Node owner, RectF ink)>();
        foreach (var label in xHost.Root.GetComponentsInChildren<Label>(includeInactive: false))
        {
            var node = label.Node;
            if (!node.ActiveInHierarchy || label.Text.Length == 0 || node.WorldAlpha <= 0.002f || label.FontSize <= 0) continue;
            var rect = node.LocalRect;
            // A label that shrinks to fit is measured at the size it is drawn at.
            float size = TextLayout.FittedSize(label, rect.Width,
                s => label.Text.Split('\n').Max(line => Raylib.MeasureTextEx(xFonts.Pick(label.Bold, s), line, s, xFonts.Spacing(s)).X));
            var font = xFonts.Pick(label.Bold, size);
            float spacing = xFonts.Spacing(size);
            float Width(string s) => Raylib.MeasureTextEx(font, s, size, spacing).X;
            var lines = TextLayout.Lines(label.Text, label.Wrap, rect.Width, Width);
            float widest = lines.Count == 0 ? 0 : lines.Max(Width);
            float height = lines.Count * size * label.LineSpacing;
            // Half a unit for rounding; a line's spacing above its glyphs may stand out of a tight box.
            if (widest > rect.Width + 0.5f || height - (label.LineSpacing - 1f) * size > rect.Height + 0.5f)
                xFaults.Add($"{xWhere}: {node.Path} \"{label.Text.Replace("\n", "\\n")}\" needs {widest:0.#} x {height:0.#} in {rect.Width:0.#} x {rect.Height:0.#}");

            // The ink: the text's own extent inside its box, placed as the renderer places it.
            float inkHeight = MathF.Min(height, rect.Height) * 0.8f;
            float x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.XMax - widest,
                _ => rect.X + (rect.Width - widest) / 2f,
            };
            float y = rect.Y + (rect.Height - inkHeight) * label.VerticalAlign;
            var ink = Layout.Bounds(new RectF(x, y, MathF.Min(widest, rect.Width), inkHeight), node.WorldMatrix);
            if (!node.VisibleThroughClips(ink.Center)) continue;
            inks.Add((label, Owner(node), ink));
        }
        // Two texts of one page or panel that draw over each other.
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var (a, b) = (inks[i], inks[j]);
                if (a.owner != b.owner) continue;
                float w = MathF.Min(a.ink.XMax, b.ink.XMax) - MathF.Max(a.ink.X, b.ink.X);
                float h = MathF.Min(a.ink.YMax, b.ink.YMax) - MathF.Max(a.ink.Y, b.ink.Y);
                if (w > 1f && h > 1f)
                    xFaults.Add($"{xWhere}: \"{a.label.Text}\" ({a.label.Node.Path}) over \"{b.label.Text}\" ({b.label.Node.Path})");
            }
    }

    // The page or panel a node belongs to: texts under a popup's veil are not its neighbours.
    static Node Owner(Node xNode)
    {
        Node owner = xNode;
        for (var n = xNode; n != null; n = n.Parent)
            if (n.Name.StartsWith("Page", StringComparison.Ordinal) || n.Name.StartsWith("Panel", StringComparison.Ordinal) || n.Name.StartsWith("Content", StringComparison.Ordinal)) return n;
        return owner;
    }

    [WindowFact]
    public void Every_text_of_every_page_fits_its_box_in_both_languages()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-fit-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        var fonts = FontSet.Load(1f);
        var faults = new List<string>();
        try
        {
            // A long name for sharing, prefilled in the name panel and written in the share panel.
            var host = new HeadlessHost(new HeadlessServices(folder) { AccountFullName = "Bartholomeus Wiryawan Kusumadiningrat" });
            AppScene.Build(host.Scene);
            host.Step();
            // Both types, every length: each length has norms of its own, and so range bars of their own.
            for (int time = 0; time < 6; time++)
                for (int type = 0; type < 2; type++) Store(type, time, time == 5 ? 1.6f : 0.9f + 0.7f * type);
            // The longest names with the sheet's mode, and curves with three-figure heights.
            for (int type = 0; type < 2; type++) Store(type, 4, 0.9f + 0.7f * type, xSheet: true);
            var pm = PageManager.instance!;
            for (int language = 0; language < 2; language++)
            {
                GameControl.instance!.SettingsLanguage = language;
                TextManager.instance!.SetLanguage();
                string l = language == 0 ? "id" : "en";
                pm.FadeToBlack(PageManager.Page.home); Measure(fonts, host, l + " home", faults);
                pm.pageHome.OpenPanelSettings(); Measure(fonts, host, l + " settings", faults);
                pm.pageHome.OpenPanelCredits(); Measure(fonts, host, l + " credits", faults);
                pm.pageHome.ClosePanelCredits(); pm.pageHome.ClosePanelSettings(); pm.pageHome.OpenPanelQuit(); Measure(fonts, host, l + " quit", faults);
                pm.pageHome.ClosePanelQuit();
                host.RunSeconds(1);
                pm.FadeToBlack(PageManager.Page.preparation); Measure(fonts, host, l + " preparation", faults);
                pm.FadeToBlack(PageManager.Page.history, true); Measure(fonts, host, l + " history", faults);
                Assert.True(host.Click("PageHistory/BtProgress")); Measure(fonts, host, l + " progress", faults);
                // The name panel (the first time), the share panel of the progress page, and a toast with its button.
                Assert.True(host.Click("PageProgress/BtShare")); Measure(fonts, host, l + " share from progress", faults);
                if (host.IsActive("Overlays/PanelSocialLogin")) { Assert.True(host.Click("Overlays/PanelSocialLogin/Card/BtConfirm")); Measure(fonts, host, l + " share progress", faults); }
                Assert.True(host.Click("Overlays/PanelSocialShare/Card/BtSaveReport")); Measure(fonts, host, l + " report saved", faults);
                Assert.True(host.Click("Overlays/PanelSocialShare/Card/BtClose")); host.RunSeconds(5.5);
                for (int entry = 0; entry < 14; entry++)
                {
                    pm.FadeToBlack(PageManager.Page.chartHistory, entry); Measure(fonts, host, $"{l} result {entry}", faults);
                    if (entry >= 12) { Assert.True(host.Click("PageStandardChart/BtType")); Measure(fonts, host, $"{l} result chart {entry}", faults); }
                    Assert.True(host.Click("PageStandardChart/BtType")); Measure(fonts, host, $"{l} result table {entry}", faults);
                    Assert.True(host.Click("PageStandardChart/BtProChart")); Measure(fonts, host, $"{l} detail {entry} summary", faults);
                    foreach (var (tab, content) in new[] { ("TabPanker", "ContentSpeed1"), ("TabTianker", "ContentAccuracy1"), ("TabJanker", "ContentConstancy1"), ("TabHanker", "ContentEndurance1") })
                    {
                        Assert.True(host.Click("PageProChart/" + tab)); Measure(fonts, host, $"{l} detail {entry} {content}", faults);
                        Assert.True(host.Click("PageProChart/" + content + "/BtNext")); Measure(fonts, host, $"{l} detail {entry} {content.Replace('1', '2')}", faults);
                    }
                }
                // The share panel of a test: every choice shown.
                pm.FadeToBlack(PageManager.Page.chartHistory, 13); host.RunSeconds(0.6);
                Assert.True(host.Click("PageStandardChart/BtShare")); Measure(fonts, host, l + " share a test", faults);
                Assert.True(host.Click("Overlays/PanelSocialShare/Card/BtSaveCard")); Measure(fonts, host, l + " card saved", faults);
                Assert.True(host.Click("Overlays/PanelSocialShare/Card/BtClose")); host.RunSeconds(5.5);
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        }
        finally
        {
            fonts.Dispose();
            window!.Dispose();
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
