using System.Reflection;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Holds the live language table and puts its texts on the screens' fixed labels. One instance
/// for the whole run; every screen that composes a text reads it from <see cref="language"/>.
/// </summary>
public sealed class TextManager : Behaviour
{
    public static TextManager? instance;

    // The scores' class words are read from the live table at the moment they are asked for.
    static TextManager() => StandartAnalytics.classWords = ClassWordsOf;

    static StandartAnalytics.ClassWords? ClassWordsOf(StandartAnalytics.Score xScore)
    {
        var lan = instance?.language;
        if (lan == null) return null;
        return xScore switch
        {
            StandartAnalytics.Score.Panker => new(lan.chartPankerClassLow, lan.chartPankerClassMedium, lan.chartPankerClassHigh),
            StandartAnalytics.Score.Tianker => new(lan.chartTiankerClassLow, lan.chartTiankerClassMedium, lan.chartTiankerClassHigh),
            StandartAnalytics.Score.Janker => new(lan.chartJankerClassLow, lan.chartJankerClassMedium, lan.chartJankerClassHigh),
            _ => new(lan.chartHankerClassLow, lan.chartHankerClassMedium, lan.chartHankerClassHigh),
        };
    }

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

    readonly List<(Label label, string key)> bindings = new();

    static readonly Dictionary<string, FieldInfo> keys = typeof(GameLanguage)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(string))
        .ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The bound labels with their keys, in the order the screens bound them.</summary>
    public IReadOnlyList<(Label label, string key)> Bindings => bindings;

    /// <summary>The text of a key in a table; an unknown key is a fault of the screen that bound it.</summary>
    public static string TextOf(GameLanguage xTable, string xKey) =>
        keys.TryGetValue(xKey, out var field) ? (string?)field.GetValue(xTable) ?? "" : throw new ArgumentException($"no text key {xKey}", nameof(xKey));

    /// <summary>Binds a screen's label to a key; the label shows that key's text from now on.</summary>
    public void AddLabel(Label xLabel, string xKey)
    {
        if (!keys.ContainsKey(xKey)) throw new ArgumentException($"no text key {xKey}", nameof(xKey));
        bindings.Add((xLabel, xKey));
        if (language != null) xLabel.Text = TextOf(language, xKey);
    }

    protected override void Start() => SetLanguage();

    /// <summary>Builds the table of the stored language setting when it changed, then rebinds.</summary>
    public void SetLanguage() => SetLanguage(GameControl.instance?.SettingsLanguage ?? 0);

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
        foreach (var (label, key) in bindings) label.Text = TextOf(language!, key);
    }
}
