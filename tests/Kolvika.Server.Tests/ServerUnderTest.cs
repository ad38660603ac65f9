using System.Collections.Concurrent;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Kolvika.Server.Tests;

/// <summary>
/// The real server in process on a database of its own: a SQLite file in a temporary folder, or a fresh
/// database on the PostgreSQL server of the test run. Dropped with everything in it at the end.
/// </summary>
public sealed class ServerUnderTest : IAsyncDisposable
{
    readonly string engine;
    readonly string? folder;
    readonly string? postgresDatabase;
    readonly Dictionary<string, string?> settings;
    WebApplicationFactory<Program> factory;

    public ConcurrentQueue<string> Logs { get; } = new();

    ServerUnderTest(string xEngine, string? xFolder, string? xPostgresDatabase, Dictionary<string, string?> xSettings)
    {
        engine = xEngine;
        folder = xFolder;
        postgresDatabase = xPostgresDatabase;
        settings = xSettings;
        factory = Create();
    }

    public string Engine => engine;

    /// <summary>What the server is told: its database, and any other setting a test needs.</summary>
    public IReadOnlyDictionary<string, string?> Settings => settings;

    /// <summary>The server's clock, which a test may set; the system's when none is given.</summary>
    public TimeProvider? Clock { get; set; }

    public static async Task<ServerUnderTest> StartAsync(string xEngine, params (string key, string value)[] xSettings)
    {
        var settings = xSettings.ToDictionary(s => s.key, s => (string?)s.value);
        // Every test's players come from one address: a test of that limit sets it itself.
        settings.TryAdd("Kolvika:NewAccountsPerHour", "1000");
        if (xEngine == Engines.Sqlite)
        {
            var folder = Directory.CreateTempSubdirectory("kolvika-server-test-").FullName;
            settings["Kolvika:DataDir"] = folder;
            return new ServerUnderTest(xEngine, folder, null, settings);
        }
        var admin = Engines.PostgresAdmin ?? throw new InvalidOperationException(Engines.Variable + " is not set");
        var name = "kolvika_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        settings["Kolvika:Db"] = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        return new ServerUnderTest(xEngine, null, name, settings);
    }

    WebApplicationFactory<Program> Create() => new WebApplicationFactory<Program>().WithWebHostBuilder(b =>
    {
        foreach (var (key, value) in settings) b.UseSetting(key, value);
        b.ConfigureServices(services =>
        {
            if (Clock is { } clock) services.AddSingleton(clock);
        });
        b.ConfigureLogging(l =>
        {
            l.ClearProviders();
            l.AddProvider(new CapturingLogger(Logs));
        });
    });

    public HttpClient Client() => factory.CreateClient();

    /// <summary>
    /// The server on a real Kestrel on loopback, on this test's database, with further settings: for what
    /// only real sockets show (slow bodies, addresses).
    /// </summary>
    public async Task<(Microsoft.AspNetCore.Builder.WebApplication app, HttpClient client)> KestrelAsync(params (string key, string value)[] xSettings)
    {
        var args = settings.Concat(xSettings.Select(s => new KeyValuePair<string, string?>(s.key, s.value)))
            .Select(s => $"--{s.Key}={s.Value}")
            .Concat(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]).ToArray();
        var app = ServerHost.Build(args);
        await app.StartAsync();
        return (app, new HttpClient { BaseAddress = new Uri(app.Urls.Single()) });
    }

    public IServiceProvider Services => factory.Services;

    /// <summary>
    /// Another server on the same database, as a second process behind a load balancer would be: its
    /// own memory, its own limits' state, only the database shared. Disposed with this one.
    /// </summary>
    public HttpClient SecondServer()
    {
        second ??= Create();
        return second.CreateClient();
    }

    WebApplicationFactory<Program>? second;

    /// <summary>Stops the server and starts a new one on the same database.</summary>
    public async Task RestartAsync()
    {
        await factory.DisposeAsync();
        factory = Create();
    }

    /// <summary>Stops the server and leaves its database for a server a test starts itself.</summary>
    public ValueTask DisposeServerAsync() => factory.DisposeAsync();

    public async ValueTask DisposeAsync()
    {
        await factory.DisposeAsync();
        if (second != null) await second.DisposeAsync();
        if (folder != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        if (postgresDatabase != null)
        {
            await using var connection = new NpgsqlConnection(Engines.PostgresAdmin);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {postgresDatabase} WITH (FORCE)", connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    sealed class CapturingLogger(ConcurrentQueue<string> xLines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string xCategory) => this;
        public IDisposable? BeginScope<TState>(TState xState) where TState : notnull => null;
        public bool IsEnabled(LogLevel xLevel) => true;

        public void Log<TState>(LogLevel xLevel, EventId xEvent, TState xState, Exception? xException, Func<TState, Exception?, string> xFormatter)
        {
            // The structured values as well as the message: a secret must be in neither.
            var values = xState is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            xLines.Enqueue($"{xLevel} {xFormatter(xState, xException)} {values} {xException}");
        }

        public void Dispose() { }
    }
}
