/*
 * Checks that a headless run takes the user's name and its random ids from HeadlessServices, so a
 * test can fix both through UserName, the seed or a queue of scripted ids.
 */
using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>Headless tests set the machine's facts: the user's name and the random ids.</summary>
public class HeadlessMachineTests
{
    [Fact]
    public void TheComputersOwnGamesSignInAsTheServicesUser()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kolvika-user-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var services = new HeadlessServices(folder) { UserName = "Sari Dewi" };
            var host = new HeadlessHost(services);
            var client = Assert.IsType<LocalGamesClient>(AppScene.DefaultGamesClient(host.Scene));
            Assert.Equal("Sari Dewi", client.AccountName);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure, so an IOException
            // here is swallowed.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void IdsFollowTheSeedAndLeaveTheDigitsAlone()
    {
        // Two services with one seed: only the second hands out ids, so the digits compared below
        // would part if ids and digits shared one random sequence.
        var plain = new HeadlessServices("/tmp", seed: 7);
        var asked = new HeadlessServices("/tmp", seed: 7);
        var first = asked.NewId();
        var second = asked.NewId();
        Assert.NotEqual(first, second);
        Assert.Equal(first, new HeadlessServices("/tmp", seed: 7).NewId());
        Assert.NotEqual(first, new HeadlessServices("/tmp", seed: 8).NewId());
        // The digits of a test are drawn as if no id had been asked for.
        for (int i = 0; i < 20; i++) Assert.Equal(plain.RandomRange(0, 10), asked.RandomRange(0, 10));

        // A queued id is handed out in place of a random one.
        var scripted = new Guid("0123456789abcdef0123456789abcdef");
        asked.ScriptedIds.Enqueue(scripted);
        Assert.Equal(scripted, asked.NewId());
    }
}
