using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>The program's sounds; without a sound device they are silently skipped.</summary>
public sealed class DesktopAudio : IDisposable
{
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    bool deviceOpen;

    public bool IsReady => deviceOpen;

    /// <summary>Opens the sound device and builds the sounds; a missing device leaves it silent.</summary>
    public static DesktopAudio Open()
    {
        var audio = new DesktopAudio();
        NativeConsole.WithoutStandardError(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady()) return audio;
        audio.deviceOpen = true;
        audio.Add("bipWrong", Beep.Wav());
        // The sheet's signal: higher and shorter than the wrong-answer beep, so the two never sound alike.
        audio.Add("bipSignal", Beep.Wav(880f, 0.12f));
        return audio;
    }

    void Add(string xName, byte[] xWav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", xWav);
        if (!Raylib.IsWaveValid(wave)) return;
        var sound = Raylib.LoadSoundFromWave(wave);
        if (Raylib.IsSoundValid(sound)) sounds[xName] = sound;
        Raylib.UnloadWave(wave);
    }

    /// <summary>Plays a sound by name; unknown names and a missing device do nothing.</summary>
    public void Play(string name)
    {
        if (deviceOpen && sounds.TryGetValue(name, out var sound)) Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!deviceOpen) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        deviceOpen = false;
    }
}
