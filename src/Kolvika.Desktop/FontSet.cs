using System.Text;
using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>
/// The regular and bold faces, each rasterised at a few sizes so that text is drawn from the
/// atlas nearest its size on screen and stays sharp; Raylib's own font when no file loads.
/// A text with letters beyond the atlases (a name in Hebrew, an emoji) adds them: to the main
/// face's atlases where its file has them, else to those of a fallback face that the system's
/// fontconfig names for them.
/// </summary>
public sealed class FontSet : IDisposable
{
    static readonly int[] TierPixels = { 24, 48, 96 };
    const int MaxPixels = 160;
    // Letters added beyond the first atlases, per style: enough for any leaderboard of names, and
    // a bound on the atlases' size.
    const int MaxAddedCodepoints = 1024;
    // Fallback faces tried for one text's missing letters.
    const int MaxFallbackRounds = 3;

    /// <summary>One font file and its atlases, one per size tier, holding the code points it was asked for.</summary>
    sealed class Face
    {
        public required byte[] Data;
        public required string Type;
        public required string Path;
        /// <summary>What the file has glyphs for; null when that is not known.</summary>
        public CodepointRanges? Coverage;
        public readonly SortedSet<int> Codepoints = new();
        public readonly List<Font> Tiers = new();
        public bool Dirty;

        public bool Has(int codepoint) => Coverage?.Contains(codepoint) ?? false;
    }

    /// <summary>The faces of one style, the main one first, and which face draws each letter met so far.</summary>
    sealed class Style
    {
        public readonly List<Face> Faces = new();
        public readonly Dictionary<int, int> FaceOf = new();
        public readonly bool Bold;
        public int Added;

        public Style(bool bold) { Bold = bold; }
    }

    Style regular = new(false), bold = new(true);
    readonly float dpiScale;
    readonly List<Font> builtIn = new();

    FontSet(float dpiScale) { this.dpiScale = dpiScale; }

    /// <summary>True when no system font loaded and Raylib's built-in font is used.</summary>
    public bool IsFallback { get; private set; }

    /// <summary>Changes whenever an atlas is made anew: text laid out before must be laid out again.</summary>
    public int Generation { get; private set; }

    /// <summary>Loads the faces for a screen of the given pixel density; never fails.</summary>
    public static FontSet Load(float dpiScale)
    {
        var set = new FontSet(dpiScale);
        var codepoints = Codepoints();
        var main = set.LoadMain(FontFinder.Candidates(bold: false), codepoints);
        if (main == null) return BuiltIn();
        set.regular.Faces.Add(main);
        var boldMain = set.LoadMain(FontFinder.Candidates(bold: true), codepoints);
        if (boldMain == null) set.bold = set.regular;
        else set.bold.Faces.Add(boldMain);
        return set;
    }

    /// <summary>Only Raylib's own font: what the program falls back to on a machine without usable fonts.</summary>
    public static FontSet BuiltIn()
    {
        var set = new FontSet(1f) { IsFallback = true };
        set.builtIn.Add(Raylib.GetFontDefault());
        return set;
    }

    /// <summary>The size tier whose atlas best fits text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public int Tier(bool isBold, float pixelSize)
    {
        if (IsFallback) return 0;
        var tiers = (isBold ? bold : regular).Faces[0].Tiers;
        for (int i = 0; i < tiers.Count; i++) if (tiers[i].BaseSize >= pixelSize * 0.95f) return i;
        return tiers.Count - 1;
    }

    /// <summary>The main face's atlas that best fits text drawn <paramref name="pixelSize"/> pixels high.</summary>
    public Font Pick(bool isBold, float pixelSize) =>
        IsFallback ? builtIn[0] : (isBold ? bold : regular).Faces[0].Tiers[Tier(isBold, pixelSize)];

    /// <summary>Letter spacing in font units: the built-in font needs some, real fonts carry their own.</summary>
    public float Spacing(float fontSize) => IsFallback ? fontSize / 10f : 0f;

    /// <summary>
    /// A line cut into pieces that one face each draws, in order, with the atlas of the tier.
    /// Call <see cref="Prepare"/> with the text first, so that every letter has its face.
    /// </summary>
    public List<(Font Font, string Text)> Runs(string line, bool isBold, int tier)
    {
        var runs = new List<(Font, string)>(1);
        if (IsFallback)
        {
            runs.Add((builtIn[0], line));
            return runs;
        }
        var style = isBold ? bold : regular;
        int start = 0, face = -1;
        for (int i = 0; i < line.Length;)
        {
            // A lone surrogate is one replacement character, as the UTF-8 handed to Raylib has it.
            Rune.DecodeFromUtf16(line.AsSpan(i), out var rune, out int length);
            int of = style.FaceOf.TryGetValue(rune.Value, out int f) ? f : 0;
            if (face >= 0 && of != face)
            {
                runs.Add((style.Faces[face].Tiers[Math.Min(tier, style.Faces[face].Tiers.Count - 1)], line[start..i]));
                start = i;
            }
            face = of;
            i += Math.Max(1, length);
        }
        if (face < 0) face = 0;
        runs.Add((style.Faces[face].Tiers[Math.Min(tier, style.Faces[face].Tiers.Count - 1)], line[start..]));
        return runs;
    }

