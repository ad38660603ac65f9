/*
 * Checks the toast's bounds against the visible buttons on the home page and in panels, in both
 * languages. Places supplies the pairs of place and language, Open brings the app there by keys
 * and clicks, and the dictionary of paths confirms that it arrived. The test then shows a long and
 * a short message and compares the pill's rectangle with each button's through Overlap. A new
 * place needs an entry in all three: the list in Places, the switch in Open and the dictionary.
 */
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika.Tests.Ui;

/// <summary>Wherever the toast shows, over a page or an open panel, it covers no button.</summary>
public sealed class ToastPlacementTests
{
    /// <summary>
    /// Steps that depend on an earlier page or panel wait for it with Settle; the last Settle
    /// serves every case.
    /// </summary>
    static void Open(AppHarness xApp, string xWhere)
    {
        var host = xApp.host;
        switch (xWhere)
        {
            case "home":
                break;
            case "settings":
                host.ClickOrFail("PageHome/BtSettings");
                break;
            case "credits":
                host.ClickOrFail("PageHome/BtSettings");
                xApp.Settle();
                host.ClickOrFail("PanelSettings/BtCredit");
                break;
            case "social login":
                host.ClickOrFail("PageHome/BtSettings");
                xApp.Settle();
                host.ClickOrFail("PanelSettings/BtFacebook");
                break;
            case "quit":
                host.Press(Key.Escape);
                break;
            case "games sign-in":
                host.ClickOrFail("Pages/PageHome/BottomRow/BtLeaderBoard");
                break;
            case "instructions":
                host.Press(Key.Enter);
                xApp.Settle();
                host.Press(Key.Enter);
                break;
            case "pause":
                host.Press(Key.Enter);
                xApp.Settle();
                host.Press(Key.Enter);
                xApp.Settle();
                // This third Enter closes the instructions, and the game must run for a while
                // before Escape opens the pause panel.
                host.Press(Key.Enter);
                host.RunSeconds(4);
                host.Press(Key.Escape);
                break;
        }
        xApp.Settle();
    }

    static readonly Dictionary<string, string> shown = new()
    {
        ["home"] = "PageHome", ["settings"] = "PageHome/PanelSettings", ["credits"] = "PanelCredits",
        ["social login"] = "Overlays/PanelSocialLogin", ["quit"] = "PageHome/PanelQuit", ["games sign-in"] = "GamesOverlay/PanelGamesSignIn",
        ["instructions"] = "PageGame/PanelTutorial", ["pause"] = "PageGame/PanelGamePause",
    };

    /// <summary>
    /// Eight places in two languages give 16 cases, as text lengths and so layouts differ by
    /// language.
    /// </summary>
    public static TheoryData<string, int> Places()
    {
        var data = new TheoryData<string, int>();
        foreach (var where in new[] { "home", "settings", "credits", "social login", "quit", "games sign-in", "instructions", "pause" })
            foreach (int language in new[] { 0, 1 })
                data.Add(where, language);
        return data;
    }

    [Theory, MemberData(nameof(Places))]
    public void The_toast_covers_no_button_of_the_page_or_of_an_open_panel(string xWhere, int xLanguage)
    {
        using var app = new AppHarness();
        app.Gc.SettingsLanguage = xLanguage;
        // Setting the number alone does not rewrite the labels; SetLanguage does, and it also sets
        // the table read below.
        app.Tm.SetLanguage();
        Open(app, xWhere);
        // Without this check a route that failed to open its panel would test the toast over the
        // wrong screen.
        Assert.True(app.host.IsActive(shown[xWhere]), $"{shown[xWhere]} is not open");

        // The longest message of all, and a short one, for both sizes of the pill.
        var text = app.Tm.language!;
        var messages = new[]
        {
            string.Format(CultureInfo.InvariantCulture, text.homeMessageRepairedFile, "playerInfo.damaged-20261224-0019-2.dat", 120, 125),
            text.settingMessage,
        };
        foreach (var message in messages)
        {
            app.Gc.ShowPopupMessage(message);
            // The frames let the pill take the size of the new message before its bounds are read.
            app.host.Step(2);
            var toast = app.host.Find("PopupMessage");
            Assert.True(toast.ActiveInHierarchy);
            var pill = toast.WorldBounds;
            Assert.True(pill.X >= 0 && pill.Y >= 0 && pill.XMax <= Layout.CanvasWidth && pill.YMax <= Layout.CanvasHeight, $"the toast {pill} leaves the screen");
            Assert.True(pill.Height <= 120, $"the toast {pill} is no compact pill");
            // Counts only buttons that can be seen: active, not fully transparent and with their
            // centre inside the clips. Paths are collected so that a failure names the covered
            // buttons.
            var covered = app.host.Scene.Root.Descendants()
                .Where(n => n.GetComponent<Button>() != null && n.ActiveInHierarchy && n.WorldAlpha > 0 && n.VisibleThroughClips(n.WorldCenter))
                .Where(n => Overlap(pill, n.WorldBounds))
                .Select(n => n.Path)
                .ToList();
            Assert.True(covered.Count == 0, $"over {xWhere}, the toast {pill} covers {string.Join(", ", covered)}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a pill ending at 200 and a
    /// button starting at 200 do not overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
