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
        for (int i = 0; i < 200; i++) Assert.InRange(services.RandomRange(0, 3), 0, 2);
        services.PlaySound("bipWrong");
        Assert.False(services.QuitRequested);
        services.Quit();
        Assert.True(services.QuitRequested);
        Assert.Equal(DateTimeKind.Utc, services.UtcNow.Kind);
    }

    [Fact]
    public void SoundWorksOrStaysSilentWithoutADevice()
    {
        using var audio = DesktopAudio.Open();
        audio.Play("bipWrong");
        audio.Play("no such sound");
    }
}
