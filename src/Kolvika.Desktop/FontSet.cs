using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>
/// The regular and bold faces, each rasterised at a few sizes so that text is drawn from the
/// atlas nearest its size on screen and stays sharp; Raylib's own font when no file loads.
/// </summary>
public sealed class FontSet : IDisposable
{
    static readonly int[] TierPixels = { 24, 48, 96 };
    const int MaxPixels = 160;

    readonly List<Font> regular = new();
    readonly List<Font> bold = new();
    readonly List<Font> owned = new();

    FontSet() { }

    /// <summary>True when no system font loaded and Raylib's built-in font is used.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>Loads the faces for a screen of the given pixel density; never fails.</summary>
    public static FontSet Load(float dpiScale)
    {
        var set = new FontSet();
        var codepoints = Codepoints();
        set.LoadFace(set.regular, FontFinder.Candidates(bold: false), dpiScale, codepoints);
        if (set.regular.Count == 0) return BuiltIn();
        set.LoadFace(set.bold, FontFinder.Candidates(bold: true), dpiScale, codepoints);
        if (set.bold.Count == 0) set.bold.AddRange(set.regular);
        return set;
    }

    /// <summary>Only Raylib's own font: what the program falls back to on a machine without usable fonts.</summary>
    public static FontSet BuiltIn()
    {
        var set = new FontSet { IsFallback = true };
        set.regular.Add(Raylib.GetFontDefault());
        set.bold.Add(Raylib.GetFontDefault());
        return set;
    }

    /// <summary>The face whose atlas best fits text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        var faces = isBold ? bold : regular;
        foreach (var f in faces) if (f.BaseSize >= pixelSize * 0.95f) return f;
        return faces[^1];
    }

    /// <summary>Letter spacing in font units: the built-in font needs some, real fonts carry their own.</summary>
    public float Spacing(float fontSize) => IsFallback ? fontSize / 10f : 0f;

    void LoadFace(List<Font> into, List<string> candidates, float dpiScale, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            string type = Path.GetExtension(path).ToLowerInvariant();
            var defaultId = Raylib.GetFontDefault().Texture.Id;
            foreach (int tier in TierPixels)
            {
                int pixels = Math.Min(MaxPixels, (int)MathF.Round(tier * Math.Max(1f, dpiScale)));
                var font = Raylib.LoadFontFromMemory(type, data, pixels, codepoints, codepoints.Length);
                if (!Raylib.IsFontValid(font) || font.Texture.Id == defaultId || font.GlyphCount == 0)
                {
                    foreach (var f in into) { Raylib.UnloadFont(f); owned.Remove(f); }
                    into.Clear();
                    break;
                }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                into.Add(font);
                owned.Add(font);
            }
            if (into.Count > 0) return;
        }
    }

    /// <summary>Latin-1 and the punctuation a text table is likely to use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x00B7, 0x2713, 0x2717 });
        return list.Distinct().ToArray();
    }

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
        regular.Clear();
        bold.Clear();
    }
}
