using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Kolvika.Server;

/// <summary>
/// The console log in the console logger's own format (its formatter and options, its "Console" filters),
/// each line formatted on the thread that logs it and added whole to the buffered standard output. The
/// framework's console logger hands every line to a thread of its own, which is woken for each request's
/// line: on this server that cost as much as a sixth of the rate of a board's GET.
/// </summary>
[ProviderAlias("Console")]
public sealed class InlineConsoleLoggerProvider(IEnumerable<ConsoleFormatter> xFormatters, IOptionsMonitor<ConsoleLoggerOptions> xOptions) : ILoggerProvider, ISupportExternalScope
{
    /// <summary>Where the lines go: standard output as it is when each line is written, unless a test names a writer.</summary>
    internal TextWriter? Output { get; init; }

    readonly ConsoleFormatter formatter =
        xFormatters.FirstOrDefault(f => string.Equals(f.Name, xOptions.CurrentValue.FormatterName ?? ConsoleFormatterNames.Simple, StringComparison.OrdinalIgnoreCase))
        ?? xFormatters.First(f => f.Name == ConsoleFormatterNames.Simple);

    // The logging framework's scopes, which the formatter writes where its options ask for them.
    IExternalScopeProvider? scopes;

    public ILogger CreateLogger(string xCategory) => new Logger(this, xCategory);

    public void SetScopeProvider(IExternalScopeProvider xScopes) => scopes = xScopes;

    public void Dispose() { }

    /// <summary>Puts this logger where the framework's console logger was, keeping its formatters.</summary>
    public static void Replace(ILoggingBuilder xLogging)
    {
        var console = xLogging.Services.Where(s => s.ServiceType == typeof(ILoggerProvider) && s.ImplementationType == typeof(ConsoleLoggerProvider)).ToList();
        foreach (var descriptor in console) xLogging.Services.Remove(descriptor);
        xLogging.Services.AddSingleton<ILoggerProvider, InlineConsoleLoggerProvider>();
    }

    sealed class Logger(InlineConsoleLoggerProvider xProvider, string xCategory) : ILogger
    {
        [ThreadStatic] static StringWriter? line;

        // The framework keeps the scopes of a provider that takes them from outside; this is never asked.
        public IDisposable? BeginScope<TState>(TState xState) where TState : notnull => NullScope.Instance;

        public bool IsEnabled(LogLevel xLevel) => xLevel != LogLevel.None;

        public void Log<TState>(LogLevel xLevel, EventId xEvent, TState xState, Exception? xException, Func<TState, Exception?, string> xFormat)
        {
            if (!IsEnabled(xLevel)) return;
            var writer = line ??= new StringWriter(new StringBuilder(512), System.Globalization.CultureInfo.InvariantCulture);
            var text = writer.GetStringBuilder();
            text.Clear();
            xProvider.formatter.Write(new LogEntry<TState>(xLevel, xCategory, xEvent, xState, xException, xFormat), xProvider.scopes, writer);
            if (text.Length == 0) return;
            try
            {
                // One write of the whole line: the console's writer is synchronised, so lines never interleave.
                (xProvider.Output ?? Console.Out).Write(text.ToString());
            }
            catch (IOException)
            {
                // A reader of the log that went away loses the log, never the request.
            }
            if (text.Capacity > 64 * 1024) line = null;
        }
    }

    sealed class NullScope : IDisposable
    {
        public static readonly NullScope Instance = new();
        public void Dispose() { }
    }
}
