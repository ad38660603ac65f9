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

    /// <summary>Asks fontconfig for the file of a pattern; null when fc-match is missing, slow or silent.</summary>
    static string? FontConfigMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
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
            string path = output.GetAwaiter().GetResult().Trim();
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or ExternalException)
        {
            return null;
        }
    }
}
