using System.Diagnostics;
using Kolvika.Server;
using Npgsql;

/// <summary>
/// One database of the bench's own (an SQLite file in a temporary folder, or a fresh database on the
/// bench's PostgreSQL) and the server processes started on it. Disposing kills them and drops it all.
/// </summary>
sealed class Deployment : IAsyncDisposable
{
    readonly BenchOptions options;
    readonly string? pgDatabase;
    readonly List<(Process process, string url)> servers = [];

    Deployment(string xEngine, BenchOptions xOptions, string xFolder, string? xPgDatabase, string? xDb)
    {
        Engine = xEngine;
        options = xOptions;
        Folder = xFolder;
        pgDatabase = xPgDatabase;
        Db = xDb;
    }

    public string Engine { get; }
    public string Folder { get; }

    /// <summary>The PostgreSQL connection string of the servers, null on SQLite.</summary>
    public string? Db { get; }

    public IReadOnlyList<string> Urls => servers.Select(s => s.url).ToList();

    public static async Task<Deployment> CreateAsync(string xEngine, BenchOptions xOptions)
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-bench-").FullName;
        if (xEngine != "postgres") return new Deployment(xEngine, xOptions, folder, null, null);
        var name = "kolvika_bench_" + Guid.NewGuid().ToString("N");
        await using var admin = new NpgsqlConnection(xOptions.Postgres);
        await admin.OpenAsync();
        await using (var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin)) await create.ExecuteNonQueryAsync();
        return new Deployment(xEngine, xOptions, folder, name, new NpgsqlConnectionStringBuilder(xOptions.Postgres) { Database = name }.ConnectionString);
    }

    /// <summary>Starts a server on a free port (or on xUrl) and waits until it answers; further settings as --NAME=VALUE.</summary>
    public async Task<HttpClient> StartAsync(string xRun, string? xUrl = null, params string[] xSettings)
    {
        var url = xUrl ?? $"http://127.0.0.1:{FreePort()}";
        var process = LoadRun.Start(options.ServerDll, url, Folder, Db, xRun, xSettings);
        servers.Add((process, url));
        var http = Client(url);
        try
        {
            await LoadRun.WaitHealthyAsync(http);
        }
        catch (TimeoutException) when (process.HasExited)
        {
            await process.WaitForExitAsync();
            throw new InvalidOperationException("the server stopped at start: " + File.ReadLines(Path.Combine(Folder, $"server-{xRun}.log")).LastOrDefault());
        }
        return http;
    }

    public static HttpClient Client(string xUrl) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        { BaseAddress = new Uri(xUrl), Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>SIGKILL to every server, in mid-request as it may be.</summary>
    public async Task KillAllAsync()
    {
        foreach (var (process, _) in servers)
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
        }
        foreach (var (process, _) in servers) await process.WaitForExitAsync();
        servers.Clear();
    }

    /// <summary>The servers' database, opened by the bench itself.</summary>
    public Database Open() => Db != null ? Database.Postgres(Db) : Database.Sqlite(Path.Combine(Folder, "kolvika-server.db"));

    public async ValueTask DisposeAsync()
    {
        await KillAllAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (pgDatabase != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(options.Postgres);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {pgDatabase} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    public static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
