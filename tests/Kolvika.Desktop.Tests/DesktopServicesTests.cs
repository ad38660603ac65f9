/*
 * Checks that the desktop services answer without a window, that a user's full name is read from
 * passwd text, and that sound calls do not throw.
 */
namespace Kolvika.Desktop.Tests;

public sealed class DesktopServicesTests
{
    [Fact]
    public void ServicesAnswerWithoutAWindow()
    {
        var services = new DesktopServices("/tmp/kolvika-data", audio: null);
        Assert.Equal("/tmp/kolvika-data", services.DataPath);
        Assert.Equal(0f, services.ShakeOffset());
        Assert.Equal(5, services.RandomRange(5, 5));
        // The upper bound is exclusive, so 0 to 3 gives 0, 1 or 2; an empty range such as 5 to 5
        // gives its lower bound.
        for (int i = 0; i < 200; i++) Assert.InRange(services.RandomRange(0, 3), 0, 2);
        services.PlaySound("bipWrong");
        Assert.False(services.QuitRequested);
        services.Quit();
        Assert.True(services.QuitRequested);
        Assert.Equal(DateTimeKind.Utc, services.UtcNow.Kind);
        // No window, no clipboard: nothing fails.
        Assert.False(services.SetClipboardText("https://example.com"));
        Assert.NotNull(services.AccountFullName);
    }

    /// <summary>
    /// The user name must match whole: "budi" does not find "budiman". An empty comment or a broken
    /// line gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("root:x:0:0:root:/root:/bin/bash\nbudi:x:1000:1000:Budi Santoso,,,:/home/budi:/bin/bash\n", "budi", "Budi Santoso")]
    [InlineData("budi:x:1000:1000:  Budi  ,Room 4:/home/budi:/bin/sh\r\n", "budi", "Budi")]
    [InlineData("budi:x:1000:1000::/home/budi:/bin/sh", "budi", "")]
    [InlineData("budiman:x:1000:1000:Budiman:/home/budiman:/bin/sh\n#broken line\n", "budi", "")]
    public void TheAccountsFullNameIsTheFirstPartOfItsPasswdComment(string xPasswd, string xUser, string xName) =>
        Assert.Equal(xName, AccountName.FromPasswd(xPasswd, xUser));

    [Fact]
    public void SoundWorksOrStaysSilentWithoutADevice()
    {
        using var audio = DesktopAudio.Open();
        // There is nothing to assert: the test passes if neither call throws.
        audio.Play("bipWrong");
        audio.Play("no such sound");
    }
}
