using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds every app-wide object and page of the program into a scene, in start-up order.</summary>
public static class AppScene
{
    /// <summary>Builds the app into an empty scene; the host then runs its frames.</summary>
    /// <param name="xSocial">Makes the social network's client from the main-thread poster; the desktop client when null.</param>
    public static void Build(Scene xScene, IAnalyticsClient? xAnalytics = null, Func<Action<Action>, ISocialClient>? xSocial = null)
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
        Action<Label, string> bind = textManager.AddLabel;

        var pages = UiKit.Fill(root, "Pages");
        pageManager.pageHome = PageHomeView.Build(pages, bind);
        pageManager.pageHistory = PageHistoryView.Build(pages, bind);
        pageManager.pagePreparation = PagePreparationView.Build(pages, bind);
        pageManager.pageGame = PageGameView.Build(pages, bind);
        pageManager.pageStandardChart = PageStandardChartView.Build(pages, bind);
        pageManager.pageProChart = ShellView.BuildPlainPage<PageProChart>(pages, "PageProChart", "", p => p.BtBackAction);
        bind(pages.Find("PageProChart/Title")!.GetComponent<Label>()!, "proChartTitle");

        // The services' panels cover every page; the toast and the fade still draw over them.
        var callbacks = root.Add("CallbackQueue").AddComponent(new CallbackQueue());
        var overlays = UiKit.Fill(root, "Overlays");
        var socialLogin = PanelSocialLoginView.Build(overlays, bind);
        var socialShare = PanelSocialShareView.Build(overlays, bind);
        pageManager.overlayPanels.Add(socialLogin.Node);
        pageManager.overlayPanels.Add(socialShare.Node);
        var social = xSocial?.Invoke(callbacks.Post) ?? new DesktopSocialClient(xScene.Services, callbacks.Post, socialLogin, socialShare);
        root.Add("FacebookGameManager").AddComponent(new FacebookGameManager { client = social });

        gameControl.popupMessage = ShellView.BuildToast(root);
        pageManager.fadeToBlack = ShellView.BuildFade(root);
        root.Add("StartupNotice").AddComponent(new StartupNotice());
    }

    /// <summary>App-wide objects keep the first instance; a new scene starts with none.</summary>
    public static void ResetInstances()
    {
        GameControl.instance = null;
        PageManager.instance = null;
        TextManager.instance = null;
        AssetManager.instance = null;
        FacebookGameManager.instance = null;
    }
}
