using System.Globalization;
using System.Text;

namespace Kolvika.Server;

/// <summary>What a display name and a password must be.</summary>
public static class AccountRules
{
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    /// <summary>The name as stored (composed, trimmed), or why it cannot be one.</summary>
    public static (string? name, string? error) CheckName(string? xName)
    {
        var name = (xName ?? "").Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) return (null, "a display name is needed");
        if (name.Length > MaxNameLength) return (null, $"a display name has at most {MaxNameLength} characters");
        bool carried = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
                or UnicodeCategory.OtherNotAssigned)
                return (null, "a display name holds only visible characters and spaces");
            // A mark joins the character before it: first in a name, it would sit on whatever the board shows before.
            if (IsMark(category) && !carried) return (null, "a display name needs a letter, digit or sign under each accent or mark");
            if (!IsMark(category) && category != UnicodeCategory.SpaceSeparator) carried = true;
        }
        if (!carried) return (null, "a display name needs a letter, digit or sign");
        if (MixesScripts(name.Normalize(NormalizationForm.FormKC)))
            return (null, "a display name does not mix Latin, Cyrillic and Greek letters");
        return (name, null);
    }

    /// <summary>
    /// Names that differ only in case, in how a character is composed or in a compatibility form (fullwidth
    /// letters, a no-break space) are one name: compatibility-composed and case-folded. The fold is written
    /// in capitals, as the keys have always been.
    /// </summary>
    public static string Key(string xName) =>
        xName.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Replace("ß", "ss", StringComparison.Ordinal)
            .ToUpperInvariant().Normalize(NormalizationForm.FormKC);

    public static string? CheckPassword(string? xPassword)
    {
        if (xPassword == null || xPassword.Length < MinPasswordLength) return $"a password has at least {MinPasswordLength} characters";
        if (xPassword.Length > MaxPasswordLength) return $"a password has at most {MaxPasswordLength} characters";
        return null;
    }

    /// <summary>Whether this runtime normalises Unicode at all: without ICU (invariant globalization) it does not.</summary>
    public static bool NormalisesUnicode() => "e\u0301".Normalize(NormalizationForm.FormC) == "\u00e9" && "\uff41".Normalize(NormalizationForm.FormKC) == "a";

    static bool IsMark(UnicodeCategory xCategory) =>
        xCategory is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    enum Script { Other, Latin, Greek, Cyrillic }

    // Letters of these three scripts look alike ("a" and Cyrillic "а", "o" and Greek "ο"): a name holds one of them.
    static bool MixesScripts(string xName)
    {
        var seen = Script.Other;
        foreach (var rune in xName.EnumerateRunes())
        {
            if (!Rune.IsLetter(rune)) continue;
            var script = ScriptOf(rune.Value);
            if (script == Script.Other) continue;
            if (seen != Script.Other && seen != script) return true;
            seen = script;
        }
        return false;
    }

    static Script ScriptOf(int xCode) => xCode switch
    {
        <= 0x007A or 0x00AA or 0x00BA or (>= 0x00C0 and <= 0x02AF) or (>= 0x1D00 and <= 0x1D7F) or (>= 0x1E00 and <= 0x1EFF)
            or (>= 0x2C60 and <= 0x2C7F) or (>= 0xA720 and <= 0xA7FF) or (>= 0xAB30 and <= 0xAB6F) => Script.Latin,
        (>= 0x0370 and <= 0x03FF) or (>= 0x1F00 and <= 0x1FFF) => Script.Greek,
        (>= 0x0400 and <= 0x052F) or (>= 0x1C80 and <= 0x1C8F) or (>= 0x2DE0 and <= 0x2DFF) or (>= 0xA640 and <= 0xA69F) => Script.Cyrillic,
        _ => Script.Other,
    };
}
