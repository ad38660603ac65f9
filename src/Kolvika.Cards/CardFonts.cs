/*
 * Finds one regular and one bold typeface that can draw Latin text and keeps them for the life of
 * the process. The first use of Regular or Bold starts Find, which asks the font manager for each
 * family in turn, then tries font files, and ends with Skia's default. HasLatin decides whether a
 * candidate is accepted.
 */
using SkiaSharp;

namespace Kolvika.Cards;

/// <summary>
/// The sans-serif faces found on the machine, through the system's font manager (fontconfig on Linux)
/// or the usual font files; Skia's default face where none is found, so a drawing never fails for a font.
/// </summary>
public static class CardFonts
{
    /// <summary>
    /// In order of preference: the first family with the needed glyphs wins.
    /// </summary>
    static readonly string[] Families =
    {
        "DejaVu Sans", "Noto Sans", "Liberation Sans", "Segoe UI", "Helvetica Neue", "Helvetica", "Arial", "sans-serif",
    };

    static readonly string[] RegularFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf",
    };

    static readonly string[] BoldFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>
    /// Lazy runs the search once per weight, even with several threads, and hands every caller the
    /// same object. Callers must therefore not dispose the face.
    /// </summary>
    static readonly Lazy<SKTypeface> regular = new(() => Find(bold: false));
    static readonly Lazy<SKTypeface> bold = new(() => Find(bold: true));

    public static SKTypeface Regular => regular.Value;
    public static SKTypeface Bold => bold.Value;

    /// <summary>Whether a face with real glyphs was found (false: text is drawn with Skia's default face, if any).</summary>
    public static bool Found => HasLatin(Regular);

    static SKTypeface Find(bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        foreach (var family in Families)
        {
            SKTypeface? face = null;
            // An exception from the font manager counts as a family not found, so the search goes
            // on to the next name and then to the files.
            try { face = SKFontManager.Default.MatchFamily(family, style); }
            catch (Exception) { face = null; }
            if (face != null && HasLatin(face)) return face;
            // A rejected face is released here, since no one else holds it.
            face?.Dispose();
        }
        var files = new List<string>(bold ? BoldFiles : RegularFiles);
        if (OperatingSystem.IsWindows())
        {
            string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            // Put in front of the fixed paths, so that on Windows the system's own font folder is
            // searched first.
            files.InsertRange(0, (bold ? new[] { "segoeuib.ttf", "arialbd.ttf" } : new[] { "segoeui.ttf", "arial.ttf" })
                .Select(name => Path.Combine(folder, name)));
        }
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            var face = SKTypeface.FromFile(file);
            if (face != null && HasLatin(face)) return face;
            face?.Dispose();
        }
        // Returned without the glyph check, which is why Found tests the face again.
        return SKTypeface.Default;
    }

    static bool HasLatin(SKTypeface xFace)
    {
        if (xFace.GlyphCount <= 0) return false;
        using var font = new SKFont(xFace);
        // One capital, one small letter and one digit stand for the whole Latin range; a symbol
        // font that lacks any of them is refused.
        return font.ContainsGlyphs("Ag0");
    }
}
