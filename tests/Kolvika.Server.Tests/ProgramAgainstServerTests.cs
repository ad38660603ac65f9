using System.Diagnostics;
using Kolvika.Engine;

namespace Kolvika.Server.Tests;

/// <summary>
/// The real program, headless, against the real server listening on loopback: each data folder is one
/// computer. The app keeps its managers in statics, so the computers take turns, never run at once.
/// </summary>
[Collection(nameof(ProgramAgainstServerTests))]
public sealed class ProgramAgainstServerTests
{
    [Fact]
    public async Task Two_computers_share_a_board_and_a_third_adopts_the_cloud_copy()
    {
        using var computers = new ComputersFolder();
        var root = computers.Root;
        await using var server = computers.Server();
        await server.StartAsync();
        var address = new Uri(server.Urls.Single());

        // Dewi's laptop: registers, takes two one-minute tests; both reach the board and the cloud.
        using (var laptop = new Computer(Path.Combine(root, "laptop"), address, new GamesCredentials("Dewi", "kata sandi dewi", true)))
        {
            laptop.TakeTest(31);
            laptop.TakeTest(38);
            Assert.True(laptop.SignIn());
            laptop.WaitUntil(() => laptop.Gc.HistoryResult.All(r => r.resultBool[0]), "both tests reach the board");
            laptop.WaitUntil(() => laptop.CloudTests() == 2, "the laptop's record in the cloud");
            Assert.Equal(["Dewi"], laptop.Prompt.Asked.Select(_ => "Dewi"));
            Assert.DoesNotContain("token", File.ReadAllText(Path.Combine(laptop.folder, "playerInfo.dat")));
            Assert.Contains("token", File.ReadAllText(GamesServerSettings.PathIn(laptop.folder)));
        }

        // Budi's computer: his one test beats Dewi's best; the leaderboard screen lists them both in order.
        using (var other = new Computer(Path.Combine(root, "budi"), address, new GamesCredentials("Budi", "kata sandi budi", true)))
        {
            other.TakeTest(44);
            Assert.True(other.SignIn());
            other.WaitUntil(() => other.Gc.HistoryResult.All(r => r.resultBool[0]), "the test reaches the board");
            var overlay = other.ShowLeaderboards();
            Assert.Equal(["1", "2"], overlay.txRank.Take(2).Select(l => l.Text));
            Assert.Equal(["Budi", "Dewi"], overlay.txName.Take(2).Select(l => l.Text));
            Assert.Equal(["44", "38"], overlay.txScore.Take(2).Select(l => l.Text));
        }

        // The laptop again, later: signed in without asking, and it sees Budi above itself.
        using (var laptop = new Computer(Path.Combine(root, "laptop"), address, null))
        {
            laptop.WaitUntil(() => laptop.Client.IsAuthenticated, "a silent sign-in with the stored token");
            var overlay = laptop.ShowLeaderboards();
            Assert.Equal(["Budi", "Dewi"], overlay.txName.Take(2).Select(l => l.Text));
        }

        // Dewi's desktop, a fresh data folder with one test of its own: signing in adopts the laptop's
        // cloud copy (more test time) and keeps its own test too.
        using (var desktop = new Computer(Path.Combine(root, "desktop"), address, new GamesCredentials("dewi", "kata sandi dewi", false)))
        {
            desktop.TakeTest(12);
            Assert.True(desktop.SignIn());
            desktop.WaitUntil(() => desktop.Gc.HistoryData.Count == 3, () => $"the cloud copy adopted (tests {desktop.Gc.HistoryData.Count}, cloud {desktop.CloudTests()}, game {GPSavedGame.instance!.mCurrentSavedGame?.Description})");
            // In time order: the desktop took its test in the same minute as the laptop's first.
            Assert.Equal([31, 12, 38], desktop.Gc.HistoryResult.Select(r => r.resultInt[6]));
            // The merged record goes back to the cloud for the laptop's next sign-in.
            desktop.WaitUntil(() => desktop.CloudTests() == 3, "the merged record uploaded");
        }
    }

