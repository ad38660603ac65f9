using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>A temporary data folder and a real scene that holds the state holder.</summary>
internal sealed class StateHarness : IDisposable
{
    public static readonly DateTime Epoch = new(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public StateHarness()
    {
        Folder = Path.Combine(Path.GetTempPath(), "kolvika-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Services = new HeadlessServices(Folder);
    }

    public string Folder { get; }
    public HeadlessServices Services { get; }
    public string SavePath => Folder + "/playerInfo.dat";

    /// <summary>Starts the app's state holder in a new scene, as a start of the program would.</summary>
    public GameControl Start()
    {
        GameControl.instance = null;
        var host = new HeadlessHost(Services);
        host.Root.Add("GameControl").AddComponent(new GameControl());
        host.Step();
        return GameControl.instance ?? throw new InvalidOperationException("no state holder");
    }

    public PlayerData ReadSaved()
    {
        var read = SaveFileReader.ReadFile(SavePath);
        Assert.True(read.Succeeded, read.Error);
        return read.Record!;
    }

    public void Dispose()
    {
        GameControl.instance = null;
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
