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

    // An operator who turns scopes on gets them in each line, as with the framework's console logger.
    [Fact]
    public void Scopes_reach_the_line_when_the_options_include_them()
    {
        var services = new ServiceCollection();
        services.AddLogging(l => l.AddJsonConsole(o => o.IncludeScopes = true));
        services.Configure<ConsoleLoggerOptions>(o => o.FormatterName = ConsoleFormatterNames.Json);
        using var provider = services.BuildServiceProvider();
        var text = new StringWriter();
        var console = new InlineConsoleLoggerProvider(provider.GetServices<ConsoleFormatter>(), provider.GetRequiredService<IOptionsMonitor<ConsoleLoggerOptions>>())
        {
            Output = TextWriter.Synchronized(text),
        };
        using var factory = new LoggerFactory([console], new LoggerFilterOptions { MinLevel = LogLevel.Information });
        var logger = factory.CreateLogger("Kolvika.Server.RequestLog");
        using (logger.BeginScope("upload {Account}", 42)) logger.LogInformation("served");

        using var json = JsonDocument.Parse(text.ToString());
        var scope = Assert.Single(json.RootElement.GetProperty("Scopes").EnumerateArray());
        Assert.Equal("upload 42", scope.GetProperty("Message").GetString());
        Assert.Equal(42, scope.GetProperty("Account").GetInt32());
    }

    // The server logs through this logger, not the framework's console logger, and its own settings pick the JSON formatter.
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
