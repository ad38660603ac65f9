/*
 * Walks the app through its pages and panels in both languages and measures the contrast of each
 * visible text against the colour painted behind it. LabelsWithBackgrounds rebuilds that colour by
 * visiting the scene in drawing order, Over blends the layers, and Contrast compares the result
 * with the text. The other tests check the class colours, the height of page titles, the line
 * shown by an empty list and the place of the toast.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Ui;

/// <summary>
/// The look rules read off the real scene: every text against what is drawn behind it, titles
/// level with the back buttons, class colours apart from the score colours.
/// </summary>
public sealed class LookTests
{
    /// <summary>
    /// Relative luminance as the web accessibility guidelines define it: each channel is turned
    /// from sRGB into linear light and then weighted, giving 0 for black and 1 for white. Alpha is
    /// ignored, so a translucent colour has to go through Over first.
    /// </summary>
    static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// Runs from 1 for equal colours to 21 for black on white, (1 + 0.05) / (0 + 0.05). The order
    /// of the arguments does not matter.
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Paints one colour over another, with the colour's own alpha multiplied by that of its node.
    /// Opaque black at alpha 0.5 over white gives 127.5 per channel, rounded to 128. The result is
    /// opaque, so it can serve as the ground for the next layer.
    /// </summary>
    static Color Over(Color top, Color below, float alpha)
    {
        float a = top.A / 255f * alpha;
        byte Mix(byte t, byte b) => (byte)Math.Round(t * a + b * (1 - a));
        return new Color(Mix(top.R, below.R), Mix(top.G, below.G), Mix(top.B, below.B), 255);
    }

    // Shapes that fill their rectangle; icons and marks are not a background.
    static bool IsSurface(Image xImage) => xImage.Sprite?.Shape is null or SpriteShape.Rectangle or SpriteShape.RoundedRectangle or SpriteShape.Circle;

    /// <summary>Every shown label with the colour painted behind its centre, in drawing order.</summary>
    static List<(Label label, Color behind)> LabelsWithBackgrounds(Node xRoot)
    {
        // Holds the surfaces met so far in the whole walk, not just a label's ancestors, because a
        // sibling drawn earlier can lie behind a text too.
        var found = new List<(Node node, Image image)>();
        var result = new List<(Label, Color)>();
        Visit(xRoot);
        return result;

        void Visit(Node n)
        {
            // Leaving here skips the children as well, so nothing under a hidden or fully faded
            // node is measured.
            if (!n.ActiveSelf || n.WorldAlpha <= 0.002f) return;
            foreach (var c in n.Components)
            {
                // Components are taken in their order on the node, so an image counts as
                // background for a label on the same node when it comes before it.
                if (c is Image image && IsSurface(image)) found.Add((n, image));
                else if (c is Label { Text.Length: > 0 } label)
                {
                    var at = n.WorldCenter;
                    // Where no surface lies under the label, the ground is taken to be white.
                    var behind = new Color(255, 255, 255, 255);
                    // Surfaces are blended from first drawn to last, so an opaque one replaces
                    // what lies below it and a translucent one tints it. Those that miss the
                    // label's centre, or are clipped away there, add nothing.
                    foreach (var (node, img) in found)
                        if (node.Contains(at) && node.VisibleThroughClips(at)) behind = Over(img.Color, behind, node.WorldAlpha);
                    result.Add((label, behind));
                }
            }
            // Children come after their parent's own components, so they are painted over it;
            // visiting them earlier would give labels the wrong ground.
            foreach (var child in n.Children) Visit(child);
        }
    }

    static void AssertReadable(AppHarness xApp, string xWhere)
    {
        foreach (var (label, behind) in LabelsWithBackgrounds(xApp.host.Root))
        {
            // The text is blended as well, since a faded label has less contrast than its plain
            // colour suggests.
            var text = Over(label.Color, behind, label.Node.WorldAlpha);
            // Large numbers (24 units and up) need 3:1, every other text 4.5:1.
            double needed = label.FontSize >= 24 ? 3.0 : 4.5;
            double ratio = Contrast(text, behind);
            Assert.True(ratio >= needed, $"{xWhere}: {label.Node.Path} \"{label.Text}\" {ratio:0.00}:1 ({label.Color} on {behind})");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_text_of_every_page_keeps_its_contrast(int xLanguage)
    {
        using var app = new AppHarness();
        app.Gc.SettingsLanguage = xLanguage;
        app.Tm.SetLanguage();
        var home = app.Pm.pageHome;
        // Settling first lets a fade or an opening panel finish, so that the colours measured are
        // those of the page at rest.
        void Check(string xWhere) { app.Settle(); AssertReadable(app, xWhere); }

        Check("home");
        home.OpenPanelSettings(); Check("settings");
        home.OpenPanelCredits(); Check("credits");
        home.ClosePanelCredits(); home.ClosePanelSettings(); home.OpenPanelQuit(); Check("quit");
        home.ClosePanelQuit();
        app.Gc.ShowPopupMessage(app.Tm.language!.settingMessage); Check("toast");
        app.host.RunSeconds(5);

        app.Pm.FadeToBlack(PageManager.Page.history, true); Check("empty history");
        app.Pm.FadeToBlack(PageManager.Page.preparation); Check("preparation");
        app.host.ClickOrFail("PagePreparation/BtKraepelin"); Check("preparation, Kraepelin chosen");
        app.Gc.SettingsTutorial = 0;
        app.Pm.FadeToBlack(PageManager.Page.game); Check("instructions");
        app.host.Press(Key.Enter);
        // Read without Check, because settling would let the passing countdown run on.
        app.host.RunSeconds(0.5); AssertReadable(app, "countdown");
        // The digits must wait until the countdown is over, or the test page would be read without
        // typed answers.
        app.host.RunSeconds(3);
        app.host.TypeDigits("1234567");
        Check("test page");
        app.host.Press(Key.Escape); Check("pause");
        app.host.Press(Key.Escape);

        // Stores tests with length numbers 0, 1 and 2 and alternating types, so the filters
        // further down have something to let through and something to hide.
        for (int k = 0; k < 3; k++)
            StoredTests.Store(app, StoredTests.Spread(new[] { 60f, 120f, 300f }[k], 1.3f + k), xType: k % 2, xTime: k);
        // Scores of every class: make the second one weak.
        StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 3, 9, 1, 12 }, new[] { 2, 0, 3, 1 }));
        // Entries count from 0 in the order of storing, so 1 is the 120 second test and 3 the weak
        // one stored last.
        StoredTests.Open(app, PageManager.Page.chartEnd, 1); Check("result chart");
        StoredTests.Open(app, PageManager.Page.chartHistory, 3); Check("result chart, low scores");
        app.host.ClickOrFail("PageStandardChart/BtType"); Check("result table");
        app.Pm.FadeToBlack(PageManager.Page.history, true); Check("history");
        // Four presses step from all lengths past 0, 1 and 2, which have stored tests, to length
        // 3, which has none. The three presses after the check complete the round of seven choices
        // and bring back the full list.
        app.host.ClickOrFail("PageHistory/BtAllTime");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        Check("history, no match");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        app.host.ClickOrFail("PageHistory/BtAllTime");

        app.host.ClickOrFail("PageHistory/BtProgress"); Check("progress");
        app.host.ClickOrFail("PageProgress/BtAllType"); Check("progress, one test");
        app.host.ClickOrFail("PageProgress/BtAllType"); app.host.ClickOrFail("PageProgress/BtAllTime"); Check("progress, no test");

        // One ordinary and one weak result, so that chips and texts of different classes get
        // measured.
        foreach (int entry in new[] { 1, 3 })
        {
            StoredTests.Open(app, PageManager.Page.chartHistory, entry);
            app.host.ClickOrFail("PageStandardChart/BtProChart"); Check($"detailed result {entry}, summary");
            foreach (var (tab, content) in new[] { ("TabPanker", "ContentSpeed1"), ("TabTianker", "ContentAccuracy1"), ("TabJanker", "ContentConstancy1"), ("TabHanker", "ContentEndurance1") })
            {
                app.host.ClickOrFail("PageProChart/" + tab); Check($"detailed result {entry}, {content}");
                // The second page of a score has the same name with a 2 in place of the 1, as in
                // ContentSpeed1 and ContentSpeed2.
                app.host.ClickOrFail("PageProChart/" + content + "/BtNext"); Check($"detailed result {entry}, {content.Replace('1', '2')}");
            }
        }
    }

    [Fact]
    public void Class_chips_use_colours_of_their_own()
    {
        var scores = new[] { UiKit.speed, UiKit.accuracy, UiKit.constancy, UiKit.endurance };
        foreach (var c in new[] { UiKit.classHigh, UiKit.classMedium, UiKit.classLow })
        {
            Assert.DoesNotContain(c, scores);
            // The chips carry their text in this colour, so each chip colour must keep the ratio
            // for small text.
            Assert.True(Contrast(UiKit.textOnButton, c) >= 4.5);
        }
    }

    [Theory]
    [InlineData("PagePreparation", "prepTitle")]
    [InlineData("PageHistory", "historyTitle")]
    [InlineData("PageStandardChart", "chartTitle")]
    [InlineData("PageProChart", "proChartTitle")]
    [InlineData("PageProgress", "progressTitle")]
    public void Page_titles_stand_level_with_the_back_button(string xPage, string xTitle)
    {
        using var app = new AppHarness();
        // The pages are measured without being opened, so their layout must already be in place
        // while they are hidden. The centres may differ by half a unit.
        var title = app.host.Find(xPage + "/" + xTitle).WorldCenter.Y;
        var back = app.host.Find(xPage + "/BtBack").WorldCenter.Y;
        Assert.Equal(back, title, 0.5f);
    }

    /// <summary>
    /// The first case has nothing stored; the second has a test that the type filter hides. Each
    /// must show its own line, in Indonesian because no language is set.
    /// </summary>
    [Theory]
    [InlineData(false, "historyEmpty")]
    [InlineData(true, "historyNoMatch")]
    public void An_empty_list_says_why(bool xStored, string xKey)
    {
        using var app = new AppHarness();
        if (xStored) StoredTests.Store(app, StoredTests.Spread(60, 2));
        app.host.ClickOrFail("PageHome/BtHistory");
        app.Settle();
        // Only Kraepelin tests: the one stored test is a Pauli test.
        if (xStored) { app.host.ClickOrFail("PageHistory/BtAllType"); app.host.ClickOrFail("PageHistory/BtAllType"); }
        Assert.True(app.host.IsActive("PageHistory/TxEmpty"));
        Assert.Equal(TextManager.TextOf(new LanBahasa(), xKey), app.host.Label("PageHistory/TxEmpty"));
        // A filter that lets a test through hides the line again.
        if (xStored)
        {
            app.host.ClickOrFail("PageHistory/BtAllType");
            Assert.False(app.host.IsActive("PageHistory/TxEmpty"));
        }
    }

    [Fact]
    public void The_toast_is_a_pill_above_the_bottom_row_as_wide_as_its_text()
    {
        using var app = new AppHarness();
        var row = app.host.Find("PageHome/BottomRow").WorldBounds;
        app.Gc.ShowPopupMessage(new LanEnglish().settingMessage);
        var shortPill = app.host.Find("PopupMessage").WorldBounds;
        // Y grows upwards, so a lower edge at or over the row's top edge means the pill stands
        // clear above it.
        Assert.True(shortPill.Y >= row.YMax, "above the bottom row");
        Assert.True(shortPill.Width < 300, $"a short message in a pill {shortPill.Width} wide");
        Assert.Equal(240f, shortPill.Center.X, 0.5f);

        // The longer message takes the place of the short one. As the width is capped, the text
        // has to go onto more lines, which shows as a greater height.
        app.Gc.ShowPopupMessage(new LanBahasa().homeMessageDamagedFile);
        var longPill = app.host.Find("PopupMessage").WorldBounds;
        Assert.True(longPill.Width <= PopupMessage.maxWidth && longPill.Height > shortPill.Height, "a long one wraps in the widest pill");
        Assert.True(longPill.Y >= row.YMax);

        // A message still up when a test begins moves over the header, off the number pad.
        app.Pm.FadeToBlack(PageManager.Page.game);
        app.Settle();
        var pad = app.host.Find("PageGame/NumberPad").WorldBounds;
        var onTest = app.host.Find("PopupMessage").WorldBounds;
        Assert.True(app.host.IsActive("PopupMessage"));
        Assert.True(onTest.Y > pad.YMax && onTest.Y > app.host.Find("PageGame/Column").WorldBounds.YMax, "clear of the pad and the column");
    }
}
