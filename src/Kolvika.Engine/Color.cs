/*
 * Keeps a colour as an immutable value, so parsing, fading and blending each return a new one.
 */
using System.Globalization;

namespace Kolvika.Engine;

/// <summary>An RGBA colour with 8-bit channels.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading # is optional, and six digits give an opaque colour: "FF8000" becomes 255,
        // 128, 0, 255.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        byte Part(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(Part(0), Part(2), Part(4), s.Length == 8 ? Part(6) : (byte)255);
    }

    /// <summary>
    /// Scales 0..1 to a byte, clamping what falls outside: 0.5 gives 127.5, rounded to 128.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without this limit a channel could pass its two ends and wrap in the byte cast.
        t = Math.Clamp(t, 0f, 1f);
        byte L(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Color(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }
}