    [Fact]
    public async Task The_sign_in_panel_registers_signs_in_and_says_what_went_wrong()
    {
        using var computers = new ComputersFolder();
        var root = computers.Root;
        await using var server = computers.Server();
        await server.StartAsync();
        var address = new Uri(server.Urls.Single());
        const string panel = "GamesServerSignIn/PanelGamesServerSignIn/Card/";

        using (var computer = new Computer(Path.Combine(root, "a"), address, null, xPanel: true))
        {
            var host = computer.host;
            var signedIn = computer.StartSignIn();
            var signIn = GamesServerSignIn.instance!;
            host.TypeText("Sari Dewi");
            host.Press(Key.Tab);
            host.TypeText("kata sandi 1x");
            host.Press(Key.Backspace);
            host.TypeText("2");
            Assert.Equal("Sari Dewi", signIn.nameField.Text);
            Assert.StartsWith("*************", host.Label(panel + "FieldPassword/Text"));
            Assert.DoesNotContain("kata", host.Label(panel + "FieldPassword/Text"));
            Assert.True(host.Click(panel + "BtNewAccount"));
            host.Press(Key.Enter);
            computer.WaitUntil(() => signedIn() != null, "the registration");
            Assert.True(signedIn());
            Assert.False(signIn.IsOpen);
            Assert.Equal("", signIn.passwordField.Text);
            Assert.Equal("Sari Dewi", computer.Client.AccountName);
        }

        using (var computer = new Computer(Path.Combine(root, "b"), address, null, xPanel: true))
        {
            var host = computer.host;
            var signedIn = computer.StartSignIn();
            var signIn = GamesServerSignIn.instance!;
            host.TypeText("sari dewi");
            host.Press(Key.Tab);
            host.TypeText("not her password");
            host.Press(Key.Enter);
            // Refused: the panel asks again and says why, in the interface's language (Indonesian here).
            computer.WaitUntil(() => signIn.IsOpen && host.Label(panel + "Problem").Length > 0, "the refusal");
            Assert.Equal(new LanBahasa().gamesServerWrong, host.Label(panel + "Problem"));
            Assert.Null(signedIn());
            Assert.Equal("sari dewi", signIn.nameField.Text);
            host.TypeText("kata sandi 12");
            host.Press(Key.Enter);
            computer.WaitUntil(() => signedIn() != null, "the second try");
            Assert.True(signedIn());

            // Signing out, then Escape on the panel: a failed sign-in, and nothing sent.
            GoogleGameManager.instance!.BtSignOutAction(() => { });
            var again = computer.StartSignIn();
            host.Press(Key.Escape);
            computer.WaitUntil(() => again() != null, "the cancel");
            Assert.False(again());
            Assert.True(PageManager.instance!.pageHome.Node.ActiveSelf);
        }
    }

