using System.Diagnostics;

namespace Kolvika.Desktop;

/// <summary>Opens web links in the user's browser without a shell; anything else is refused.</summary>
public static class UrlOpener
{
    const string InstagramUser = "instagram://user?username=";

    /// <summary>
    /// The link to hand to the browser, or null when it is not an absolute http or https link.
    /// The app's own Instagram link becomes the account's web page: a desktop has no Instagram app.
    /// </summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (url.StartsWith(InstagramUser, StringComparison.Ordinal))
        {
            string name = url[InstagramUser.Length..];
            bool plain = name.Length is > 0 and <= 30 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_');
            return plain ? "https://www.instagram.com/" + name + "/" : null;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>The program and its arguments that open a link on this system.</summary>
    public static (string Program, string[] Arguments) Command(string acceptedUrl)
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", new[] { "url.dll,FileProtocolHandler", acceptedUrl });
        if (OperatingSystem.IsMacOS()) return ("open", new[] { acceptedUrl });
        return ("xdg-open", new[] { acceptedUrl });
    }

    public static bool Open(string url)
    {
        var accepted = Accept(url);
        if (accepted == null) return false;
        var (program, arguments) = Command(accepted);
        return Start(program, arguments);
    }

    /// <summary>Shows an existing folder in the file manager; the path goes as one argument, never through a shell.</summary>
    public static bool OpenFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) || !Directory.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return Start("explorer.exe", new[] { path });
        if (OperatingSystem.IsMacOS()) return Start("open", new[] { path });
        return Start("xdg-open", new[] { path });
    }

    static bool Start(string program, string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            var process = new Process { StartInfo = info, EnableRaisingEvents = true };
            // Drain the opener's output so nothing reaches our console and it never blocks on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.Exited += (_, _) => process.Dispose();
            if (!process.Start()) return false;
            process.StandardInput.Close();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
