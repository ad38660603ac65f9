using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The program's name, version, licence and links.</summary>
public sealed class PanelCredits : PopupPanel
{
    GameLanguage? composedIn;

    // The version line is composed, so the text binding cannot keep it in the live language; a
    // language applied while the panel is up (the settings closing behind it) rewrites it too.
    protected override void OnEnable() => Compose();

    protected override void Update() => Compose();

    void Compose()
    {
        var language = TextManager.instance?.language;
        if (language == null || ReferenceEquals(language, composedIn)) return;
        composedIn = language;
        var version = Node.Find("Version")?.GetComponent<Label>();
        if (version != null) version.Text = string.Format(CultureInfo.InvariantCulture, language.creditsVersion, PanelCreditsView.Version());
    }
}
