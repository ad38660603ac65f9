using System.Text;

namespace Kolvika.Server;

/// <summary>
/// Standard output through a buffer that is flushed five times a second and when the server stops. The
/// request log writes a line per request, and a write to the pipe or terminal for each line would cap the
/// server's rate at what one logging thread can push through the system: here about 25,000 lines a
/// second, a fifth of what the server can answer.
/// </summary>
public sealed class BufferedStandardOutput : IDisposable
{
    const int FlushMilliseconds = 200;

    readonly TextWriter original;
    readonly TextWriter buffered;
    readonly Timer timer;

    BufferedStandardOutput()
    {
        original = Console.Out;
        var writer = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 64 * 1024) { AutoFlush = false };
        // Console's own writer is synchronised: the logger's thread, the timer and a closing flush take turns.
        Console.SetOut(writer);
        buffered = Console.Out;
        timer = new Timer(_ => Flush(), null, FlushMilliseconds, FlushMilliseconds);
    }

    /// <summary>Puts the buffer in place; the console logger must be made after this, as it keeps the writer it finds.</summary>
    public static BufferedStandardOutput Install() => new();

    void Flush()
    {
        try
        {
            buffered.Flush();
        }
        catch (IOException)
        {
            // A reader of the log that went away loses the log, never the server.
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush();
        Console.SetOut(original);
    }
}
