/*
 * Runs the home page: its start, history, leaderboard and shop actions, and the panels that open
 * over it. The activePanel field is the single record of which panel is up, and it must change
 * together with the panel's Show or Hide. Settings and quit open only from the bare page, credits
 * only from settings, so one panel shows at a time. PageManager calls Show on each arrival and
 * passes the back key to BtBackAction while no overlay panel is up.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The page the app opens on and returns to after every test.</summary>
public sealed class PageHome : Behaviour
{
    public enum Panel { none = 0, settings = 1, credits = 2, googlePlay = 3, quit = 4 }

    /// <summary>The partner shop's page on the marketplace.</summary>
    public string tokopediaUrl = "https://www.tokopedia.com/marqeno";

    public PanelSettings panelSettings = null!;
    public PanelCredits panelCredits = null!;
    public PanelQuit panelQuit = null!;
    Panel activePanel = Panel.none;

    public Panel ActivePanel => activePanel;

    public void Show() => ClearPanel();

    /// <summary>
    /// Switches off the node of whichever panel is recorded as open, so the page starts bare on
    /// each arrival; with none open it changes nothing.
    /// </summary>
    public void ClearPanel()
    {
        switch (activePanel)
        {
            case Panel.quit: panelQuit.Node.SetActive(false); break;
            case Panel.credits: panelCredits.Node.SetActive(false); break;
            case Panel.settings: panelSettings.Node.SetActive(false); break;
        }
        activePanel = Panel.none;
    }

    public void OpenPanelSettings()
    {
        if (activePanel != Panel.none) return;
        activePanel = Panel.settings;
        panelSettings.Show();
    }

    public void ClosePanelSettings()
    {
        panelSettings.Hide();
        activePanel = Panel.none;
    }

    /// <summary>
    /// Swaps the settings panel for the credits. The guard ignores calls from any other state,
    /// which is why leaving the credits can always lead back to settings.
    /// </summary>
    public void OpenPanelCredits()
    {
        if (activePanel != Panel.settings) return;
        panelSettings.Hide();
        activePanel = Panel.credits;
        panelCredits.Show();
    }

    /// <summary>The credits' OK leads back to the settings panel they were opened from, as the back key does.</summary>
    public void ClosePanelCredits()
    {
        if (activePanel != Panel.credits) return;
        panelCredits.Hide();
        // Must be reset before the next call, because OpenPanelSettings returns at once unless no
        // panel is active; without it the user would land on the bare page.
        activePanel = Panel.none;
        OpenPanelSettings();
    }

    public void OpenPanelQuit()
    {
        if (activePanel != Panel.none) return;
        activePanel = Panel.quit;
        panelQuit.Show();
    }

    public void ClosePanelQuit()
    {
        panelQuit.Hide();
        activePanel = Panel.none;
    }

    /// <summary>
    /// Goes one level back: credits to settings, settings or quit to the bare page, and the bare
    /// page to the quit question. A second back press therefore dismisses that question and does
    /// not confirm it.
    /// </summary>
    public void BtBackAction()
    {
        switch (activePanel)
        {
            case Panel.quit:
                panelQuit.Hide();
                activePanel = Panel.none;
                break;
            case Panel.credits:
                panelCredits.Hide();
                activePanel = Panel.none;
                OpenPanelSettings();
                break;
            case Panel.settings:
                panelSettings.Hide();
                activePanel = Panel.none;
                break;
            default:
                OpenPanelQuit();
                break;
        }
    }

    /// <summary>The games service's leaderboards, signing in first when needed.</summary>
    public void ShowLeaderBoard() => GoogleGameManager.instance?.BtLeaderboardAction();

    public void OpenPagePreparation() => PageManager.instance?.FadeToBlack(PageManager.Page.preparation);

    /// <summary>
    /// The true parameter reaches ShowPageHistory as its reset flag, so coming from home clears the
    /// history's filters.
    /// </summary>
    public void OpenPageHistory() => PageManager.instance?.FadeToBlack(PageManager.Page.history, true);

    public void OpenUrlTokopediaMarqeno() => Services.OpenUrl(tokopediaUrl);
}
