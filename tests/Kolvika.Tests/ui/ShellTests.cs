/*
 * Runs the app without a window and checks page changes, the home panels, settings, the toast and
 * the messages about the save file. Most tests build an AppHarness, act by key press, click path
 * or direct page-manager call, then let frames run with Settle, Step or RunSeconds before reading
 * the outcome. Outcomes are read from the page manager's state, label texts, recorded analytics
 * events and the save file on disk. Some checks deliberately come before Settle, because they
 * concern the frames while a panel is closing or a fade is running. The test of the analytics file
 * builds its scene by hand and therefore clears the static instances itself.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Ui;

public sealed class ShellTests
{
    /// <summary>
    /// Filtering this list with IsActive shows which pages are up together, so a second page left
    /// active at start would appear in the result.
    /// </summary>
    static readonly string[] pageNames = { "PageHome", "PageHistory", "PagePreparation", "PageGame", "PageStandardChart", "PageProChart" };

    [Fact]
    public void At_start_home_is_the_only_page_and_one_visit_is_reported()
    {
        using var app = new AppHarness();
        Assert.Equal(new[] { "PageHome" }, pageNames.Where(app.host.IsActive));
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        // Single fails on no event as well as on two, so a start that reports its visit twice is
        // caught here.
        var visit = Assert.Single(app.analytics.events);
        Assert.Equal("screen_visit", visit.name);
        Assert.Equal("home", visit.parameters["screen_name"]);
        Assert.Equal("none", visit.parameters["from_screen"]);
        Assert.Equal("0", visit.parameters["visit_time"]);
    }

    [Fact]
    public void The_file_client_writes_the_first_visit_as_the_first_line()
    {
        // A folder of its own makes the first line of analytics.jsonl certain to come from this
        // run.
        var dir = Directory.CreateTempSubdirectory("kolvika-app-").FullName;
        try
        {
            var services = new HeadlessServices(dir);
            // The harness collects events in memory, so this test uses a bare host, whose events
            // end up in the data folder.
            var host = new HeadlessHost(services);
            AppScene.Build(host.Scene);
            host.Step();
            var first = File.ReadLines(Path.Combine(dir, "analytics.jsonl")).First();
            using var doc = System.Text.Json.JsonDocument.Parse(first);
            Assert.Equal("screen_visit", doc.RootElement.GetProperty("event").GetString());
            var p = doc.RootElement.GetProperty("params");
            Assert.Equal("home", p.GetProperty("screen_name").GetString());
            Assert.Equal("none", p.GetProperty("from_screen").GetString());
            Assert.Equal("0", p.GetProperty("visit_time").GetString());
        }
        finally
        {
            // The scene's instances and the analytics client are static and would outlive this
            // test, so they are cleared even when an assertion fails, and before their folder is
            // deleted.
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The halves tell the rounding rules apart: 2.5 must give 2, where rounding up would give 3,
    /// and 3.5 must give 4, where cutting off the fraction would give 3.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(1.0, "1")]
    public void A_page_change_reports_the_whole_seconds_spent_rounded_to_even(double xSeconds, string xExpected)
    {
        using var app = new AppHarness();
        // The first frame has already run one step on the home page.
        app.host.RunSeconds(xSeconds - 0.02);
        // The page is shown directly, without a fade, so no fade time is added to the seconds
        // being measured.
        app.Pm.ShowPange(PageManager.Page.history, true, 0);
        var visit = app.analytics.Named("screen_visit").Last();
        Assert.Equal("history", visit["screen_name"]);
        Assert.Equal("home", visit["from_screen"]);
        Assert.Equal(xExpected, visit["visit_time"]);
    }

    [Fact]
    public void A_bool_fade_keeps_the_integer_of_the_last_integer_fade()
    {
        using var app = new AppHarness();
        // The integer overload leaves its 4 in intParam, and the chart page takes it as the index
        // of the history entry to show.
        app.Pm.FadeToBlack(PageManager.Page.chartHistory, 4);
        app.Settle();
        Assert.Equal(4, app.Pm.pageStandardChart.historyDataIndex);
        app.Pm.FadeToBlack(PageManager.Page.proChartHistory, 4);
        app.Settle();
        app.host.Press(Key.Escape); // back from the detailed result: a bool fade
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        // Escape started a fade that carries a bool, so this 4 is the one left by the integer fade
        // before it. The chart page reads it again on return; if a bool fade reset it, going back
        // could show another entry.
        Assert.Equal(4, app.Pm.fadeToBlack.intParam);
        Assert.Equal(4, app.Pm.pageStandardChart.historyDataIndex);
        Assert.True(app.host.IsActive("PageStandardChart"));
    }

    [Fact]
    public void The_fade_darkens_changes_the_page_at_its_darkest_and_then_lightens()
    {
        using var app = new AppHarness();
        var overlay = app.host.Find("FadeToBlack");
        var image = overlay.GetComponent<Image>()!;
        // How dark the screen is under the overlay, as the renderer composes it.
        float Darkness() => overlay.ActiveInHierarchy ? image.Color.A / 255f * overlay.WorldAlpha : 0f;

        app.Pm.FadeToBlack(PageManager.Page.preparation);
        var seen = new List<(float Dark, PageManager.Page Page)>();
        // Forty frames must hold the whole fade; the last sample and the inactive overlay below
        // confirm that it ended in time.
        for (int i = 0; i < 40; i++)
        {
            app.host.Step();
            // Darkness and page are read after the same step, so each pair tells how dark the
            // screen was while that page was current.
            seen.Add((Darkness(), app.Pm.nowPage));
        }

        // FindIndex gives the first frame that has the new page, or -1 if it never came, which the
        // next check rejects too. With an index of 10, before holds samples 0 to 9 and after
        // starts at sample 10.
        int changed = seen.FindIndex(s => s.Page == PageManager.Page.preparation);
        Assert.True(changed > 1, "the page changed before the overlay had darkened");
        var before = seen.Take(changed).Select(s => s.Dark).ToList();
        var after = seen.Skip(changed).Select(s => s.Dark).ToList();
        // It darkens from clear, the old page is fully covered when it is swapped, then it lightens.
        Assert.True(before[0] < 0.5f, $"the fade's first frame is already {before[0]:0.00} dark");
        // A list equal to its own sorted copy never falls, though neighbouring frames may be
        // equally dark.
        Assert.Equal(before.OrderBy(d => d), before);
        // At least one partly dark frame is required, since a jump from clear straight to black
        // would also pass the order check.
        Assert.Contains(before, d => d > 0.05f && d < 0.95f);
        // The last frame of the old page must be fully black, otherwise the swap could be seen.
        Assert.Equal(1f, before[^1], 3);
        Assert.Equal(after.OrderByDescending(d => d), after);
        Assert.Contains(after, d => d > 0.05f && d < 0.95f);
        Assert.Equal(0f, after[^1]);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void A_second_fade_before_the_darkest_point_wins()
    {
        using var app = new AppHarness();
        app.Pm.FadeToBlack(PageManager.Page.preparation);
        // Three frames start the first fade but stop short of its darkest point, so its page
        // change is still pending when the second fade takes over.
        app.host.Step(3);
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        // Skip(1) drops the visit reported at start. One remaining visit means the preparation
        // page was not entered on the way to the history.
        Assert.Single(app.analytics.Named("screen_visit").Skip(1));
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_quit_question_and_leads_from_credits_to_settings()
    {
        using var app = new AppHarness();
        var home = app.Pm.pageHome;
        app.host.Press(Key.Escape);
        // ActivePanel changes with the key press itself, while the panel's node is checked only
        // after Settle.
        Assert.Equal(PageHome.Panel.quit, home.ActivePanel);
        app.Settle();
        Assert.True(app.host.IsActive("PageHome/PanelQuit"));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.False(app.host.IsActive("PageHome/PanelQuit"));
        Assert.Equal(PageHome.Panel.none, home.ActivePanel);

        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtCredit");
        app.Settle();
        Assert.True(app.host.IsActive("PageHome/PanelCredits"));
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
        app.host.Press(Key.Escape);
        app.Settle();
        // Closing the credits returns to the settings they were opened from, not to the bare home
        // page.
        Assert.Equal(PageHome.Panel.settings, home.ActivePanel);
        Assert.True(app.host.IsActive("PageHome/PanelSettings"));
        Assert.False(app.host.IsActive("PageHome/PanelCredits"));
    }

    /// <summary>
    /// Two frames put the third Escape inside the closing animation, and 25 put it after. In the
    /// first case the end of the old closing must not hide the panel that has just been opened
    /// again.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(25)]
    public void The_quit_question_opens_again_when_back_comes_while_it_is_still_closing_or_after(int xFramesBetween)
    {
        using var app = new AppHarness();
        app.host.Press(Key.Escape);
        app.Settle();
        app.host.Press(Key.Escape);
        app.host.Step(xFramesBetween);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageHome.Panel.quit, app.Pm.pageHome.ActivePanel);
        Assert.True(app.host.IsActive("PageHome/PanelQuit"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void Back_from_credits_during_or_after_the_hand_over_saves_the_change_and_shows_settings(int xFramesBetween)
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingTutorial");
        // Deleting the file after the toggle means that a file found at the end can only come from
        // a later save.
        File.Delete(app.SavePath);
        app.host.ClickOrFail("PanelSettings/BtCredit");
        // One frame catches the change from settings to credits halfway, 25 frames let it finish;
        // Escape must lead to the same result from both.
        app.host.Step(xFramesBetween);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageHome.Panel.settings, app.Pm.pageHome.ActivePanel);
        Assert.True(app.host.IsActive("PageHome/PanelSettings"));
        Assert.False(app.host.IsActive("PageHome/PanelCredits"));
        Assert.True(File.Exists(app.SavePath));
        Assert.Equal("Perubahan berhasil disimpan", app.host.Label("PopupMessage/Message"));
    }

    [Fact]
    public void A_closing_panel_takes_no_more_presses_and_enter_goes_to_the_panel_beneath()
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtCredit");
        app.Settle();
        app.host.Press(Key.Escape); // credits closes, settings opens again
        // There is no Settle after Escape, so the credits are still on their way out when the
        // click is tried and must already refuse it.
        Assert.False(app.host.Click("PanelCredits/BtClose"));
        app.host.Press(Key.Enter); // the settings panel's default: close it
        app.Settle();
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
        Assert.False(app.host.IsActive("PageHome/PanelCredits"));
    }

    [Fact]
    public void Panels_open_only_from_the_right_state_and_quit_yes_quits()
    {
        using var app = new AppHarness();
        var home = app.Pm.pageHome;
        // Credits open only from the settings, so with no panel open the call changes nothing.
        home.OpenPanelCredits();
        Assert.Equal(PageHome.Panel.none, home.ActivePanel);
        home.OpenPanelQuit();
        // With the quit question open, a request for the settings is ignored and the question
        // stays.
        home.OpenPanelSettings();
        Assert.Equal(PageHome.Panel.quit, home.ActivePanel);
        app.Settle();
        app.host.ClickOrFail("PanelQuit/BtYes");
        Assert.Equal(1, app.services.QuitRequests);
    }

    [Fact]
    public void Showing_home_clears_an_open_panel_without_its_close_action()
    {
        using var app = new AppHarness();
        app.Pm.pageHome.OpenPanelSettings();
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingTutorial");
        File.Delete(app.SavePath);
        // The toggle above is still unsaved here. Showing home must drop the panel without saving,
        // so the deleted file stays missing and no toast appears.
        app.Pm.ShowPange(PageManager.Page.home, false, 0);
        app.Settle();
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
        Assert.False(File.Exists(app.SavePath));
        Assert.False(app.host.IsActive("PopupMessage"));
    }

    [Fact]
    public void Settings_save_and_confirm_only_a_real_change_in_the_new_language()
    {
        using var app = new AppHarness();
        void Open() { app.host.ClickOrFail("PageHome/BtSettings"); app.Settle(); }
        void Close() { app.host.ClickOrFail("PanelSettings/BtClose"); app.Settle(); }

        Open();
        // The start has already written a save file, so it is removed to make any later write
        // visible.
        File.Delete(app.SavePath);
        Close();
        Assert.False(File.Exists(app.SavePath));
        Assert.False(app.host.IsActive("PopupMessage"));

        Open();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        // The second click brings back the language the panel opened with (0 to 1 to 0), so there
        // is no net change and closing must not write.
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        Close();
        Assert.False(File.Exists(app.SavePath));

        Open();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        Assert.Equal("English", app.host.Label("PanelSettings/BtsettingLanguage/Text"));
        Close();
        Assert.True(File.Exists(app.SavePath));
        Assert.Equal(1, app.Gc.SettingsLanguage);
        Assert.True(app.host.IsActive("PopupMessage"));
        // The confirmation already uses the language just chosen; switching back below gives it in
        // Indonesian again.
        Assert.Equal("Changes successfully saved", app.host.Label("PopupMessage/Message"));

        Open();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        Close();
        Assert.Equal("Perubahan berhasil disimpan", app.host.Label("PopupMessage/Message"));
    }

    [Fact]
    public void Wrong_answer_signal_cycles_and_an_odd_stored_value_shows_as_vibrate()
    {
        using var app = new AppHarness();
        // The clicks below give 0, 1 and 2, so 7 stands for a stored value outside that range.
        app.Gc.SettingsWrongNotification = 7;
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        const string bt = "PanelSettings/BtsettingWrongNotification";
        Assert.Equal("Getar", app.host.Label(bt + "/Text"));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { app.host.ClickOrFail(bt); seen.Add(app.Gc.SettingsWrongNotification); }
        // The first click from 7 lands on 0, while plain wrapping would give (7 + 1) % 3 = 2, so
        // an odd value restarts the cycle.
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.Equal("Getar", app.host.Label(bt + "/Text"));
    }

    [Fact]
    public void A_language_switch_rewrites_every_bound_label_but_not_a_composed_one()
    {
        using var app = new AppHarness();
        var bahasa = new LanBahasa();
        var english = new LanEnglish();
        AssertBound(app.Tm, bahasa);
        Assert.Equal("Riwayat", app.host.Label("PageHome/homeHistory"));

        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        // This label's text is set by the settings panel and not through a binding, so it keeps
        // its Indonesian text after the switch, even once the panel has closed.
        var composed = app.Pm.pageHome.panelSettings.txWrongNotification;
        Assert.Equal(bahasa.settingWrongNotificationOff, composed.Text);
        app.host.ClickOrFail("PanelSettings/BtClose");
        app.Settle();
        AssertBound(app.Tm, english);
        Assert.Equal("History", app.host.Label("PageHome/homeHistory"));
        Assert.Equal(bahasa.settingWrongNotificationOff, composed.Text);
    }

    /// <summary>
    /// Compares each bound label with the text its key has in the given table, so one label missed
    /// by a language switch fails the test.
    /// </summary>
    static void AssertBound(TextManager xTm, GameLanguage xTable)
    {
        // Without this check an empty binding list would let the loop pass with nothing compared.
        Assert.NotEmpty(xTm.Bindings);
        foreach (var (label, key) in xTm.Bindings)
            Assert.Equal(TextManager.TextOf(xTable, key), label.Text);
    }

    [Fact]
    public void The_toast_hides_five_seconds_after_the_last_message()
    {
        using var app = new AppHarness();
        app.Gc.ShowPopupMessage("one");
        app.host.RunSeconds(3);
        // The second message restarts the five seconds. At 3 + 4.9 = 7.9 seconds the first
        // message's time is long over, yet the toast must still be there; 0.2 seconds later, 5.1
        // after the second message, it must be gone.
        app.Gc.ShowPopupMessage("two");
        Assert.Equal("two", app.host.Label("PopupMessage/Message"));
        app.host.RunSeconds(4.9);
        Assert.True(app.host.IsActive("PopupMessage"));
        app.host.RunSeconds(0.2);
        Assert.False(app.host.IsActive("PopupMessage"));
    }

    [Fact]
    public void Enter_on_home_starts_the_fade_to_the_preparation_page()
    {
        using var app = new AppHarness();
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(PageManager.Page.preparation, app.Pm.nowPage);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
    }

    [Fact]
    public void The_shop_and_the_links_open_only_web_or_app_links()
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtShop");
        // Single also requires that one click opens exactly one link.
        Assert.StartsWith("https://", app.services.OpenedUrls.Single());
    }
}

public sealed class SaveFileMessageTests
{
    [Fact]
    public void A_damaged_save_file_is_told_in_the_stored_language_and_kept()
    {
        // The broken bytes are put in the data folder before the app loads, so the damage is met
        // during start.
        using var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), new byte[] { 1, 2, 3, 4, 5 }));
        var kept = app.Gc.damagedFileKeptAs;
        Assert.NotNull(kept);
        // The app keeps the damaged file under another name, given relative to the data folder,
        // and the toast names it so that the player can find it.
        Assert.True(File.Exists(Path.Combine(app.dataDir, kept!)));
        Assert.True(app.host.IsActive("PopupMessage"));
        Assert.Equal(string.Format(new LanBahasa().homeMessageDamagedFile, kept), app.host.Label("PopupMessage/Message"));
    }

    [Fact]
    public void A_failed_save_is_told_and_the_previous_file_stays()
    {
        using var app = new AppHarness();
        var before = File.ReadAllBytes(app.SavePath);
        // The wrapper replaces the stream that SaveData writes to with one that fails.
        app.Gc.saveStreamWrapper = s => new FailingStream(s, 10);
        app.Gc.SettingsLanguage = 1;
        app.Gc.SaveData();
        Assert.True(app.Gc.lastSaveFailed);
        // Only the stored setting was changed and SetLanguage was not called, so the message still
        // comes from the Indonesian table.
        Assert.Equal(new LanBahasa().homeMessageSaveFailed, app.host.Label("PopupMessage/Message"));
        // Comparing all bytes shows that a failed write leaves the earlier save whole.
        Assert.Equal(before, File.ReadAllBytes(app.SavePath));
    }

    [Fact]
    public void A_settings_change_that_cannot_be_saved_is_not_confirmed_as_saved()
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingTutorial");
        // Closing the panel is what saves, so the failing stream has to be in place before that
        // click.
        app.Gc.saveStreamWrapper = s => new FailingStream(s, 10);
        app.host.ClickOrFail("PanelSettings/BtClose");
        app.Settle();
        Assert.True(app.Gc.lastSaveFailed);
        Assert.Equal(new LanBahasa().homeMessageSaveFailed, app.host.Label("PopupMessage/Message"));
    }
    /// <summary>
    /// Each extra leading letter shifts the two-char letters by one position, so a cut at a fixed
    /// index falls between letters in one row and inside a letter in the next.
    /// </summary>
    [Theory]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    public void A_long_data_folder_on_the_quit_card_is_cut_between_letters_not_inside_one(int xAsciiBefore)
    {
        // Letters outside the basic plane are two chars each; a cut between the two leaves a broken glyph.
        string path = "/" + new string('a', xAsciiBefore - 1) + string.Concat(Enumerable.Repeat("𝄞", 40));
        // The path has 29 to 31 plain chars and 40 × 2 = 80 more, 109 to 111 in all, so it exceeds
        // the limit of 90 and must be shortened.
        string shown = PanelQuit.ShortPath(path);
        Assert.True(shown.Length <= 90);
        Assert.Contains("…", shown);
        var strict = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true);
        // The strict encoder throws on half a letter, so this call is itself the check.
        strict.GetBytes(shown);
        // What stands before the ellipsis must begin the path and what follows must end it, so
        // only the middle is left out.
        Assert.StartsWith(shown[..shown.IndexOf('…')], path);
        Assert.EndsWith(shown[(shown.IndexOf('…') + 1)..], path);
    }
}
