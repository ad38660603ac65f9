using SkiaSharp;

namespace Kolvika.Cards;

/// <summary>The drawing steps the card and the reports share: text that fits, wrapped text, cards, chips and the bar chart.</summary>
internal static class Ink
{
    public static SKFont Font(bool xBold, float xSize) => new(xBold ? CardFonts.Bold : CardFonts.Regular, xSize) { Subpixel = true };

    /// <summary>The largest size up to <paramref name="xSize"/> (and not under <paramref name="xMin"/>) at which the text fits the width.</summary>
    public static float FitSize(string xText, bool xBold, float xSize, float xWidth, float xMin = 8f)
    {
        using var font = Font(xBold, xSize);
        float width = font.MeasureText(xText);
        if (width <= xWidth || width <= 0) return xSize;
        return Math.Max(xMin, xSize * xWidth / width * 0.98f);
    }

    /// <summary>Draws one line at its baseline, shrunk to fit the width; returns the size used.</summary>
    public static float Line(SKCanvas xCanvas, string xText, float xX, float xBaseline, float xWidth, bool xBold, float xSize,
        SKColor xColor, SKTextAlign xAlign = SKTextAlign.Left)
    {
        float size = FitSize(xText, xBold, xSize, xWidth);
        using var font = Font(xBold, size);
        using var paint = new SKPaint { Color = xColor, IsAntialias = true };
        float x = xAlign switch { SKTextAlign.Center => xX + xWidth / 2, SKTextAlign.Right => xX + xWidth, _ => xX };
        xCanvas.DrawText(xText, x, xBaseline, xAlign, font, paint);
        return size;
    }

    /// <summary>The text, cut at the end with an ellipsis where even at the given size it is wider than the width.</summary>
    public static string Ellipsize(string xText, bool xBold, float xSize, float xWidth)
    {
        using var font = Font(xBold, xSize);
        if (font.MeasureText(xText) <= xWidth) return xText;
        int take = xText.Length;
        while (take > 1 && font.MeasureText(xText[..take] + "…") > xWidth) take--;
        return xText[..take].TrimEnd() + "…";
    }

