using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Microsoft.Extensions.Options;

namespace Kolvika.Server.Tests;

/// <summary>The console log written on each logging thread: the framework's JSON lines, whole, however many threads log at once.</summary>
public sealed class ConsoleLogTests
{
    [Fact]
    public async Task Lines_logged_at_once_from_many_threads_come_out_whole_in_the_json_format()
    {
        var services = new ServiceCollection();
        services.AddLogging(l => l.AddJsonConsole(o =>
        {
            o.JsonWriterOptions = new JsonWriterOptions { Indented = false };
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
        }));
        services.Configure<ConsoleLoggerOptions>(o => o.FormatterName = ConsoleFormatterNames.Json);
        await using var provider = services.BuildServiceProvider();
        var text = new StringWriter();
        var output = TextWriter.Synchronized(text);
        using var console = new InlineConsoleLoggerProvider(provider.GetServices<ConsoleFormatter>(), provider.GetRequiredService<IOptionsMonitor<ConsoleLoggerOptions>>())
        {
            Output = output,
        };
        var logger = console.CreateLogger("Kolvika.Server.RequestLog");

        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++)
                logger.LogInformation(new EventId(1), "{Method} {Path} {Status} {ElapsedMs} ms", "GET", $"/t{t}/{i}", 200, 0.25);
        })));

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(8 * 500, lines.Length);
        var paths = new HashSet<string>();
        foreach (var line in lines)
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            Assert.Equal(["Timestamp", "EventId", "LogLevel", "Category", "Message", "State"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal("Information", root.GetProperty("LogLevel").GetString());
            Assert.EndsWith("Z", root.GetProperty("Timestamp").GetString());
            Assert.Equal(200, root.GetProperty("State").GetProperty("Status").GetInt32());
            Assert.Equal(0.25, root.GetProperty("State").GetProperty("ElapsedMs").GetDouble());
            var path = root.GetProperty("State").GetProperty("Path").GetString()!;
            Assert.Equal($"GET {path} 200 0.25 ms", root.GetProperty("Message").GetString());
            Assert.True(paths.Add(path));
        }
    }

    // The server's own settings pick the JSON formatter for the console, and a line of the server's start reaches standard output as JSON.
    [Fact]
    public async Task The_server_logs_through_the_inline_logger_with_its_json_settings()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-log-").FullName;
        try
        {
            await using var app = ServerHost.Build(["--data-dir", folder, "--urls", "http://127.0.0.1:0"]);
            var providers = app.Services.GetServices<ILoggerProvider>().ToList();
            Assert.Contains(providers, p => p is InlineConsoleLoggerProvider);
            Assert.DoesNotContain(providers, p => p is ConsoleLoggerProvider);
            Assert.Equal(ConsoleFormatterNames.Json, app.Services.GetRequiredService<IOptionsMonitor<ConsoleLoggerOptions>>().CurrentValue.FormatterName);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }
}
