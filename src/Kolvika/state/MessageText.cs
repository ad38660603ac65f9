namespace Kolvika;

/// <summary>How a value the user gave appears in a one-line message.</summary>
public static class MessageText
{
    const int longest = 80;

    /// <summary>The value in quotes; a long one cut short, with its length, so that the line stays one line.</summary>
    public static string Quote(string? xValue)
    {
        string value = (xValue ?? "").ReplaceLineEndings(" ");
        if (value.Length <= longest) return $"'{value}'";
        return $"'{CutShort(value, longest - 20)}' ({value.Length} characters)";
    }

    /// <summary>The first <paramref name="xKeep"/> characters and an ellipsis; one fewer when the last would split a letter outside the basic plane.</summary>
    public static string CutShort(string xValue, int xKeep)
    {
        int cut = xKeep;
        if (char.IsHighSurrogate(xValue[cut - 1])) cut--;
        return xValue[..cut] + "…";
    }

    /// <summary>A system message on one line, with every copy of the value given replaced by its cut form.</summary>
    public static string Scrub(string xMessage, string? xValue)
    {
        string line = xMessage.ReplaceLineEndings(" ").Trim();
        if (!string.IsNullOrEmpty(xValue) && xValue.Length > longest)
        {
            string full = xValue;
            try { full = Path.GetFullPath(xValue); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
            foreach (string copy in new[] { full, xValue })
            {
                line = line.Replace("'" + copy + "'", "it", StringComparison.Ordinal);
                line = line.Replace(copy, "it", StringComparison.Ordinal);
            }
        }
        return line;
    }
}
