/*
 * Checks how small files are replaced on disk, first through the running app and then through the
 * data folder's lock. The first test sets up the social profile as a plain file or a link, signs
 * in through the confirm card, and examines what then stands at that path. The second plants a
 * leftover temporary file and expects taking the lock to remove it. Both delete the temporary
 * directory they create.
 */
namespace Kolvika.Tests;

/// <summary>The small files the program replaces whole, as the sharing sign-in writes one.</summary>
public sealed class ReplacedFileTests
{
    const string Login = "Overlays/PanelSocialLogin";

    [Theory]
    [InlineData("private file")]
    [InlineData("link to a file")]
    [InlineData("link to a device")]
    public void TheSharingProfileIsReplacedLikeTheRecordKeepingItsPermissionsAndLinks(string xKind)
    {
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Directory.CreateTempSubdirectory("kolvika-linked-").FullName;
        string real = Path.Combine(elsewhere, "profile.json");
        const UnixFileMode privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            // Set by the prepare callback, which has to run before the assertions below use the
            // path.
            string? path = null;
            using var app = new AppHarness(xStart: false, xPrepare: dir =>
            {
                path = Path.Combine(dir, DesktopSocialClient.FileName);
                if (xKind == "link to a device") File.CreateSymbolicLink(path, "/dev/null");
                else
                {
                    File.WriteAllText(xKind == "private file" ? path : real, "{}");
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(xKind == "private file" ? path : real, privateMode);
                    if (xKind == "link to a file") File.CreateSymbolicLink(path, real);
                }
            });
            app.services.AccountFullName = "Budi Santoso";
            app.host.Step(2);
            FacebookGameManager.instance!.CallFBLogin(null);
            app.host.Step(2);
            app.host.ClickOrFail(Login + "/Card/BtConfirm");
            app.Settle();
            Assert.True(FacebookGameManager.instance.client.IsLoggedIn);

            var info = new FileInfo(path!);
            // A device is never written through: the link gives way to the file.
            string written = xKind == "link to a file" ? real : path!;
            // LinkTarget is null for anything that is not a link, so null in the device case means
            // the link itself was replaced, while a link to a file must still point at its target.
            Assert.Equal(xKind == "link to a file" ? real : null, info.LinkTarget);
            Assert.Contains("\"name\": \"Budi Santoso\"", File.ReadAllText(written));
            if (xKind != "link to a device") Assert.Equal(privateMode, File.GetUnixFileMode(written));
            else Assert.Equal(0, new FileInfo("/dev/null").Length);
            Assert.Empty(Directory.GetFiles(app.dataDir, "*.tmp"));
            // The file written may lie in either directory, so leftovers are looked for in both.
            Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }

    [Theory]
    [InlineData("games-server.json")]
    [InlineData("socialProfile.json")]
    [InlineData("playerInfo.dat")]
    public void TheFolderLockClearsTheTemporaryFileAKilledRunLeftOfEachReplacedFile(string xFile)
    {
        var dir = Directory.CreateTempSubdirectory("kolvika-lock-").FullName;
        try
        {
            // The replaced file's full name comes first, then a suffix; notes.tmp shares only the
            // ending and must survive.
            string left = Path.Combine(dir, xFile + ".4242-0123456789ab.tmp");
            string other = Path.Combine(dir, "notes.tmp");
            File.WriteAllText(left, "{\"token\":\"t\"}");
            File.WriteAllText(other, "x");
            // Declared inside the try, the lock is released before the finally block deletes its
            // directory.
            using var held = DataFolderLock.Acquire(dir);
            Assert.False(held.Busy);
            Assert.False(File.Exists(left));
            Assert.True(File.Exists(other));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
