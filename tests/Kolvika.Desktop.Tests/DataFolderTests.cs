/*
 * Checks how the data folder's path is chosen and how a folder that cannot be made is reported.
 * Resolve takes the platform, the environment lookup and the base folders as arguments, so no real
 * setting is touched.
 */
namespace Kolvika.Desktop.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME counts as unset, and off Linux the variable is ignored.
    /// </summary>
    [Theory]
    [InlineData(null, true, "/x/data", "/x/data/Kolvika")]
    [InlineData(null, true, null, "/home/u/.local/share/Kolvika")]
    [InlineData(null, true, "relative/path", "/home/u/.local/share/Kolvika")]
    [InlineData(null, false, "/x/data", "/appdata/local/Kolvika")]
    [InlineData("/tmp/mine/", true, "/x/data", "/tmp/mine")]
    public void TheOptionWinsElseThePlatformsPlace(string? option, bool linux, string? xdg, string expected)
    {
        string path = DataFolder.Resolve(option, linux, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/u", "/appdata/local");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void RelativeOptionIsTakenFromTheCurrentFolder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "d"), DataFolder.Resolve("d", true, _ => null, "/h", "/a"));
    }

    [Fact]
    public void AnUnusableFolderIsOneLineNotACrash()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Nothing can be created below a regular file, whatever rights the test runs with.
            Assert.False(DesktopServices.TryCreateDataFolder(Path.Combine(file, "sub"), out var error));
            Assert.StartsWith("kolvika: cannot use the data folder", error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error!);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
