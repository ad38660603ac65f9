using Microsoft.Playwright;

namespace Kolvika.Server.Tests;

/// <summary>
/// The Chromium the pages are tested in: the one KOLVIKA_TEST_CHROMIUM names, else the system's on the PATH
/// (Debian's chromium package). Nothing is downloaded; without one the browser tests are skipped, saying so.
/// </summary>
public static class Chromium
{
    public const string Variable = "KOLVIKA_TEST_CHROMIUM";

    public static readonly string? Path = Find();

    public const string Absent = "no Chromium: install Debian's chromium or set " + Variable;

    static string? Find()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } named) return File.Exists(named) ? named : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = System.IO.Path.Combine(folder, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    public static async Task<(IPlaywright playwright, IBrowser browser)> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = Path, Headless = true });
            return (playwright, browser);
        }
        catch
        {
            playwright.Dispose();
            throw;
        }
    }
}

/// <summary>A browser test: skipped, with the reason in its name, where no Chromium is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute([System.Runtime.CompilerServices.CallerMemberName] string xName = "")
    {
        if (Chromium.Path == null)
        {
            Skip = Chromium.Absent;
            DisplayName = $"{xName} (skipped: {Chromium.Absent})";
        }
    }
}