    /// <summary>Breaks a text into lines no wider than the width, at spaces (and at any character where a word alone is too wide).</summary>
    public static List<string> Wrap(string xText, bool xBold, float xSize, float xWidth)
    {
        using var font = Font(xBold, xSize);
        var lines = new List<string>();
        foreach (var paragraph in xText.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string current = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tried = current.Length == 0 ? word : current + " " + word;
                if (font.MeasureText(tried) <= xWidth) { current = tried; continue; }
                if (current.Length > 0) lines.Add(current);
                current = word;
                while (current.Length > 1 && font.MeasureText(current) > xWidth)
                {
                    int take = current.Length - 1;
                    while (take > 1 && font.MeasureText(current.AsSpan(0, take)) > xWidth) take--;
                    lines.Add(current[..take]);
                    current = current[take..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Draws wrapped text from the top; returns the height used.</summary>
    public static float Paragraph(SKCanvas xCanvas, string xText, float xX, float xTop, float xWidth, bool xBold, float xSize,
        SKColor xColor, float xLineHeight = 1.35f)
    {
        var lines = Wrap(xText, xBold, xSize, xWidth);
        using var font = Font(xBold, xSize);
        using var paint = new SKPaint { Color = xColor, IsAntialias = true };
        float step = xSize * xLineHeight;
        float baseline = xTop + xSize;
        foreach (var line in lines)
        {
            xCanvas.DrawText(line, xX, baseline, SKTextAlign.Left, font, paint);
            baseline += step;
        }
        return lines.Count * step;
    }

    public static float ParagraphHeight(string xText, bool xBold, float xSize, float xWidth, float xLineHeight = 1.35f) =>
        Wrap(xText, xBold, xSize, xWidth).Count * xSize * xLineHeight;

    /// <summary>A white card with the look's soft shadow two units below.</summary>
    public static void CardBox(SKCanvas xCanvas, SKRect xRect, float xRadius = 12f, float xShadowOffset = 2f)
    {
        using var shadow = new SKPaint { Color = Palette.Shadow, IsAntialias = true };
        var below = xRect;
        below.Offset(0, xShadowOffset);
        xCanvas.DrawRoundRect(below, xRadius, xRadius, shadow);
        Fill(xCanvas, xRect, Palette.Card, xRadius);
    }

    public static void Fill(SKCanvas xCanvas, SKRect xRect, SKColor xColor, float xRadius = 0f)
    {
        using var paint = new SKPaint { Color = xColor, IsAntialias = true };
        if (xRadius > 0) xCanvas.DrawRoundRect(xRect, xRadius, xRadius, paint);
        else xCanvas.DrawRect(xRect, paint);
    }

    /// <summary>A class chip: white words on the class colour; returns its width.</summary>
    public static float Chip(SKCanvas xCanvas, string xText, float xX, float xTop, float xHeight, ScoreClass xClass, float xMaxWidth)
    {
        float size = xHeight * 0.58f;
        float pad = xHeight * 0.45f;
        size = FitSize(xText, true, size, xMaxWidth - 2 * pad);
        using var font = Font(true, size);
        float width = Math.Min(xMaxWidth, font.MeasureText(xText) + 2 * pad);
        Fill(xCanvas, new SKRect(xX, xTop, xX + width, xTop + xHeight), Palette.ClassColor(xClass), xHeight / 2);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        font.GetFontMetrics(out var metrics);
        float baseline = xTop + xHeight / 2 - (metrics.Ascent + metrics.Descent) / 2;
        xCanvas.DrawText(xText, xX + width / 2, baseline, SKTextAlign.Center, font, paint);
        return width;
    }

    /// <summary>
    /// The result chart: each slice a bar of its correct part (green, below) and wrong part (red, above), four
    /// value-axis steps at the left, slice ends under the bars where they have room.
    /// </summary>
    public static void BarChart(SKCanvas xCanvas, SKRect xArea, IReadOnlyList<ChartBar> xBars, float xTextSize)
    {
        using var font = Font(false, xTextSize);
        using var textPaint = new SKPaint { Color = Palette.TextSecondary, IsAntialias = true };
        using var gridPaint = new SKPaint { Color = Palette.Outline, StrokeWidth = 1, IsAntialias = true };
        int max = 0;
        foreach (var bar in xBars) max = Math.Max(max, bar.Correct + bar.Wrong);
        int step = AxisStep(max);
        var plot = PlotArea(xArea, xBars, xTextSize, out int top);
        int steps = top / step;

        for (int i = 0; i <= steps; i++)
        {
            float y = plot.Bottom - plot.Height * i * step / top;
            xCanvas.DrawLine(plot.Left, y, plot.Right, y, gridPaint);
            if (i == 0) continue;
            xCanvas.DrawText((step * i).ToString(System.Globalization.CultureInfo.InvariantCulture), plot.Left - xTextSize * 0.3f,
                y + xTextSize * 0.35f, SKTextAlign.Right, font, textPaint);
        }
        if (xBars.Count == 0) return;

        float slot = plot.Width / xBars.Count;
        float barWidth = Math.Clamp(slot * 0.7f, 1f, 40f);
        using var green = new SKPaint { Color = Palette.Green, IsAntialias = true };
        using var red = new SKPaint { Color = Palette.Red, IsAntialias = true };
        float labelWidth = font.MeasureText("00:00") * 1.3f;
        int labelEvery = Math.Max(1, (int)Math.Ceiling(labelWidth / slot));
        for (int i = 0; i < xBars.Count; i++)
        {
            var bar = xBars[i];
            float x = plot.Left + slot * i + (slot - barWidth) / 2;
            float correctHeight = plot.Height * bar.Correct / top;
            float wrongHeight = plot.Height * bar.Wrong / top;
            float radius = Math.Min(3f, barWidth / 3);
            if (bar.Correct > 0) xCanvas.DrawRoundRect(new SKRect(x, plot.Bottom - correctHeight, x + barWidth, plot.Bottom), radius, radius, green);
            if (bar.Wrong > 0)
                xCanvas.DrawRoundRect(new SKRect(x, plot.Bottom - correctHeight - wrongHeight, x + barWidth, plot.Bottom - correctHeight), radius, radius, red);
            if ((i + 1) % labelEvery == 0)
                xCanvas.DrawText(bar.Label, x + barWidth / 2, plot.Bottom + xTextSize * 1.3f, SKTextAlign.Center, font, textPaint);
        }
    }

    /// <summary>Where the bars of <see cref="BarChart"/> stand within its area, and the value at the top of its axis.</summary>
    public static SKRect PlotArea(SKRect xArea, IReadOnlyList<ChartBar> xBars, float xTextSize, out int xTop)
    {
        int max = 0;
        foreach (var bar in xBars) max = Math.Max(max, bar.Correct + bar.Wrong);
        // The axis ends at the first whole step at or above the tallest bar.
        int step = AxisStep(max);
        xTop = Math.Max(step * Math.Max(1, (max + step - 1) / step), 1);
        using var font = Font(false, xTextSize);
        float axisWidth = font.MeasureText(xTop.ToString(System.Globalization.CultureInfo.InvariantCulture)) + xTextSize * 0.6f;
        return new SKRect(xArea.Left + axisWidth, xArea.Top + xTextSize * 0.6f, xArea.Right, xArea.Bottom - xTextSize * 1.6f);
    }

    /// <summary>A whole, round step so that four steps cover the maximum (1, 2, 5 times a power of ten).</summary>
    public static int AxisStep(int xMax)
    {
        if (xMax <= 4) return 1;
        double raw = xMax / 4.0;
        double power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in new[] { 1, 2, 5, 10 })
            if (m * power >= raw) return (int)(m * power);
        return (int)(10 * power);
    }
}
