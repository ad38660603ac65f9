/*
 * Builds the app's scene on a headless host over one data folder and gives tests the host, the
 * recorded analytics and the app's static instances. Those statics outlive the object, so it must
 * be disposed before another app is built.
 */
using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>The whole app, headless, in a temporary data folder.</summary>
public sealed class AppHarness : IDisposable
{
    public readonly string dataDir;
    public readonly HeadlessServices services;
    public readonly HeadlessHost host;
    public readonly RecordingAnalytics analytics = new();

    public AppHarness(string? xDataDir = null, bool xStart = true, Action<string>? xPrepare = null, Func<Scene, IGamesClient>? xGames = null, Func<Scene, ISocialClient>? xSocial = null)
    {
        dataDir = xDataDir ?? Directory.CreateTempSubdirectory("kolvika-app-").FullName;
        // Runs before the services and the scene exist, so files it puts in the folder are there
        // when the app first reads them.
        xPrepare?.Invoke(dataDir);
        services = new HeadlessServices(dataDir);
        host = new HeadlessHost(services);
        AppScene.Build(host.Scene, analytics, xGames?.Invoke(host.Scene), xSocial?.Invoke(host.Scene));
        if (xStart) host.Step();
    }

    public string SavePath => Path.Combine(dataDir, "playerInfo.dat");
    public GameControl Gc => GameControl.instance!;
    public PageManager Pm => PageManager.instance!;
    public TextManager Tm => TextManager.instance!;

    /// <summary>Runs long enough for a fade or a popup animation to finish.</summary>
    public void Settle() => host.RunSeconds(0.5);

    public void Dispose()
    {
        AppScene.ResetInstances();
        GameAnalytics.client = null;
        // Deletes a folder passed in by the caller too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
