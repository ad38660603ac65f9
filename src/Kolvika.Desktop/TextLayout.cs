using System.Text;

namespace Kolvika.Desktop;

/// <summary>Breaks a label's text into lines: at "\n", and at spaces where it is wrapped to a width.</summary>
public static class TextLayout
{
    /// <summary>
    /// The size a label is drawn at: its own, or for one that shrinks to fit and runs past the width,
    /// the size at which its widest line (measured by <paramref name="widestAt"/>) just fits, down to
    /// its smallest share.
    /// </summary>
    public static float FittedSize(Kolvika.Engine.Label label, float width, Func<float, float> widestAt)
    {
        float size = label.FontSize;
        if (!label.ShrinkToFit || label.Wrap || width <= 0) return size;
        float smallest = size * Kolvika.Engine.Label.SmallestShrink;
        float widest = widestAt(size);
        return widest <= width ? size : MathF.Max(smallest, size * width / widest * 0.99f);
    }

    public static List<string> Lines(string text, bool wrap, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0) lines.Add(line.ToString());
                line.Clear();
                // A word wider than the line is broken between letters.
                foreach (var ch in word)
                {
                    if (line.Length > 0 && measure(line.ToString() + ch) > maxWidth)
                    {
                        lines.Add(line.ToString());
                        line.Clear();
                    }
                    line.Append(ch);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>
    /// A line in the order it is drawn, left to right. A line written only in a right-to-left script
    /// (a name in Hebrew or Arabic, with spaces, digits or marks beside it) is drawn reversed, each
    /// letter keeping its accents; a line that mixes directions stays as it is written.
    /// </summary>
    public static string Visual(string line)
    {
        bool rightToLeft = false;
        foreach (var rune in line.EnumerateRunes())
        {
            if (IsRightToLeft(rune.Value)) rightToLeft = true;
            else if (Rune.IsLetter(rune)) return line;
        }
        if (!rightToLeft) return line;
        var elements = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext())
        {
            // A number keeps its own order inside the reversed line.
            string element = e.GetTextElement();
            if (elements.Count > 0 && IsDigits(element) && IsDigits(elements[^1])) elements[^1] += element;
            else elements.Add(element);
        }
        elements.Reverse();
        return string.Concat(elements);
    }

    static bool IsDigits(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    static bool IsRightToLeft(int c) =>
        c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF;
}
