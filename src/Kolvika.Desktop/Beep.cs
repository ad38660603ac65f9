namespace Kolvika.Desktop;

/// <summary>The wrong-answer beep, generated as a WAV file in memory: no sound files ship.</summary>
public static class Beep
{
    public const int SampleRate = 44100;

    /// <summary>A 16-bit mono sine tone with short fades, so it starts and stops without a click.</summary>
    public static byte[] Wav(float frequency = 440f, float seconds = 0.16f, float volume = 0.45f)
    {
        int frames = Math.Max(1, (int)(SampleRate * seconds));
        int fade = Math.Min(frames / 2, SampleRate / 200);
        using var stream = new MemoryStream(44 + frames * 2);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + frames * 2);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(SampleRate);
            w.Write(SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (int i = 0; i < frames; i++)
            {
                float envelope = Math.Min(1f, Math.Min(i, frames - 1 - i) / (float)Math.Max(1, fade));
                float s = MathF.Sin(2f * MathF.PI * frequency * i / SampleRate) * volume * envelope;
                w.Write((short)MathF.Round(s * short.MaxValue));
            }
        }
        return stream.ToArray();
    }
}
