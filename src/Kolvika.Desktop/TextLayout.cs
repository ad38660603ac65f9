using System.Text;

namespace Kolvika.Desktop;

/// <summary>Breaks a label's text into lines: at "\n", and at spaces where it is wrapped to a width.</summary>
public static class TextLayout
{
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
}
