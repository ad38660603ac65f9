using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>Finds a sans-serif font file on the machine: fontconfig first, then the usual folders.</summary>
public static class FontFinder
{
    static readonly string[] LinuxRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };

    static readonly string[] LinuxBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    };

    static readonly string[] MacRegular =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Geneva.ttf",
    };

    static readonly string[] MacBold =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>Font files worth trying, best first; only files that exist and that the loader reads (.ttf, .otf).</summary>
    public static List<string> Candidates(bool bold)
    {
        var list = new List<string>();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FontConfigMatch(bold ? "sans-serif:bold" : "sans-serif");
            if (matched != null) list.Add(matched);
            list.AddRange(bold ? LinuxBold : LinuxRegular);
        }
        else if (OperatingSystem.IsWindows())
        {
            string folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var name in bold ? new[] { "segoeuib.ttf", "arialbd.ttf" } : new[] { "segoeui.ttf", "arial.ttf" })
                list.Add(Path.Combine(folder, name));
        }
        else if (OperatingSystem.IsMacOS())
        {
            list.AddRange(bold ? MacBold : MacRegular);
        }
        return list.Where(IsLoadable).Distinct(StringComparer.Ordinal).ToList();
    }

    static bool IsLoadable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    /// <summary>
    /// The code points a font file has glyphs for, as fontconfig reads it; null where fontconfig is
    /// missing or cannot say (the file is then taken to have what it is asked for).
    /// </summary>
    public static CodepointRanges? Coverage(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? charset = FontConfig("fc-query", "-f", "%{charset}", path);
        return charset == null ? null : CodepointRanges.Parse(charset);
    }

    /// <summary>
    /// A font file the system would draw these code points with, as fontconfig picks it for a
    /// sans-serif text; null where there is no fontconfig or it names no loadable file.
    /// </summary>
    public static string? FallbackFor(IEnumerable<int> codepoints, bool bold)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string wanted = string.Join(" ", codepoints.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        if (wanted.Length == 0) return null;
        string? path = FontConfig("fc-match", "-f", "%{file}", (bold ? "sans-serif:bold" : "sans-serif") + ":charset=" + wanted);
        return path != null && IsLoadable(path) ? path : null;
    }

    static string? FontConfigMatch(string pattern) => FontConfig("fc-match", "-f", "%{file}", pattern);

    /// <summary>Runs one of fontconfig's tools and gives its output; null when it is missing, slow, silent or failed.</summary>
    static string? FontConfig(string tool, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return null;
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            string text = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or ExternalException)
        {
            return null;
        }
    }
}

/// <summary>A set of code points as sorted ranges, as fontconfig writes a font's charset ("20-7e a0-2e9 2f3").</summary>
public sealed class CodepointRanges
{
    readonly (int First, int Last)[] ranges;

    CodepointRanges((int, int)[] ranges) { this.ranges = ranges; }

    /// <summary>Reads fontconfig's notation; parts it cannot read are left out.</summary>
    public static CodepointRanges Parse(string text)
    {
        var list = new List<(int, int)>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            string first = dash < 0 ? part : part[..dash], last = dash < 0 ? part : part[(dash + 1)..];
            if (int.TryParse(first, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int a)
                && int.TryParse(last, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out int b) && a <= b)
                list.Add((a, b));
        }
        list.Sort();
        return new CodepointRanges(list.ToArray());
    }

    public bool Contains(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < ranges[mid].First) hi = mid - 1;
            else if (codepoint > ranges[mid].Last) lo = mid + 1;
            else return true;
        }
        return false;
    }
}
