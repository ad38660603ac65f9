/*
 * Drives the desktop sharing client through the running app: tests click, type and step frames,
 * then check labels, the clock, the stored profile and the addresses handed to the browser. Start
 * builds an app in its own data folder and may copy in another run's files, which is how a later
 * run or a damaged profile is played. The manager is reached through a static instance, so Client
 * and the manager calls mean the app started last. Panels open and logins answer over later
 * frames, so a test steps or settles before it checks.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Services;

/// <summary>The desktop's own social client: the sign-in panel, the profile it keeps, and the share panel.</summary>
public sealed class DesktopSocialClientTests : IDisposable
{
    const string Login = "Overlays/PanelSocialLogin";
    const string Share = "Overlays/PanelSocialShare";
    const string SocialButton = "Pages/PageHome/PanelSettings/Card/BtFacebook";
    const string StoreLink = "https://kolvika.app";

    /// <summary>
    /// Holds each started app until Dispose, since a second app may need the first one's data
    /// folder as its source.
    /// </summary>
    readonly List<AppHarness> apps = new();

    public void Dispose()
    {
        foreach (var a in apps) a.Dispose();
    }

    /// <summary>
    /// Returns an app in English after its first frames. The account name is set between
    /// construction and the first step, so it is in place before the scene runs.
    /// </summary>
    AppHarness Start(string xAccountName = "Budi Santoso", string? xFrom = null)
    {
        // The static instances still belong to the earlier app's scene, so they are cleared before
        // another one is built.
        if (apps.Count > 0) AppScene.ResetInstances();
        var app = new AppHarness(xStart: false, xPrepare: dir =>
        {
            // Copies top-level files only; a file of the same name already in the new folder would
            // make the copy throw.
            if (xFrom == null) return;
            foreach (var f in Directory.GetFiles(xFrom)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        });
        app.services.AccountFullName = xAccountName;
        app.host.Step();
        apps.Add(app);
        StoredTests.English(app);
        app.host.Step(2);
        return app;
    }

    /// <summary>
    /// Looked up anew on each use, so after a second Start it gives the new app's client. The cast
    /// throws if the manager holds another kind of client.
    /// </summary>
    static DesktopSocialClient Client => (DesktopSocialClient)FacebookGameManager.instance!.client;

    /// <summary>
    /// Works only while signed out, because the same button signs out a connected user.
    /// </summary>
    static void OpenLoginFromSettings(AppHarness xApp)
    {
        xApp.host.ClickOrFail("Pages/PageHome/BottomRow/BtSettings");
        xApp.Settle();
        xApp.host.ClickOrFail(SocialButton);
        xApp.Settle();
    }

    [Fact]
    public void The_sign_in_panel_stops_the_clock_asks_for_a_name_prefilled_from_the_account_and_keeps_a_stable_id()
    {
        // The outer spaces and the run of three inside must go: the field is to show one space
        // between the two words.
        var app = Start("  Siti   Nurhaliza ");
        OpenLoginFromSettings(app);
        Assert.True(app.host.IsActive(Login));
        Assert.Equal(0f, app.host.Clock.TimeScale);
        float stopped = app.host.Clock.Time;
        // Two seconds of frames pass, yet the game clock keeps the value read when the panel
        // opened.
        app.host.RunSeconds(2);
        Assert.Equal(stopped, app.host.Clock.Time);
        Assert.Equal("Siti Nurhaliza", app.host.Get<PanelSocialLogin>(Login).nameField.Text);

        // The panel says what the name is; the prefilled name is selected, so typing replaces it; Enter takes it.
        Assert.Contains("not an account", app.host.Label(Login + "/Card/shareLoginNote"));
        Assert.Equal("Use this name", app.host.Label(Login + "/Card/BtConfirm/shareLoginUse"));
        var field = app.host.Get<PanelSocialLogin>(Login).nameField;
        Assert.True(field.Selected);
        Assert.True(app.host.IsActive(Login + "/Card/NameBox/Selection"));
        // Typing replaces the selected name. Backspace then takes the A but leaves the space
        // before it, so Ayu completes Siti Ayu.
        app.host.TypeText("Siti A");
        Assert.False(field.Selected);
        Assert.False(app.host.IsActive(Login + "/Card/NameBox/Selection"));
        app.host.Press(Key.Backspace);
        app.host.TypeText("Ayu");
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.False(app.host.IsActive(Login));
        Assert.Equal(1f, app.host.Clock.TimeScale);
        Assert.True(app.host.Clock.Time > stopped);
        Assert.Equal("Connected", app.host.Label(SocialButton + "/Text"));
        Assert.Equal("Successfully signed in for sharing", app.host.Label("PopupMessage/Message"));

        // The profile answer holds what the user gave, and nothing else.
        var gc = app.Gc;
        Assert.Matches("^[0-9a-f]{16}$", gc.FacebookId);
        Assert.Equal(("Siti Ayu", "Siti", "Ayu"), (gc.FacebookName, gc.FacebookFirstName, gc.FacebookLastName));
        Assert.Equal(("", "", ""), (gc.FacebookGender, gc.FacebookBirthDay, gc.FacebookEmail));
        string id = gc.FacebookId;

        // The next run is still logged in: no panel, no login; after a logout the same id comes back.
        var next = Start("Someone Else", app.dataDir);
        // The copied profile outranks the account name: Someone Else must not show up here or in
        // the panel after the logout.
        Assert.True(Client.IsLoggedIn);
        Assert.False(next.host.IsActive(Login));
        Assert.Equal(1f, next.host.Clock.TimeScale);
        FacebookGameManager.instance!.CallFBLogout();
        // Profile requests are held back for 1440 minutes. Two days are 2880, so the next login
        // asks again and the id checked below comes from a fresh answer.
        next.services.UtcNow = next.services.UtcNow.AddDays(2);
        FacebookGameManager.instance.CallFBLogin(null);
        next.host.Step(2);
        Assert.Equal("Siti Ayu", next.host.Get<PanelSocialLogin>(Login).nameField.Text);
        next.host.ClickOrFail(Login + "/Card/BtConfirm");
        next.Settle();
        Assert.Equal(id, next.Gc.FacebookId);
    }

    [Fact]
    public void Cancel_or_the_back_key_is_a_cancelled_login_and_an_empty_name_cannot_sign_in()
    {
        var app = Start("");
        OpenLoginFromSettings(app);
        var panel = app.host.Get<PanelSocialLogin>(Login);
        Assert.Equal("", panel.nameField.Text);
        // Click returns false when the button cannot be pressed. Three spaces are no name either,
        // so Enter leaves the panel open.
        Assert.False(app.host.Click(Login + "/Card/BtConfirm"));
        app.host.TypeText("   ");
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.True(app.host.IsActive(Login));

        // The back key closes the sign-in only; the settings panel beneath stays.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.False(app.host.IsActive(Login));
        Assert.True(app.host.IsActive("Pages/PageHome/PanelSettings"));
        Assert.Equal(1f, app.host.Clock.TimeScale);
        Assert.False(Client.IsLoggedIn);
        Assert.Equal("Disconnected", app.host.Label(SocialButton + "/Text"));
        Assert.False(app.host.IsActive("PopupMessage"));

        app.host.ClickOrFail(SocialButton);
        app.Settle();
        app.host.TypeText("Sukarno");
        app.host.ClickOrFail(Login + "/Card/BtCancel");
        app.Settle();
        Assert.False(Client.IsLoggedIn);
        Assert.Equal("", app.Gc.FacebookName);
        // The cancelled sign-ins have written no profile file, so a restart would find nothing to
        // restore.
        Assert.False(File.Exists(Path.Combine(app.dataDir, DesktopSocialClient.FileName)));

        // A cancelled name is not kept. A single name is the first name, with an empty last name.
        app.host.ClickOrFail(SocialButton);
        app.Settle();
        // The variable still holds the panel fetched at the start, so text left over from the
        // cancelled attempt would show here.
        Assert.Equal("", panel.nameField.Text);
        app.host.TypeText("Sukarno");
        app.host.ClickOrFail(Login + "/Card/BtConfirm");
        app.Settle();
        Assert.Equal(("Sukarno", "Sukarno", ""), (app.Gc.FacebookName, app.Gc.FacebookFirstName, app.Gc.FacebookLastName));
    }

    [Fact]
    public void The_result_page_share_signs_in_then_copies_the_link_and_opens_the_two_web_share_pages()
    {
        // The ampersand shows whether the name is escaped: left bare in the share address, it
        // would end the text parameter after Ani.
        var app = Start("Ani & Budi");
        int index = StoredTests.Store(app, StoredTests.Spread(60, 2));
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        app.host.ClickOrFail("Pages/PageStandardChart/BtShare");
        app.Settle();
        app.host.ClickOrFail(Login + "/Card/BtConfirm");
        app.Settle();

        // After the sign-in the share panel opens by itself.
        Assert.True(app.host.IsActive(Share));
        Assert.Equal(StoreLink, app.host.Label(Share + "/Card/LinkBox/TxLink"));
        Assert.Equal("Sharing as Ani & Budi", app.host.Label(Share + "/Card/TxUser"));
        // Unlike the sign-in panel, the share panel leaves the clock running.
        Assert.Equal(1f, app.host.Clock.TimeScale);

        app.host.ClickOrFail(Share + "/Card/BtCopy");
        Assert.Equal(StoreLink, app.services.ClipboardText);
        Assert.Equal("The link is copied. Paste it wherever you like.", app.host.Label("PopupMessage/Message"));

        app.host.ClickOrFail(Share + "/Card/BtFacebook");
        app.host.ClickOrFail(Share + "/Card/BtWhatsApp");
        Assert.Equal(new[]
        {
            "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fkolvika.app",
            "https://wa.me/?text=Ani%20%26%20Budi%20invites%20you%20to%20practise%20the%20Pauli%20and%20Kraepelin%20tests%20with%20Kolvika%3A%20"
                + "https%3A%2F%2Fkolvika.app",
        }, app.services.OpenedUrls);
        // Uri gives an address in its normal form, so equality means there was nothing left for it
        // to escape or rewrite.
        Assert.All(app.services.OpenedUrls, u => Assert.Equal(u, new Uri(u).AbsoluteUri));

        // Closing returns to the result page.
        app.host.ClickOrFail(Share + "/Card/BtClose");
        app.Settle();
        Assert.False(app.host.IsActive(Share));
        Assert.True(app.host.IsActive("Pages/PageStandardChart"));
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);

        // Without a clipboard the toast says so; the back key closes the panel and stays on the page.
        app.services.ClipboardAvailable = false;
        // The user is still signed in, so this time the share panel opens with no sign-in before
        // it.
        app.host.ClickOrFail("Pages/PageStandardChart/BtShare");
        app.Settle();
        app.host.ClickOrFail(Share + "/Card/BtCopy");
        Assert.Equal("The link could not be copied.", app.host.Label("PopupMessage/Message"));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.False(app.host.IsActive(Share));
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
    }

    /// <summary>
    /// The contents fail in different ways: text that is not JSON, an array where an object
    /// belongs, an id that is a number, and a name of spaces only.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"id\": 7, \"name\": \"Budi\", \"loggedIn\": true}")]
    [InlineData("{\"id\": \"abc\", \"name\": \"  \", \"loggedIn\": true}")]
    public void A_damaged_or_incomplete_profile_file_only_means_signing_in_again(string xContent)
    {
        // The first app only supplies a data folder. The damaged file goes in there, and the
        // second Start copies it before its first frame.
        var first = Start();
        File.WriteAllText(Path.Combine(first.dataDir, DesktopSocialClient.FileName), xContent);
        var app = Start(xFrom: first.dataDir);
        Assert.False(Client.IsLoggedIn);

        // The rejected profile offers no name, so the panel falls back on the account's and can be
        // confirmed at once.
        FacebookGameManager.instance!.CallFBLogin(null);
        app.host.Step(2);
        app.host.ClickOrFail(Login + "/Card/BtConfirm");
        app.Settle();
        Assert.True(Client.IsLoggedIn);
        Assert.Contains("\"loggedIn\": true", File.ReadAllText(Path.Combine(app.dataDir, DesktopSocialClient.FileName)));
    }

    /// <summary>
    /// Names as a profile file or the computer's account may hold them, and the name kept. Half of a
    /// character in the file is an escape that is no text at all, so that name is not read.
    /// </summary>
    static readonly (string given, string kept)[] odd_names =
    [
        ("Ann\u0000Lee", "AnnLee"),
        ("Ann\nLee\r\n", "Ann Lee"),
        ("\u202Eeel nnA", "eel nnA"),
        ("Budi \u2067Santoso\u2069\u200F", "Budi Santoso"),
        ("Siti\u2028Nur\tAyu\u0085", "Siti Nur Ayu"),
        ("A\uD800B", "AB"),
        ("\uFEFFDewi", "Dewi"),
        (new string('a', 50), new string('a', PanelSocialLogin.nameMaxLength)),
        ("José 李小龍 👍🏽", "José 李小龍 👍🏽"),
        ("\u202E\u0000\n", ""),
    ];

    /// <summary>
    /// Pairs both sources with each row, 2 x 10 = 20 cases. The row number is passed instead of the
    /// text, so the test looks the odd characters up itself.
    /// </summary>
    public static TheoryData<string, int> Odd_names_from_each_source()
    {
        var data = new TheoryData<string, int>();
        foreach (var source in new[] { "profile file", "account" })
            for (int i = 0; i < odd_names.Length; i++) data.Add(source, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Odd_names_from_each_source))]
    public void A_name_from_the_profile_file_or_the_account_keeps_the_rules_of_a_typed_name(string xSource, int xRow)
    {
        // The rows show the rules: line breaks, tabs and separators become single spaces, other
        // control characters and direction marks vanish, the ends are trimmed and the length is
        // cut.
        var (given, kept) = odd_names[xRow];
        // The lone half character is dropped from an account name, which leaves AB. In the file it
        // makes the whole name unreadable, so nothing is kept.
        if (xSource == "profile file" && given == "A\uD800B") kept = "";
        AppHarness app;
        if (xSource == "account") app = Start(given);
        else
        {
            // The account name stays empty on this path, so a name that shows can only come from
            // the file.
            var from = Directory.CreateTempSubdirectory("kolvika-profile-").FullName;
            try
            {
                // Every character escaped, as JSON can carry even half of a character.
                string escaped = string.Concat(given.Select(c => $"\\u{(int)c:x4}"));
                // Each UTF-16 unit is written as four hexadecimal digits, 0041 for A, so an emoji
                // becomes two escapes, one for each half.
                File.WriteAllText(Path.Combine(from, DesktopSocialClient.FileName),
                    $"{{\"id\": \"0123456789abcdef\", \"name\": \"{escaped}\", \"loggedIn\": true}}");
                app = Start("", from);
            }
            finally
            {
                // Start has already copied the file, so the folder can go before the checks.
                Directory.Delete(from, true);
            }
            // A name with nothing left to show is no sign-in.
            Assert.Equal(kept.Length > 0, Client.IsLoggedIn);
            Assert.Equal(kept, Client.ProfileName);
            // A kept name means the app started signed in. Without this logout the settings button
            // would sign out and no panel would open.
            if (kept.Length > 0) FacebookGameManager.instance!.CallFBLogout();
        }
        OpenLoginFromSettings(app);
        Assert.Equal(kept, app.host.Get<PanelSocialLogin>(Login).nameField.Text);
        // An empty name cannot be confirmed, so such a row ends here.
        if (kept.Length == 0) return;
        app.host.ClickOrFail(Login + "/Card/BtConfirm");
        app.Settle();
        Assert.Equal(kept, app.Gc.FacebookName);
    }

    [Theory]
    [InlineData("market://details?id=com.kolvika.app")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a link")]
    public void A_content_link_that_is_not_a_web_page_ends_the_share_at_once_and_reaches_no_browser(string xLink)
    {
        var app = Start();
        // The link is replaced after the start, and the sign-in is finished before the share, so
        // the share gets as far as looking at the link.
        FacebookGameManager.instance!.contentURL = xLink;
        FacebookGameManager.instance.CallFBLogin(null);
        app.host.Step(2);
        app.host.ClickOrFail(Login + "/Card/BtConfirm");
        app.Settle();
        // A counter shows that the callback runs exactly once, neither lost nor repeated, though
        // no panel opens.
        int ended = 0;
        FacebookGameManager.instance.CallFBShare(() => ended++);
        app.host.Step(2);
        Assert.Equal(1, ended);
        Assert.False(app.host.IsActive(Share));
        Assert.Empty(app.services.OpenedUrls);
    }

    /// <summary>
    /// A web link needs an http or https scheme, in any letter case, and a host: a bare scheme
    /// fails, and so does an address without one. A space in the query is accepted.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=c&d=e f", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("//example.com/x", false)]
    [InlineData("", false)]
    public void Only_absolute_web_links_count_as_web_links(string xLink, bool xWeb) =>
        Assert.Equal(xWeb, SocialShareLinks.IsWebLink(xLink));
}