    /// <summary>
    /// Makes sure every letter of the text has a face that draws it: the main face where its file
    /// has the glyph, else a fallback face; a letter no face has is left to the main face. Atlases
    /// that gained letters are made anew (which changes <see cref="Generation"/>).
    /// </summary>
    public void Prepare(string text, bool isBold)
    {
        if (IsFallback) return;
        var style = isBold ? bold : regular;
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 32 || style.FaceOf.ContainsKey(c)) continue;
            if (style.Faces[0].Codepoints.Contains(c)) { style.FaceOf[c] = 0; continue; }
            if (style.Added >= MaxAddedCodepoints) continue;
            int found = style.Faces.FindIndex(f => f.Has(c));
            // A main face whose glyphs are not known is asked for everything: it draws what it has.
            if (found < 0 && style.Faces[0].Coverage == null) found = 0;
            if (found >= 0) Assign(style, c, found);
            else if (!(missing ??= new()).Contains(c)) missing.Add(c);
        }
        for (int round = 0; missing is { Count: > 0 } && round < MaxFallbackRounds; round++)
        {
            var face = FallbackFace(style, missing);
            if (face == null) break;
            int index = style.Faces.IndexOf(face);
            foreach (int c in missing.Where(face.Has).ToList())
            {
                Assign(style, c, index);
                missing.Remove(c);
            }
        }
        // What no face has: the main face's empty glyph, rather than a question mark.
        foreach (int c in missing ?? []) Assign(style, c, 0);
        Rebuild(style);
    }

    /// <summary>
    /// Gives a letter its face, with the rest of its block of 128 that the face has: the other letters
    /// of a name in that script then need no new atlases.
    /// </summary>
    static void Assign(Style style, int codepoint, int face)
    {
        var owner = style.Faces[face];
        int first = Math.Max(32, codepoint & ~0x7F), last = codepoint | 0x7F;
        for (int c = first; c <= last; c++)
        {
            if (c != codepoint && (!owner.Has(c) || style.FaceOf.ContainsKey(c) || style.Faces[0].Codepoints.Contains(c))) continue;
            style.FaceOf[c] = face;
            if (owner.Codepoints.Add(c)) owner.Dirty = true;
            style.Added++;
        }
    }

    /// <summary>The face fontconfig names for the letters, loaded when new; null when none has any of them.</summary>
    Face? FallbackFace(Style style, List<int> codepoints)
    {
        string? path = FontFinder.FallbackFor(codepoints, style.Bold);
        if (path == null) return null;
        var known = style.Faces.Find(f => f.Path == path);
        if (known != null) return codepoints.Any(known.Has) ? known : null;
        var coverage = FontFinder.Coverage(path);
        if (coverage == null || !codepoints.Any(coverage.Contains)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var face = new Face { Data = data, Type = Path.GetExtension(path).ToLowerInvariant(), Path = path, Coverage = coverage };
        // A fallback draws only what it is asked for; its atlases are made when the letters are assigned.
        face.Codepoints.Add(' ');
        style.Faces.Add(face);
        return face;
    }

    /// <summary>Makes the atlases of faces that gained letters anew; a face whose file will not load keeps its old atlases.</summary>
    void Rebuild(Style style)
    {
        bool any = false;
        foreach (var face in style.Faces)
        {
            if (!face.Dirty) continue;
            face.Dirty = false;
            // Text already queued for this frame may still use the old atlases.
            if (!any) Rlgl.DrawRenderBatchActive();
            any = true;
            var tiers = LoadTiers(face.Data, face.Type, face.Codepoints.ToArray());
            if (tiers == null)
            {
                if (face.Tiers.Count == 0) face.Tiers.AddRange(style.Faces[0].Tiers);
                continue;
            }
            foreach (var old in face.Tiers) if (!IsShared(old, face, style)) Raylib.UnloadFont(old);
            face.Tiers.Clear();
            face.Tiers.AddRange(tiers);
        }
        if (any) Generation++;
    }

    // A fallback face that never loaded borrows the main face's atlases.
    static bool IsShared(Font font, Face owner, Style style) =>
        style.Faces.Any(f => f != owner && f.Tiers.Any(t => t.Texture.Id == font.Texture.Id));

    Face? LoadMain(List<string> candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            string type = Path.GetExtension(path).ToLowerInvariant();
            var tiers = LoadTiers(data, type, codepoints);
            if (tiers == null) continue;
            var face = new Face { Data = data, Type = type, Path = path, Coverage = FontFinder.Coverage(path) };
            foreach (int c in codepoints) face.Codepoints.Add(c);
            face.Tiers.AddRange(tiers);
            return face;
        }
        return null;
    }

    /// <summary>One atlas per size tier with the code points; null when the file does not load.</summary>
    List<Font>? LoadTiers(byte[] data, string type, int[] codepoints)
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        var tiers = new List<Font>();
        foreach (int tier in TierPixels)
        {
            int pixels = Math.Min(MaxPixels, (int)MathF.Round(tier * Math.Max(1f, dpiScale)));
            var font = Raylib.LoadFontFromMemory(type, data, pixels, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == defaultId || font.GlyphCount == 0)
            {
                foreach (var f in tiers) Raylib.UnloadFont(f);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            tiers.Add(font);
        }
        return tiers;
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
        var unloaded = new HashSet<uint>();
        foreach (var style in new[] { regular, bold })
            foreach (var face in style.Faces)
                foreach (var font in face.Tiers)
                    if (unloaded.Add(font.Texture.Id)) Raylib.UnloadFont(font);
        regular.Faces.Clear();
        bold.Faces.Clear();
        builtIn.Clear();
    }
}
