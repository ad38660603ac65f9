using Kolvika.Engine;

namespace Kolvika.Tests.Ui;

/// <summary>A panel opened from another stands in its place, and the sign-in panels say what they need.</summary>
public sealed class PanelStackTests
{
    /// <summary>The program pointed at a games server that it has no account for: every sign-in asks in its own panel.</summary>
    static AppHarness ServerApp() => new(xGames: scene => new HttpGamesClient(scene.MainThread, new Uri("http://127.0.0.1:9/"), scene.Services.DataPath));

    /// <summary>The veils drawn now, from the bottom up, each named by the panel it belongs to.</summary>
    static List<string> Veils(AppHarness xApp) => xApp.host.Root.Descendants()
        .Where(n => n.ActiveInHierarchy && n.WorldAlpha > 0.05f && n.GetComponent<Image>() is { BlocksPointer: true } i && i.Color == UiKit.veil)
        .Select(n => n.Name).ToList();

    [Fact]
    public void The_games_server_sign_in_opened_from_the_settings_replaces_them_and_gives_them_back_as_they_were()
    {
        using var app = ServerApp();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        Assert.Equal(["PanelSettings"], Veils(app));
        // A change made before the sign-in is still the panel's to save when it closes.
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        app.host.ClickOrFail("PanelSettings/BtKolvikaGames");
        app.Settle();

        Assert.Equal(["PanelGamesServerSignIn"], Veils(app));
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
        Assert.Equal(PageHome.Panel.settings, app.Pm.pageHome.ActivePanel);

        // Escape cancels the sign-in, not the settings beneath it.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(["PanelSettings"], Veils(app));
        Assert.Equal(PageHome.Panel.settings, app.Pm.pageHome.ActivePanel);
        Assert.Equal("Terputus", app.host.Label("PanelSettings/BtKolvikaGames/Text"));

        app.host.ClickOrFail("PanelSettings/BtClose");
        app.Settle();
        Assert.Empty(Veils(app));
        Assert.Equal(1, app.Gc.SettingsLanguage);
        Assert.Equal("Changes successfully saved", app.host.Label("PopupMessage/Message"));
    }

    [Fact]
    public void The_sharing_sign_in_over_the_settings_replaces_them_too()
    {
        using var app = new AppHarness();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtFacebook");
        app.Settle();
        Assert.Equal(["PanelSocialLogin"], Veils(app));

        app.host.ClickOrFail("PanelSocialLogin/BtCancel");
        app.Settle();
        Assert.Equal(["PanelSettings"], Veils(app));
        Assert.True(app.host.IsActive("PageHome/PanelSettings"));
    }

    [Fact]
    public void A_page_left_while_its_panel_is_covered_does_not_bring_the_panel_back()
    {
        using var app = ServerApp();
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtKolvikaGames");
        app.Settle();
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Empty(Veils(app));
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);

        app.Pm.FadeToBlack(PageManager.Page.home);
        app.Settle();
        Assert.Equal(PageHome.Panel.none, app.Pm.pageHome.ActivePanel);
        Assert.False(app.host.IsActive("PageHome/PanelSettings"));
    }

    [Theory]
    // language, what is typed before Enter (name, password), what the panel then says
    [InlineData(1, "", "", "Type your name first.")]
    [InlineData(1, "   ", "secret99", "Type your name first.")]
    [InlineData(1, "dewi", "", "Type your password first.")]
    [InlineData(0, "", "", "Ketik nama Anda dulu.")]
    [InlineData(0, "dewi", "", "Ketik kata sandi Anda dulu.")]
    public void Enter_in_the_games_server_sign_in_says_what_is_missing_and_typing_again_clears_it(int xLanguage, string xName, string xPassword, string xSaid)
    {
        using var app = ServerApp();
        app.Gc.SettingsLanguage = xLanguage;
        app.Tm.SetLanguage();
        var signIn = GamesServerSignIn.instance!;
        GamesCredentials? given = null;
        int answers = 0;
        signIn.Ask(GamesSignInProblem.WrongNameOrPassword, null, c => { given = c; answers++; });
        app.host.Frame();
        Assert.NotEqual("", signIn.txProblem.Text);

        // Typing again clears the message of the last try.
        app.host.TypeText(xName.Length > 0 ? xName : "x");
        Assert.Equal("", signIn.txProblem.Text);
        if (xName.Length == 0) app.host.Press(Key.Backspace);
        if (xPassword.Length > 0)
        {
            app.host.Press(Key.Tab);
            app.host.TypeText(xPassword);
        }
        app.host.Press(Key.Enter);
        Assert.Equal(xSaid, signIn.txProblem.Text);
        Assert.Equal(0, answers);
        Assert.True(signIn.IsOpen);
        // The typing goes where the missing text belongs.
        Assert.Same(xName.Trim().Length == 0 ? signIn.btName : signIn.btPassword, app.host.Scene.FocusedButton);

        app.host.TypeText("abcdefgh");
        Assert.Equal("", signIn.txProblem.Text);
        if (xName.Trim().Length == 0)
        {
            app.host.Press(Key.Tab);
            app.host.TypeText("secret99");
        }
        app.host.Press(Key.Enter);
        Assert.Equal(1, answers);
        Assert.NotNull(given);
    }

    [Fact]
    public void Enter_with_an_empty_name_in_the_sharing_sign_in_says_so_until_a_name_is_typed()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        app.host.ClickOrFail("PageHome/BtSettings");
        app.Settle();
        app.host.ClickOrFail("PanelSettings/BtFacebook");
        app.Settle();
        var login = app.host.Get<PanelSocialLogin>("PanelSocialLogin");
        while (login.nameField.Text.Length > 0) app.host.Press(Key.Backspace);

        app.host.Press(Key.Enter);
        Assert.Equal("Type your name first.", login.txProblem.Text);
        Assert.True(login.IsOpen);
        app.host.TypeText("D");
        Assert.Equal("", login.txProblem.Text);
    }

    [Fact]
    public void The_sharing_panels_over_the_new_best_prompt_stand_in_its_place_and_a_share_that_ends_goes_home()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        app.Gc.WasLoginGoogle = true;
        int index = StoredTests.Store(app, StoredTests.Spread(60, 3));
        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(["PanelHighScore"], Veils(app));

        // Sharing asks for the name to share under first; cancelled, the share never ends and the prompt comes back.
        app.host.ClickOrFail("PanelHighScore/Card/BtchartHighScoreShare");
        app.Settle();
        Assert.Equal(["PanelSocialLogin"], Veils(app));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(["PanelHighScore"], Veils(app));

        app.host.ClickOrFail("PanelHighScore/Card/BtchartHighScoreShare");
        app.Settle();
        app.host.TypeText("Dewi");
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(["PanelSocialShare"], Veils(app));
        // A share that ends, whatever its outcome, closes the prompt put aside behind it and goes home.
        app.host.Press(Key.Escape);
        app.host.RunSeconds(1.5);
        Assert.Empty(Veils(app));
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        Assert.Equal(PageStandardChart.Panel.none, app.Pm.pageStandardChart.activePanel);
    }
}
