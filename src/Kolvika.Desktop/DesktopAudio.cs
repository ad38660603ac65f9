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
        var wave = Raylib.LoadWaveFromMemory(".wav", Beep.Wav());
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) audio.sounds["bipWrong"] = sound;
            Raylib.UnloadWave(wave);
        }
        return audio;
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
