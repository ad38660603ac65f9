using System.Text;

namespace Kolvika.Server;

/// <summary>What a display name and a password must be.</summary>
public static class AccountRules
{
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    /// <summary>The name as stored (trimmed), or why it cannot be one.</summary>
    public static (string? name, string? error) CheckName(string? xName)
    {
        var name = (xName ?? "").Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) return (null, "a display name is needed");
        if (name.Length > MaxNameLength) return (null, $"a display name has at most {MaxNameLength} characters");
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.PrivateUse or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.OtherNotAssigned)
                return (null, "a display name holds only visible characters and spaces");
        }
        return (name, null);
    }

    /// <summary>Names that differ only in case or in how a character is composed are one name.</summary>
    public static string Key(string xName) => xName.Normalize(NormalizationForm.FormKC).ToUpperInvariant();

    public static string? CheckPassword(string? xPassword)
    {
        if (xPassword == null || xPassword.Length < MinPasswordLength) return $"a password has at least {MinPasswordLength} characters";
        if (xPassword.Length > MaxPasswordLength) return $"a password has at most {MaxPasswordLength} characters";
        return null;
    }
}
