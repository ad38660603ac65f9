/*
 * Tests when the manager calls its client and what it stores, with the client's answers chosen by
 * each test. Start builds the app and gives the scene a ScriptedSocialClient whose init, login,
 * graph and share answers can be set. The client receives the scene's main-thread queue, so a test
 * makes a call, steps some frames and then compares call counts, callbacks, the record and the
 * toast. A login leads to a profile request when one is due, and a share while logged out goes
 * through a login first.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Services;

/// <summary>The social network's manager through the real scene, with a scripted client.</summary>
public sealed class FacebookGameManagerTests : IDisposable
{
    const string Settings = "Pages/PageHome/PanelSettings";
    const string SocialButton = Settings + "/Card/BtFacebook";

    AppHarness? app;
    /// <summary>
    /// Set while the app is being built, so it is null until Start has run.
    /// </summary>
    ScriptedSocialClient client = null!;

    public void Dispose() => app?.Dispose();

    /// <summary>Starts the app on a record whose stay-logged-in flag is given, with a client set up as the test says.</summary>
    AppHarness Start(bool xWantLogin = false, Action<ScriptedSocialClient>? xScript = null)
    {
        // The flag is read from the save file at start, so it must be on disk first. A throwaway
        // app writes the file, its bytes are taken into memory, and that app is disposed before
        // the real one is built.
        byte[]? record = null;
        if (xWantLogin)
        {
            using var first = new AppHarness();
            first.Gc.WantLoginFacebook = true;
            first.Gc.SaveData();
            record = File.ReadAllBytes(first.SavePath);
        }
        app = new AppHarness(
            xPrepare: dir => { if (record != null) File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), record); },
            xSocial: scene =>
            {
                // The script runs before the client is handed over, so its settings already hold
                // for the start-up calls.
                client = new ScriptedSocialClient(scene.MainThread.Enqueue);
                xScript?.Invoke(client);
                return client;
            });
        StoredTests.English(app);
        app.host.Step(3);
        return app;
    }

    static FacebookGameManager Fb => FacebookGameManager.instance!;

    /// <summary>
    /// Empty when no popup shows, so one comparison can also check that the app stayed silent.
    /// </summary>
    string Toast => app!.host.IsActive("PopupMessage") ? app.host.Label("PopupMessage/Message") : "";

    /// <summary>
    /// The flags are wanted, logged in and initialised; the numbers are the expected inits, logins
    /// and profile requests. Only the third row, wanted and logged out, logs in. The fourth needs
    /// no init, yet it is still activated once.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, 0, 0)]
    [InlineData(true, true, false, 1, 0, 0)]
    [InlineData(true, false, false, 1, 1, 1)]
    [InlineData(false, false, true, 0, 0, 0)]
    public void At_start_the_client_initialises_and_activates_once_and_logs_in_only_when_wanted_and_logged_out(
        bool xWantLogin, bool xLoggedIn, bool xInitialised, int xInits, int xLogins, int xProfileRequests)
    {
        Start(xWantLogin, c => { c.IsLoggedIn = xLoggedIn; c.IsInitialized = xInitialised; });
        app!.host.Step(5);

        Assert.Equal(xInits, client.InitCalls);
        Assert.Equal(1, client.ActivateCalls);
        Assert.Equal(xLogins, client.LoginCalls);
        Assert.Equal(xProfileRequests, client.Queries.Count);
        Assert.All(client.Permissions, p => Assert.Equal(new[] { "public_profile", "email" }, p));
        // A silent login shows nothing.
        Assert.Equal("", Toast);

        // Later logins send no second activation.
        client.IsLoggedIn = false;
        Fb.CallFBLogin(null);
        app.host.Step(3);
        Assert.Equal(1, client.ActivateCalls);
    }

    [Fact]
    public void Logging_in_requests_the_profile_at_most_once_in_1440_minutes_and_stamps_the_request_before_the_answer()
    {
        // The profile answer never comes, so the stamp checked below can only stem from the
        // request itself.
        Start(xScript: c => c.graph = ScriptedSocialClient.Answer.never);
        var gc = app!.Gc;
        // The scripted profile brings no gender, so this value must outlast the answer.
        gc.FacebookGender = "kept";
        int calls = 0;
        VoidDelegate callback = () => calls++;

        Fb.CallFBLogin(callback);
        // The answer comes on a later frame, never inside the call.
        Assert.Equal(0, calls);
        app.host.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "GET me?fields=id,name,first_name,last_name,gender,birthday,email" }, client.Queries);
        int stamp = gc.FacebookLastDownloadTime;
        Assert.Equal(gc.GetUnixTimeMinutes(), stamp);
        Assert.Equal("Successfully signed in for sharing", Toast);

        // Logged in already: nothing happens and the callback is not called.
        Fb.CallFBLogin(callback);
        app.host.Step(2);
        Assert.Equal((1, 1), (client.LoginCalls, calls));

        // Logs out, moves the clock on and logs in again. The minutes add up from call to call, as
        // the clock is not set back in between.
        void LoginAgainAfter(double xMinutes)
        {
            Fb.CallFBLogout();
            app.services.UtcNow = app.services.UtcNow.AddMinutes(xMinutes);
            Fb.CallFBLogin(callback);
            app.host.Step(2);
        }
        // Exactly 1440 minutes after the stamp is still too soon; one minute more, 1441, is due.
        // The callback runs for both logins, which takes calls from 1 to 3.
        LoginAgainAfter(1440);
        Assert.Single(client.Queries);
        client.graph = ScriptedSocialClient.Answer.succeed;
        LoginAgainAfter(1);
        Assert.Equal(2, client.Queries.Count);
        Assert.Equal(3, calls);
        Assert.Equal(stamp + 1441, gc.FacebookLastDownloadTime);
        // A request stamped while the clock stood years ahead does not hold back the next one once the clock is right.
        app.services.UtcNow = app.services.UtcNow.AddYears(70);
        // The third request is stamped 70 years ahead. Back in the present that stamp lies in the
        // future, and the login must treat the profile as due and stamp it anew. A minute later
        // the limit holds again, so the count stays at 4.
        LoginAgainAfter(0);
        Assert.Equal(3, client.Queries.Count);
        app.services.UtcNow = app.services.UtcNow.AddYears(-70);
        LoginAgainAfter(1);
        Assert.Equal(4, client.Queries.Count);
        Assert.Equal(gc.GetUnixTimeMinutes(), gc.FacebookLastDownloadTime);
        LoginAgainAfter(1);
        Assert.Equal(4, client.Queries.Count);

        // The answer stores the fields it has; a field it lacks keeps its value. Both stay after a logout.
        app.host.Step(2);
        Fb.CallFBLogout();
        app.host.Step(2);
        Assert.Equal(("10229", "Budi Santoso", "Budi", "Santoso", "budi@example.com"),
            (gc.FacebookId, gc.FacebookName, gc.FacebookFirstName, gc.FacebookLastName, gc.FacebookEmail));
        Assert.Equal(("kept", ""), (gc.FacebookGender, gc.FacebookBirthDay));
        Assert.Equal("Successfully signed out of sharing", Toast);
        // A second app on a copy of the save file shows that the name reached the disk and not
        // only memory.
        var reloaded = new AppHarness(xPrepare: dir => File.Copy(app.SavePath, Path.Combine(dir, "playerInfo.dat")));
        try { Assert.Equal("Budi Santoso", reloaded.Gc.FacebookName); }
        finally { reloaded.Dispose(); }
    }

    [Fact]
    public void An_error_instead_of_a_profile_changes_no_field_and_is_not_asked_again_for_a_day()
    {
        Start(xScript: c => c.graph = ScriptedSocialClient.Answer.fail);
        app!.Gc.FacebookName = "Earlier";
        Fb.CallFBLogin(null);
        app.host.Step(3);
        Assert.Equal("Earlier", app.Gc.FacebookName);
        // A failed request is stamped too, so the second login at the same clock time sends none
        // and one query remains in all.
        Assert.NotEqual(0, app.Gc.FacebookLastDownloadTime);
        Fb.CallFBLogout();
        Fb.CallFBLogin(null);
        app.host.Step(3);
        Assert.Single(client.Queries);
    }

    [Fact]
    public void Sharing_while_logged_out_logs_in_requests_the_profile_and_opens_the_share_without_another_press()
    {
        Start();
        int shared = 0;
        Fb.CallFBShare(() => shared++);
        // Nothing has run inside the call itself; the login, the profile request and the share
        // follow over the next frames.
        Assert.Equal(0, shared);
        app!.host.Step(4);

        Assert.Equal(1, client.LoginCalls);
        Assert.Single(client.Queries);
        Assert.Equal(new[] { Fb.contentURL }, client.SharedLinks);
        Assert.Equal(1, shared);
        // Sharing logs in without the login message, and does not ask to stay logged in.
        Assert.Equal("", Toast);
        Assert.False(app.Gc.WantLoginFacebook);

        // Logged out again within the day: the share logs in once more, and the profile is not due.
        Fb.CallFBLogout();
        Fb.CallFBShare(() => shared++);
        app.host.Step(4);
        // Totals over both rounds: a second login, still one profile request, two shared links and
        // two callbacks.
        Assert.Equal((2, 1, 2, 2), (client.LoginCalls, client.Queries.Count, client.SharedLinks.Count, shared));
    }

    [Theory]
    [InlineData(ScriptedSocialClient.Answer.succeed)]
    [InlineData(ScriptedSocialClient.Answer.cancel)]
    [InlineData(ScriptedSocialClient.Answer.fail)]
    public void The_share_callback_runs_whatever_the_dialog_ends_with(ScriptedSocialClient.Answer xOutcome)
    {
        // Starting logged in takes the login out of the way, so the share's own answer is what
        // varies.
        Start(xScript: c => { c.IsLoggedIn = true; c.share = xOutcome; });
        int shared = 0;
        Fb.CallFBShare(() => shared++);
        app!.host.Step(2);
        Assert.Equal(1, shared);
        Assert.Equal("", Toast);
    }

    [Theory]
    [InlineData(ScriptedSocialClient.Answer.cancel)]
    [InlineData(ScriptedSocialClient.Answer.fail)]
    [InlineData(ScriptedSocialClient.Answer.never)]
    public void A_login_that_does_not_succeed_calls_no_callback_and_changes_nothing(ScriptedSocialClient.Answer xOutcome)
    {
        Start(xScript: c => c.login = xOutcome);
        // The whole file is compared at the end, so an unwanted write of a flag, a name or a
        // request stamp would show.
        var before = File.ReadAllBytes(app!.SavePath);
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        app.host.ClickOrFail(SocialButton);
        app.host.Step(3);
        int shared = 0;
        Fb.CallFBShare(() => shared++);
        app.host.Step(3);

        // One login comes from the settings button and one from the share: even a login that is
        // never answered does not hold back the next.
        Assert.Equal(2, client.LoginCalls);
        Assert.Equal("Disconnected", app.host.Label(SocialButton + "/Text"));
        Assert.False(app.Gc.WantLoginFacebook);
        Assert.Empty(client.Queries);
        Assert.Empty(client.SharedLinks);
        Assert.Equal(0, shared);
        Assert.Equal("", Toast);
        Assert.Equal(before, File.ReadAllBytes(app.SavePath));
    }

    [Fact]
    public void The_settings_button_logs_in_and_out_and_keeps_the_choice_in_the_record()
    {
        Start();
        app!.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        Assert.Equal("Disconnected", app.host.Label(SocialButton + "/Text"));
        Assert.Equal("Sharing :", app.host.Label(Settings + "/Card/Facebook"));

        app.host.ClickOrFail(SocialButton);
        app.host.Step(2);
        Assert.Equal("Connected", app.host.Label(SocialButton + "/Text"));
        Assert.Equal(UiKit.green, app.host.Get<Image>(SocialButton).Color);
        Assert.Equal("Successfully signed in for sharing", Toast);
        Assert.True(app.Gc.WantLoginFacebook);
        Assert.True(SavedWantLogin(app));

        app.host.ClickOrFail(SocialButton);
        // Signing out shows at once, so the test steps no further frames before these checks.
        Assert.Equal("Disconnected", app.host.Label(SocialButton + "/Text"));
        Assert.Equal("Successfully signed out of sharing", Toast);
        Assert.Equal(1, client.LogoutCalls);
        Assert.False(SavedWantLogin(app));
        // Signing out clears the stored flag but leaves the profile in the record.
        Assert.Equal("Budi Santoso", app.Gc.FacebookName);

        // Shown again while the client reports a login, the button is connected.
        client.IsLoggedIn = true;
        // The client's state was changed without telling the manager, so the panel is closed and
        // opened again to make the button read it.
        app.host.Press(Key.Escape);
        app.Settle();
        app.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        app.Settle();
        Assert.Equal("Connected", app.host.Label(SocialButton + "/Text"));
    }

    /// <summary>The stay-logged-in flag as the file on the disk holds it.</summary>
    static bool SavedWantLogin(AppHarness xApp) => SaveFileReader.ReadFile(xApp.SavePath).Record!.optionBool[8];

    /// <summary>
    /// The last value says whether the app ends on the home page. In the third row the cancelled
    /// login stops the chain, so its share answer is never used.
    /// </summary>
    [Theory]
    [InlineData(ScriptedSocialClient.Answer.succeed, ScriptedSocialClient.Answer.fail, true)]
    [InlineData(ScriptedSocialClient.Answer.succeed, ScriptedSocialClient.Answer.cancel, true)]
    [InlineData(ScriptedSocialClient.Answer.cancel, ScriptedSocialClient.Answer.succeed, false)]
    public void The_congratulations_share_goes_on_home_when_the_share_ends_and_stays_when_the_login_does_not_succeed(
        ScriptedSocialClient.Answer xLogin, ScriptedSocialClient.Answer xShare, bool xHome)
    {
        Start(xScript: c => { c.login = xLogin; c.share = xShare; });
        app!.Gc.WasLoginGoogle = true;
        int index = StoredTests.Store(app, StoredTests.Spread(60, 2));
        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        // The back key on the end chart brings up the high score panel, which holds the share
        // button under test.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageStandardChart.Panel.highScore, app.Pm.pageStandardChart.activePanel);

        app.host.ClickOrFail("PanelHighScore/Card/BtchartHighScoreShare");
        app.host.RunSeconds(1.5);
        Assert.Equal(xHome ? PageManager.Page.home : PageManager.Page.chartEnd, app.Pm.nowPage);
        Assert.Equal(!xHome, app.host.IsActive("PanelHighScore"));
    }

    [Fact]
    public void A_late_initialisation_retries_the_login_and_the_share_with_the_stored_callback()
    {
        // With the first initialisation unanswered the client is not activated, and the next login
        // has to initialise again.
        Start(xScript: c => c.init = ScriptedSocialClient.Answer.never);
        Assert.Equal((1, 0), (client.InitCalls, client.ActivateCalls));

        // The next initialisation fails: nothing is retried.
        client.init = ScriptedSocialClient.Answer.fail;
        int logins = 0, shares = 0;
        Fb.CallFBLogin(() => logins++);
        app!.host.Step(3);
        Assert.Equal((2, 0, 0), (client.InitCalls, client.LoginCalls, logins));

        client.init = ScriptedSocialClient.Answer.succeed;
        // Adding 10 tells the callbacks apart: a total of 10 means only this one ran, while 11
        // would mean the one from the failed round had been kept and run as well.
        Fb.CallFBLogin(() => logins += 10);
        app.host.Step(3);
        Assert.Equal((3, 1, 10), (client.InitCalls, client.LoginCalls, logins));

        // The client is initialised and logged in by now, so the share can open directly.
        Fb.CallFBShare(() => shares++);
        app.host.Step(3);
        Assert.Equal(1, shares);
    }
}
