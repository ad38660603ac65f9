/*
 * Opens the credits from the settings panel in Indonesian, switches the language there and opens
 * them again, expecting the text and the version line to change with it.
 */
namespace Kolvika.Tests.Ui;

public sealed class CreditsTests
{
    [Fact]
    public void The_credits_follow_the_language_of_the_interface()
    {
        using var app = new AppHarness();
        void OpenCredits()
        {
            app.host.ClickOrFail("PageHome/BtSettings");
            app.Settle();
            app.host.ClickOrFail("PanelSettings/BtCredit");
            app.Settle();
        }

        // No language has been set, so a fresh app is expected to show Indonesian.
        OpenCredits();
        var bahasa = new LanBahasa();
        Assert.Equal(bahasa.creditsAbout, app.host.Label("PanelCredits/About"));
        Assert.Equal("Versi " + PanelCreditsView.Version(), app.host.Label("PanelCredits/Version"));
        // A fixed word pins the language itself, which comparing the label with its own table
        // would not do.
        Assert.StartsWith("Latihan", app.host.Label("PanelCredits/About"), StringComparison.Ordinal);

        // OK leads back to the settings panel the credits came from.
        app.host.ClickOrFail("PanelCredits/BtClose");
        app.Settle();
        Assert.Equal(PageHome.Panel.settings, app.Pm.pageHome.ActivePanel);
        Assert.True(app.host.IsActive("PageHome/PanelSettings"));
        Assert.False(app.host.IsActive("PageHome/PanelCredits"));
        // The credits are opened while the settings panel is still up, so the new language has to
        // apply at the press of the button and not when the panel closes.
        app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
        app.host.ClickOrFail("PanelSettings/BtCredit");
        app.Settle();
        Assert.Equal(new LanEnglish().creditsAbout, app.host.Label("PanelCredits/About"));
        Assert.Equal("Version " + PanelCreditsView.Version(), app.host.Label("PanelCredits/Version"));
    }
}
