/*
 * Checks the finish of the result page, the leaderboard, the sign-in and the question panels,
 * mostly by measuring nodes in a headless app. Results are stored with StoredTests and opened
 * either from the history or as if a test had just ended, since the bottom row differs between the
 * two. The leaderboard gets made-up boards, and the sign-in runs against a scripted client through
 * two starts that share one save.
 */
using System.Numerics;
using Kolvika.Engine;
using Kolvika.Tests.Services;

namespace Kolvika.Tests.Ui;

/// <summary>The result page's bottom row and chart edges, the leaderboard's tabs and own row, the sign-in's word of success.</summary>
public sealed class PageFinishTests
{
    static float X(AppHarness xApp, string xPath) => xApp.host.Find(xPath).WorldBounds.X;

    [Fact]
    public void From_the_history_detail_and_share_stand_centred_and_after_a_test_beside_start_again()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(60, 2));

        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        Assert.False(app.host.IsActive("PageStandardChart/BtStart"));
        float left = X(app, "PageStandardChart/BtProChart"), right = app.host.Find("PageStandardChart/BtShare").WorldBounds.XMax;
        // Equal space at the left of the first button and the right of the last means the pair is
        // centred. The final 1 is a number of decimals and not a tolerance of one unit.
        Assert.Equal(Layout.CanvasWidth - right, left, 1);

        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        Assert.True(app.host.IsActive("PageStandardChart/BtStart"));
        // With the start button present the row fills the width, from 20 units at the left edge to
        // 20 at the right.
        Assert.Equal(20f, X(app, "PageStandardChart/BtStart"), 1);
        Assert.True(X(app, "PageStandardChart/BtProChart") > app.host.Find("PageStandardChart/BtStart").WorldBounds.XMax);
        Assert.Equal(Layout.CanvasWidth - 20f, app.host.Find("PageStandardChart/BtShare").WorldBounds.XMax, 1);
    }

    [Fact]
    public void The_chart_shows_arrows_where_it_scrolls_and_never_a_bar_cut_by_its_edge()
    {
        using var app = new AppHarness();
        var page = app.Pm.pageStandardChart;
        // Holds each bar to its exact alpha: 1 when it fits in the view, 0 when any part would be
        // cut. It reads the current scroll position, so it has to be called again after each move.
        void AssertWholeOrHidden()
        {
            var view = page.scrollChart.Node.WorldBounds;
            foreach (var bar in page.resultBarList)
            {
                var b = bar.rtTotal.WorldBounds;
                // The overhang widens the bar on both sides before it is compared, with half a
                // unit of slack. With an overhang of 4 and a view starting at 30, a bar at 33
                // reaches 29, which is below 29.5, so it must be hidden.
                bool whole = b.X - page.barOverhang >= view.X - 0.5f && b.XMax + page.barOverhang <= view.XMax + 0.5f;
                Assert.Equal(whole ? 1f : 0f, bar.rtTotal.Alpha);
            }
        }

        // One minute: four bars, nothing beyond either edge.
        StoredTests.Open(app, PageManager.Page.chartHistory, StoredTests.Store(app, StoredTests.Spread(60, 2)));
        Assert.False(page.arrowLeft.ActiveSelf || page.arrowRight.ActiveSelf);
        Assert.All(page.resultBarList, b => Assert.Equal(1f, b.rtTotal.Alpha));

        // Five minutes: twenty bars, the chart at its left end, then scrolled part way, then to its right end.
        StoredTests.Open(app, PageManager.Page.chartHistory, StoredTests.Store(app, StoredTests.Spread(300, 2), xTime: 2));
        Assert.Equal((false, true), (page.arrowLeft.ActiveSelf, page.arrowRight.ActiveSelf));
        AssertWholeOrHidden();
        // Makes sure that the check before it met a hidden bar; with every bar in view it would
        // prove little.
        Assert.Contains(page.resultBarList, b => b.rtTotal.Alpha == 0f);
        // Dragging to the left moves the chart on towards its right end, and 137 units leave bars
        // beyond both edges, hence both arrows.
        app.host.Drag("PageStandardChart/ViewCard/ScrollChart", new Vector2(-137, 0));
        Assert.Equal((true, true), (page.arrowLeft.ActiveSelf, page.arrowRight.ActiveSelf));
        AssertWholeOrHidden();
        // Here the position is set directly and without a drag, and the arrows and bars must
        // follow that as well.
        page.scrollChart.NormalizedPosition = new Vector2(1, 0);
        Assert.Equal((true, false), (page.arrowLeft.ActiveSelf, page.arrowRight.ActiveSelf));
        AssertWholeOrHidden();
        Assert.Equal(1f, page.resultBarList[^1].rtTotal.Alpha);

        // The table has no arrows; back on the chart they are as the chart is.
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.False(app.host.Find("PageStandardChart/ViewCard/Axis").ActiveInHierarchy);
        // Asks for the state in the hierarchy, because an arrow's own flag may stay on while the
        // chart that holds it is hidden.
        Assert.False(page.arrowLeft.ActiveInHierarchy || page.arrowRight.ActiveInHierarchy);
    }

    [Fact]
    public void The_leaderboard_marks_the_chosen_length_as_a_choice_and_the_players_own_line_on_every_tab()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        var overlay = GamesOverlay.instance!;
        // The id comes from the name, so the player's entry in the list and the separate own entry
        // carry the same "me-id". Scores fall with the rank: third place has 97.
        LeaderboardEntry Entry(int rank, string name) => new(rank, name, 100 - rank, name + "-id");
        // The player is third on the first board, outside the top ten on the second, and has no score on the rest.
        var pages = GPGSIds.byTimeId.Select((board, t) => new LeaderboardPage(board,
            Enumerable.Range(1, 10).Select(r => Entry(r, t == 0 && r == 3 ? "me" : "p" + r)).ToList(),
            t == 0 ? Entry(3, "me") : t == 1 ? Entry(14, "me") : null)).ToList();
        // The callback is answered at once with the prepared boards, so no games service is
        // involved.
        overlay.ShowLeaderboards(fill => fill(pages));

        for (int tab = 0; tab < 6; tab++)
        {
            app.host.ClickOrFail("GamesLeaderboard/BtTab" + tab);
            Assert.Equal(tab, overlay.activeTab);
            // All six tabs are checked after each click, because the tab left behind must lose its
            // check mark, face colour and text colour as well.
            for (int i = 0; i < 6; i++)
            {
                var b = overlay.btTabs[i].Node;
                Assert.Equal(i == tab, b.Find("Check")!.ActiveSelf);
                Assert.Equal(i == tab ? UiKit.blue : UiKit.card, b.Find("Face")!.GetComponent<Image>()!.Color);
                Assert.Equal(i == tab ? UiKit.textOnButton : UiKit.text, overlay.txTabs[i].Color);
            }
            var own = Enumerable.Range(0, 10).Where(overlay.IsOwnRow).ToList();
            // Rows count from 0, so third place is row 2. On the second board the player's rank of
            // 14 is not among the ten rows, so none may be marked.
            Assert.Equal(tab == 0 ? [2] : new List<int>(), own);
        }
        // Every tab inside the page margin, in rows of three, 16 units apart.
        var bounds = overlay.btTabs.Select(t => t.Node.WorldBounds).ToList();
        Assert.All(bounds, r => Assert.True(r.X >= 20 && r.XMax <= Layout.CanvasWidth - 20, $"{r.X}..{r.XMax}"));
        Assert.Equal(16f, bounds[1].X - bounds[0].XMax, 1);
        Assert.Equal("LEADERBOARDS", app.host.Label("GamesLeaderboard/gamesLeaderboardTitle"));
    }

    [Theory]
    [InlineData(0, "Berhasil masuk ke Kolvika Games")]
    [InlineData(1, "Signed in to Kolvika Games")]
    public void A_sign_in_the_user_asked_for_says_so_and_the_one_at_start_stays_quiet(int xLanguage, string xSaid)
    {
        // A folder of its own per case keeps the save of one language from reaching the other.
        string folder = Directory.CreateTempSubdirectory("kolvika-signin-").FullName;
        byte[] record;
        using (var app = new AppHarness(folder, xGames: scene => new ScriptedGamesClient(scene)))
        {
            app.Gc.SettingsLanguage = xLanguage;
            app.Tm.SetLanguage();
            app.host.ClickOrFail("PageHome/BtSettings");
            app.Settle();
            app.host.ClickOrFail("PanelSettings/BtKolvikaGames");
            app.Settle();
            Assert.True(app.Gc.WantLoginGoogle);
            Assert.Equal(xSaid, app.host.Label("PopupMessage/Message"));
            app.host.ClickOrFail("PanelSettings/BtClose");
            app.Settle();
            // The wish to be signed in has to be in the save, because the second start has nothing
            // else to tell it to sign in.
            app.Gc.SaveData();
            // The bytes are read while the first app is still alive, and the folder and file are
            // written anew afterwards, so the second start does not depend on what closing the
            // first leaves on disk.
            record = File.ReadAllBytes(app.SavePath);
        }
        // At the next start the program signs in by itself, without a word.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "playerInfo.dat"), record);
        using var again = new AppHarness(folder, xGames: scene => new ScriptedGamesClient(scene));
        again.Settle();
        // Checked along with the missing message, since silence alone would also fit a start that
        // never signed in.
        Assert.True(GoogleGameManager.instance!.IsLoggedIn());
        Assert.False(again.host.IsActive("PopupMessage"));
    }

    [Theory]
    // the question's panel, its no and its yes
    [InlineData("PageHome/PanelQuit/Card", "BtNo", "BtYes")]
    [InlineData("PageStandardChart/PanelGooglePlayInvite/Card", "BtchartGoogleNo", "BtchartGoogleYes")]
    [InlineData("PageStandardChart/PanelRateReview1/Card", "BtrateNo1", "BtrateYes1")]
    [InlineData("PageStandardChart/PanelRateReview2/Card", "BtrateNo2", "BtrateYes2")]
    [InlineData("PageStandardChart/PanelRateReview3/Card", "BtrateNo3", "BtrateYes3")]
    [InlineData("GamesOverlay/PanelGamesSignIn/Card", "BtCancel", "BtContinue")]
    [InlineData("GamesServerSignIn/PanelGamesServerSignIn/Card", "BtCancel", "BtContinue")]
    [InlineData("Overlays/PanelSocialLogin/Card", "BtCancel", "BtConfirm")]
    public void Every_question_has_its_no_at_the_left_and_its_yes_at_the_right(string xCard, string xNo, string xYes)
    {
        using var app = new AppHarness();
        // The panels are measured while closed, so their buttons must have their places before the
        // question is first asked.
        var card = app.host.Find(xCard);
        var no = card.Find(xNo)!.WorldBounds;
        var yes = card.Find(xYes)!.WorldBounds;
        // The whole of the no button must end before the yes begins; overlapping buttons fail even
        // if their centres are in order.
        Assert.True(no.XMax < yes.X, $"{xNo} {no.X}..{no.XMax}, {xYes} {yes.X}..{yes.XMax}");
    }

    [Fact]
    public void The_pause_and_quit_questions_have_buttons_of_one_shape()
    {
        using var app = new AppHarness();
        var buttons = new[] { "PageGame/PanelGamePause", "PageHome/PanelQuit" }
            .SelectMany(p => app.host.Find(p).GetComponentsInChildren<Button>())
            .Select(b => b.Node.GetComponent<Image>()!.Sprite!).ToList();
        // Guards the next line, which would also pass if just one button had been found.
        Assert.Equal(5, buttons.Count);
        Assert.Single(buttons.Select(s => (s.Shape, s.CornerRadius)).Distinct());
    }
}
