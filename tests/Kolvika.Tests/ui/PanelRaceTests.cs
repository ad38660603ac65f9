/*
 * Replays key presses that close a panel while the fade to another page is already running or
 * about to begin. The tests queue one key per frame through PressAt, without settling in between,
 * and then let RunFrames carry the fade to its end. Two frame rates are used, because the moment
 * at which panel and fade meet depends on the length of a frame. A last test covers a save that
 * fails just after the language has changed.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Ui;

/// <summary>Panels caught by a page change: closing or open while the fade hides their page.</summary>
public sealed class PanelRaceTests
{
    /// <summary>
    /// Runs exactly one frame after the key, so successive presses fall in neighbouring frames.
    /// Three of them take 0.05 s at 60 frames a second and about 0.02 s at 144.
    /// </summary>
    static void PressAt(AppHarness xApp, Key xKey, double xFrame)
    {
        xApp.host.Scene.Input.QueueKey(new KeyPress(xKey));
        xApp.host.Frame(xFrame);
    }

    /// <summary>
    /// Moves time in steps of the given frame, so 0.6 s is about 36 frames at 60 a second. One
    /// large step would jump over the states these tests are about.
    /// </summary>
    static void RunFrames(AppHarness xApp, double xSeconds, double xFrame)
    {
        for (double t = 0; t < xSeconds; t += xFrame) xApp.host.Frame(xFrame);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void The_quit_question_closing_as_the_fade_leaves_home_is_gone_on_the_next_visit(int xFps)
    {
        using var app = new AppHarness();
        double frame = 1.0 / xFps;
        // Start, then back twice, all inside the fade's first 0.18 s.
        PressAt(app, Key.Enter, frame);
        PressAt(app, Key.Escape, frame);
        PressAt(app, Key.Escape, frame);
        RunFrames(app, 0.6, frame);
        Assert.Equal(PageManager.Page.preparation, app.Pm.nowPage);

        PressAt(app, Key.Escape, frame);
        RunFrames(app, 0.6, frame);
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        Assert.False(app.host.IsActive("PageHome/PanelQuit"));
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
        // A question that was hidden but still open would take this click, so the button must
        // really be reachable.
        Assert.True(app.host.Click("PageHome/BtHistory"));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_settings_change_closing_as_the_fade_leaves_home_is_saved_confirmed_and_applied(int xFps)
    {
        using var app = new AppHarness();
        double frame = 1.0 / xFps;
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        // With the old file gone, finding one later proves that closing the panel wrote it.
        File.Delete(app.SavePath);

        // Escape starts closing the settings and Enter leaves home one frame later, so saving,
        // message and new language must not depend on the panel finishing its close on a visible
        // page.
        PressAt(app, Key.Escape, frame);
        PressAt(app, Key.Enter, frame);
        RunFrames(app, 0.6, frame);

        Assert.Equal(PageManager.Page.preparation, app.Pm.nowPage);
        Assert.True(File.Exists(app.SavePath));
        Assert.Equal(1, app.Gc.SettingsLanguage);
        Assert.Equal(1, app.Tm.nowLanguage);
        Assert.Equal("Changes successfully saved", app.host.Label("PopupMessage/Message"));
        Assert.Equal("Start", app.host.Label("PagePreparation/prepStart"));

        // Back home the panel is closed, and a visit without change saves nothing.
        PressAt(app, Key.Escape, frame);
        RunFrames(app, 0.6, frame);
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        Assert.Equal("English", app.host.Label("PanelSettings/BtsettingLanguage/Text"));
        // The same trick the other way round: the file must stay missing, as nothing was changed.
        File.Delete(app.SavePath);
        app.host.ClickOrFail("PanelSettings/BtClose");
        app.Settle();
        Assert.False(File.Exists(app.SavePath));
    }

    [Fact]
    public void A_failed_save_after_a_language_change_is_told_in_the_new_language()
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        // Put in place after the language switch and before closing, so the save that fails is the
        // one made by closing the panel.
        app.Gc.saveStreamWrapper = s => new FailingStream(s, 10);
        app.host.ClickOrFail("PanelSettings/BtClose");
        app.Settle();
        Assert.True(app.Gc.lastSaveFailed);
        // The language has to change before the save is tried and stay changed when it fails, or
        // the message would come in Indonesian.
        Assert.Equal(new LanEnglish().homeMessageSaveFailed, app.host.Label("PopupMessage/Message"));
    }
}
