using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds every app-wide object and page of the program into a scene, in start-up order.</summary>
public static class AppScene
{
    /// <summary>Builds the app into an empty scene; the host then runs its frames.</summary>
    /// <param name="xSocial">The social network's client; the desktop client, with its panels, when null.</param>
    public static void Build(Scene xScene, IAnalyticsClient? xAnalytics = null, IGamesClient? xGames = null, ISocialClient? xSocial = null)
    {
        ArgumentNullException.ThrowIfNull(xScene);
        ResetInstances();
        GameAnalytics.client = xAnalytics ?? new JsonLinesAnalyticsClient(xScene.Services);

        var root = xScene.Root;
        root.AddComponent(new Image { Color = UiKit.background });

        // Creation order is start-up order: the record loads first, then navigation and texts start.
        var gameControl = root.Add("GameControl").AddComponent(new GameControl());
        var pageManager = root.Add("PageManager").AddComponent(new PageManager());
        var textManager = root.Add("TextManager").AddComponent(new TextManager());
        root.Add("AssetManager").AddComponent(new AssetManager());
        var savedGame = root.Add("GPSavedGame").AddComponent(new GPSavedGame());
        var games = xGames ?? DefaultGamesClient(xScene);
        root.Add("GoogleGameManager").AddComponent(new GoogleGameManager { client = games });
        Action<Label, string> bind = textManager.AddLabel;

        var pages = UiKit.Fill(root, "Pages");
        pageManager.pageHome = PageHomeView.Build(pages, bind);
        pageManager.pageHistory = PageHistoryView.Build(pages, bind);
        pageManager.pagePreparation = PagePreparationView.Build(pages, bind);
        pageManager.pageGame = PageGameView.Build(pages, bind);
        pageManager.pageStandardChart = PageStandardChartView.Build(pages, bind);
        pageManager.pageProChart = PageProChartView.Build(pages, bind);
        pageManager.pageProgress = PageProgressView.Build(pages, bind, pageManager.pageHistory);

        savedGame.iconCloud = GamesServiceView.BuildCloudIcon(root);
        var gamesOverlay = GamesServiceView.BuildOverlay(root, bind);
        var serverSignIn = GamesServerSignInView.Build(root, bind);
        pageManager.overlayPanels.AddRange([gamesOverlay.signInPanel, gamesOverlay.leaderboardScreen, serverSignIn.panel]);
        // The games server asks for a name and a password in the program's own panel unless told otherwise.
        if (games is HttpGamesClient { prompt: null } httpClient) httpClient.prompt = serverSignIn;

        // The social network's panels cover every page; the toast and the fade still draw over them.
        var overlays = UiKit.Fill(root, "Overlays");
        var socialLogin = PanelSocialLoginView.Build(overlays, bind);
        var socialShare = PanelSocialShareView.Build(overlays, bind);
        pageManager.overlayPanels.Add(socialLogin.Node);
        pageManager.overlayPanels.Add(socialShare.Node);
        var social = xSocial ?? new DesktopSocialClient(xScene.Services, xScene.MainThread.Enqueue, socialLogin, socialShare);
        root.Add("FacebookGameManager").AddComponent(new FacebookGameManager { client = social });

        gameControl.popupMessage = ShellView.BuildToast(root);
        pageManager.fadeToBlack = ShellView.BuildFade(root);
        root.Add("StartupNotice").AddComponent(new StartupNotice());
    }

    /// <summary>
    /// The games database named; else the games server named, or the one this data folder was last
    /// pointed at; else the games database beside the record, signed in to as the computer's local user.
    /// </summary>
    public static IGamesClient DefaultGamesClient(Scene xScene, string? xGamesDbPath = null, Uri? xGamesServer = null, IGamesSignInPrompt? xPrompt = null)
    {
        var services = xScene.Services;
        if (xGamesDbPath == null && (xGamesServer ?? GamesServerSettings.Remembered(services.DataPath)) is { } server)
            return new HttpGamesClient(xScene.MainThread, server, services.DataPath, xPrompt, xNewId: services.NewId);
        return new LocalGamesClient(xScene.MainThread, new GamesStore(xGamesDbPath ?? Path.Combine(services.DataPath, "games.db")), services.UserName, () => services.UtcNow);
    }

    /// <summary>App-wide objects keep the first instance; a new scene starts with none.</summary>
    public static void ResetInstances()
    {
        GameControl.instance = null;
        ShareSubject.current = null;
        PageManager.instance = null;
        TextManager.instance = null;
        AssetManager.instance = null;
        GPSavedGame.instance = null;
        GoogleGameManager.instance = null;
        GamesOverlay.instance = null;
        GamesServerSignIn.instance = null;
        FacebookGameManager.instance = null;
    }
}
