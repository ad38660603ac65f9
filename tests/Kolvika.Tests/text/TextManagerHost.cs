/*
 * Starts a new TextManager in a headless scene and steps it once, so that a test receives a
 * manager that has already registered itself.
 */
using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>Runs a fresh TextManager in a headless scene.</summary>
internal static class TextManagerHost
{
    public static (HeadlessHost Host, TextManager Manager) Start()
    {
        // An instance left by an earlier test would make the new manager remove itself as a
        // duplicate.
        TextManager.instance = null;
        var host = new HeadlessHost(new HeadlessServices(Path.GetTempPath()));
        var manager = host.Root.Add("TextManager").AddComponent(new TextManager());
        host.Step();
        return (host, manager);
    }
}
