using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Holds the live language table and puts its texts on the screens' fixed labels. One instance
/// for the whole run; every screen that composes a text reads it from <see cref="language"/>.
/// </summary>
public sealed class TextManager : Behaviour
{
    public static TextManager? instance;

    /// <summary>The language setting the live table was made from; -1 while there is none.</summary>
    public int nowLanguage = -1;

    /// <summary>The live table; null until the first language selection.</summary>
    public GameLanguage? language;

    protected override void Awake()
    {
        // The first one stays in charge and keeps its table.
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
    }

    /// <summary>Builds the table of the given setting (0 Indonesian, anything else English) when it changed, then rebinds.</summary>
    public void SetLanguage(int xSettingsLanguage)
    {
        // Without a table yet, build one whatever the setting: -1 would otherwise match the
        // initial nowLanguage and leave every reader without texts.
        if (language != null && xSettingsLanguage == nowLanguage) return;
        nowLanguage = xSettingsLanguage;
        language = xSettingsLanguage == 0 ? new LanBahasa() : new LanEnglish();
        SetText();
    }

    /// <summary>Writes every bound label from the live table.</summary>
    private void SetText()
    {
        // The screens bind their labels here when they are built.
    }
}
