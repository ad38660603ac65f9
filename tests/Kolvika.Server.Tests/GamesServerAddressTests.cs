namespace Kolvika.Server.Tests;

public sealed class GamesServerAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080/")]
    [InlineData("https://games.example.org", "https://games.example.org/")]
    [InlineData("https://example.org/kolvika", "https://example.org/kolvika/")]
    [InlineData("http://games.example.org", null)]
    [InlineData("http://192.168.1.10:5080", null)]
    [InlineData("ftp://games.example.org", null)]
    [InlineData("games.example.org", null)]
    [InlineData("https://user:secret@games.example.org", null)]
    [InlineData("https://games.example.org/?x=1", null)]
    public void Addresses_are_http_on_this_computer_or_https(string xGiven, string? xUsed)
    {
        var server = GamesServerSettings.ParseServer(xGiven, out var error);
        Assert.Equal(xUsed, server?.AbsoluteUri);
        Assert.Equal(xUsed == null, error != null);
    }

    [Fact]
    public void The_token_file_is_readable_by_its_owner_only_and_a_new_server_drops_the_old_token()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-token-").FullName;
        try
        {
            var settings = new GamesServerSettings { server = "http://127.0.0.1:5080/", token = "t" };
            Assert.True(settings.Save(folder));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(GamesServerSettings.PathIn(folder)));
            Assert.Equal(new Uri("http://127.0.0.1:5080/"), GamesServerSettings.Remembered(folder));

            using (new HttpGamesClient(new Kolvika.Engine.MainThreadQueue(), new Uri("http://127.0.0.1:5081/"), folder)) { }
            var after = GamesServerSettings.Load(folder);
            Assert.Equal("http://127.0.0.1:5081/", after.server);
            Assert.Null(after.token);

            File.WriteAllText(GamesServerSettings.PathIn(folder), "{ not json");
            Assert.Null(GamesServerSettings.Load(folder).token);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_leftover_half_written_file_does_not_widen_who_may_read_the_token()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("kolvika-token-").FullName;
        try
        {
            // Left by a save that stopped half way, with the permissions of whatever made it.
            var leftover = GamesServerSettings.PathIn(folder) + ".tmp";
            File.WriteAllText(leftover, "{}");
            File.SetUnixFileMode(leftover, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            Assert.True(new GamesServerSettings { server = "http://127.0.0.1:5080/", token = "t" }.Save(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(GamesServerSettings.PathIn(folder)));
            Assert.Equal("t", GamesServerSettings.Load(folder).token);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