    [Fact]
    public async Task An_unreachable_server_is_a_failed_sign_in_and_loses_nothing()
    {
        using var computers = new ComputersFolder();
        var root = computers.Root;
        // Nothing listens there.
        int port;
        using (var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        }
        using var computer = new Computer(Path.Combine(root, "c"), new Uri($"http://127.0.0.1:{port}/"), new GamesCredentials("Dewi", "kata sandi dewi", true));
        computer.TakeTest(20);
        Assert.False(computer.SignIn());
        Assert.False(computer.Gc.WantLoginGoogle);
        Assert.Single(computer.Gc.HistoryData);
        Assert.False(computer.Gc.HistoryResult[0].resultBool[0]);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_silent_sign_in_once_and_the_next_start_signs_in()
    {
        using var computers = new ComputersFolder();
        var root = computers.Root;
        var laptopFolder = Path.Combine(root, "laptop");
        Uri address;
        await using (var server = computers.Server())
        {
            await server.StartAsync();
            address = new Uri(server.Urls.Single());
            using var laptop = new Computer(laptopFolder, address, new GamesCredentials("Dewi", "kata sandi dewi", true));
            laptop.TakeTest(31);
            Assert.True(laptop.SignIn());
            laptop.WaitUntil(() => laptop.Gc.HistoryResult.All(r => r.resultBool[0]), "the test reaches the board");
            await server.StopAsync();
        }

        // In the server's place, something that takes the connection and never answers.
        var hole = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, address.Port);
        hole.Server.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, true);
        hole.Start();
        var held = new List<System.Net.Sockets.TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try { while (true) held.Add(await hole.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException) { }
        });
        using (var laptop = new Computer(laptopFolder, address, null, xAttemptTimeout: TimeSpan.FromSeconds(0.3)))
        {
            Assert.True(GoogleGameManager.instance!.onSigningIn);
            laptop.TakeTest(35);
            laptop.WaitUntil(() => !GoogleGameManager.instance!.onSigningIn, "the silent sign-in to give up");
            Assert.False(laptop.Client.IsAuthenticated);
            Assert.NotEmpty(held);
            Assert.True(laptop.Gc.WantLoginGoogle);
            Assert.True(SaveFileReader.ReadFile(Path.Combine(laptopFolder, "playerInfo.dat")).Record!.optionBool[4]);
        }
        hole.Stop();
        await accepting;
        foreach (var client in held) client.Dispose();

        // The server is back: the next start signs in without asking, and the test taken meanwhile reaches the board.
        await using (var server = computers.Server(address.Port))
        {
            await server.StartAsync();
            using var laptop = new Computer(laptopFolder, address, null);
            laptop.WaitUntil(() => laptop.Client.IsAuthenticated, "a silent sign-in with the stored token");
            laptop.WaitUntil(() => laptop.Gc.HistoryResult.All(r => r.resultBool[0]), "the test taken offline reaches the board");
            Assert.Empty(laptop.Prompt.Asked);
        }
    }

    [Fact]
    public async Task A_finished_test_is_shared_as_a_card_the_server_accepts_and_its_owner_deletes_it()
    {
        using var computers = new ComputersFolder();
        var root = computers.Root;
        await using var server = computers.Server();
        await server.StartAsync();
        var address = new Uri(server.Urls.Single());
        using var web = new HttpClient { BaseAddress = address };
        using var laptop = new Computer(Path.Combine(root, "laptop"), address, new GamesCredentials("Dewi", "kata sandi dewi", true));
        laptop.TakeTest(31);
        Assert.True(laptop.SignIn());
        laptop.WaitUntil(() => laptop.Gc.HistoryResult.All(r => r.resultBool[0]), "the test reaches the board");

        // The share panel of the test's result: "Share my result" comes first, and its link goes on the clipboard.
        const string share = "Overlays/PanelSocialShare/Card/";
        ShareSubject.current = ShareSubject.Test(0);
        laptop.host.Services.AccountFullName = "Dewi Lestari";
        FacebookGameManager.instance!.CallFBShare(() => { });
        laptop.host.RunSeconds(0.5);
        // The sharing name first, prefilled.
        if (laptop.host.IsActive("Overlays/PanelSocialLogin")) Assert.True(laptop.host.Click("Overlays/PanelSocialLogin/Card/BtConfirm"));
        laptop.WaitUntil(() => laptop.host.IsActive("Overlays/PanelSocialShare"), "the share panel");
        laptop.host.RunSeconds(0.5);
        Assert.Equal(new LanBahasa().shareMyResult, laptop.host.Label(share + "BtShareResult/shareMyResult"));
        Assert.True(laptop.host.Click(share + "BtShareResult"));
        laptop.WaitUntil(() => laptop.host.Services.ClipboardText?.Contains("/cards/") == true, "the card's link on the clipboard");
        string url = laptop.host.Services.ClipboardText!;
        Assert.StartsWith(new Uri(address, "/cards/").AbsoluteUri, url);
        Assert.Equal(url, laptop.host.Label(share + "LinkBox/TxLink").Replace("\n", ""));
        Assert.Equal((1200, 630), Png.Size(await web.GetByteArrayAsync(url + ".png")));
        Assert.Contains("og:image", await web.GetStringAsync(url));

        // A test the server never received is refused with its reason.
        laptop.TakeTest(20);
        var (otherId, otherFigures) = CardUploads.Of(laptop.Gc, 1)!.Value;
        (SharedCard? card, string? detail)? refused = null;
        laptop.Client.ShareCard(otherId + "x", otherFigures, (c, d) => refused = (c, d));
        laptop.WaitUntil(() => refused != null, "the refusal");
        Assert.Null(refused!.Value.card);
        Assert.Contains("submitted no test with this id", refused.Value.detail);

        // Once shared, the same choice deletes the card, and the panel's link is the program's again.
        Assert.Equal(new LanBahasa().shareDeleteCard, laptop.host.Label(share + "BtShareResult/shareMyResult"));
        Assert.True(laptop.host.Click(share + "BtShareResult"));
        laptop.WaitUntil(() => laptop.host.Label(share + "BtShareResult/shareMyResult") == new LanBahasa().shareMyResult, "the card to be deleted");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await web.GetAsync(url)).StatusCode);
        Assert.DoesNotContain("/cards/", laptop.host.Label(share + "LinkBox/TxLink"));
    }

    /// <summary>
    /// A temporary folder for a test's computers and its server; once the test is done the app's statics are
    /// reset and the folder removed.
    /// </summary>
    sealed class ComputersFolder : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("kolvika-e2e-").FullName;

        /// <summary>The games server on loopback with its data in this folder, on the port given or a free one.</summary>
        public Microsoft.AspNetCore.Builder.WebApplication Server(int xPort = 0) =>
            ServerHost.Build(["--data-dir", System.IO.Path.Combine(Root, "server"), "--urls", $"http://127.0.0.1:{xPort}", "--Logging:LogLevel:Default=Warning"]);

        public void Dispose()
        {
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>One computer: the whole app headless in its own data folder, using the games server.</summary>
    sealed class Computer : IDisposable
    {
        public readonly string folder;
        public readonly HeadlessHost host;
        public readonly ScriptedPrompt Prompt;
        public readonly HttpGamesClient Client;

        /// <param name="xPanel">sign in through the program's own panel rather than a scripted answer</param>
        /// <param name="xAttemptTimeout">how long one attempt of a request waits for its answer, when not the program's own</param>
        public Computer(string xFolder, Uri xServer, GamesCredentials? xCredentials, bool xPanel = false, TimeSpan? xAttemptTimeout = null)
        {
            folder = xFolder;
            Directory.CreateDirectory(folder);
            host = new HeadlessHost(new HeadlessServices(folder));
            Prompt = new ScriptedPrompt(xCredentials);
            Client = xAttemptTimeout == null
                ? (HttpGamesClient)AppScene.DefaultGamesClient(host.Scene, xGamesServer: xServer, xPrompt: xPanel ? null : Prompt)
                : new HttpGamesClient(host.Scene.MainThread, xServer, folder, xPanel ? null : Prompt, xAttemptTimeout: xAttemptTimeout);
            AppScene.Build(host.Scene, null, Client);
            host.Step();
        }

        public GameControl Gc => GameControl.instance!;

        /// <summary>Stores a finished one-minute test with this many correct answers.</summary>
        public void TakeTest(int xCorrect)
        {
            Gc.PlayTime = 0;
            // The test page sets the remaining time to the test's length when it starts.
            Gc.playTimeRemain = 60;
            var answers = Enumerable.Range(0, xCorrect).Select(i => new AnsweredQuestion(1 + i * 1.5f, true)).ToList();
            Gc.AddHistory(answers);
            // Each test in a minute of its own, as a person takes them.
            host.Services.UtcNow = host.Services.UtcNow.AddMinutes(5);
        }

        public bool SignIn()
        {
            bool? result = null;
            GoogleGameManager.instance!.BtSignInAction(ok => result = ok);
            WaitUntil(() => result != null, "the sign-in to end");
            return result!.Value;
        }

        /// <summary>Starts a sign-in whose panel the test then fills; the result arrives later.</summary>
        public Func<bool?> StartSignIn()
        {
            bool? result = null;
            GoogleGameManager.instance!.BtSignInAction(ok => result = ok);
            WaitUntil(() => GamesServerSignIn.instance!.IsOpen || result != null, "the sign-in panel");
            return () => result;
        }

        public GamesOverlay ShowLeaderboards()
        {
            GoogleGameManager.instance!.BtLeaderboardAction();
            var overlay = GamesOverlay.instance!;
            WaitUntil(() => overlay.IsLeaderboardOpen && overlay.txName[0].Text.Length > 0, "the leaderboard screen to fill");
            return overlay;
        }

        public int CloudTests()
        {
            int? count = null;
            Client.OpenSavedGame(GPSavedGame.mSavedGameFilename, (ok, game) =>
            {
                if (!ok || game == null) { count = -1; return; }
                Client.ReadSavedGame(game, (read, data) => count = read && data != null ? SaveFileReader.Read(data).Record?.historyData.Count ?? -1 : -1);
            });
            WaitUntil(() => count != null, "the cloud copy to be read");
            return count!.Value;
        }

        /// <summary>Runs frames, a little real time apart, until the condition holds; the server answers in real time.</summary>
        public void WaitUntil(Func<bool> xCondition, string xWhat) => WaitUntil(xCondition, () => xWhat);

        public void WaitUntil(Func<bool> xCondition, Func<string> xWhat)
        {
            var watch = Stopwatch.StartNew();
            while (!xCondition())
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("waited in vain for " + xWhat());
                // Half a second of app time a round: the submission step sends one test per 15 s of it.
                host.RunSeconds(0.5);
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            Client.Dispose();
            AppScene.ResetInstances();
            GameAnalytics.client = null;
        }
    }

    sealed class ScriptedPrompt(GamesCredentials? xAnswer) : IGamesSignInPrompt
    {
        public readonly List<GamesSignInProblem> Asked = [];

        public void Ask(GamesSignInProblem xProblem, string? xDetail, Action<GamesCredentials?> xAnswerWith)
        {
            Asked.Add(xProblem);
            // A second question means the first answer was refused: cancel rather than loop.
            xAnswerWith(Asked.Count == 1 ? xAnswer : null);
        }
    }
}
