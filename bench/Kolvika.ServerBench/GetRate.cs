/*
 * Drives wrk at a running server for the top-10 GET and prints requests per second, failures and
 * latency for each engine and for the constant endpoint. RunAsync takes one engine at a time and
 * leaves its rate in a static dictionary. RunBareAsync reads that dictionary for the shares, so it
 * has to come after the engines in the same process. Both switch on the process-wide core
 * separation for their own duration and clear it in a finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kolvika.Server;

/// <summary>
/// GET top 10 at 64 connections with wrk, each request signed in as one of 64 players in turn, on each
/// engine and, in the same run with the same script, on a bare ASP.NET Core endpoint that answers constant
/// JSON: what the framework alone can do on this machine.
/// </summary>
static partial class GetRate
{
    /// <summary>
    /// Also the number of players and tokens. wrk splits the connections over its threads, here 16
    /// to each of the 4.
    /// </summary>
    const int Connections = 64;
    const int Threads = 4;
    // A server runs for days: the figure is its steady rate, after the just-in-time compiler has settled.
    const int WarmUpSeconds = 5;
    /// <summary>
    /// Unrounded requests per second by engine name. A repeated engine overwrites its entry, and
    /// RunBareAsync looks up "sqlite" and "postgres" by exactly these keys.
    /// </summary>
    static readonly Dictionary<string, double> rates = [];

    public static async Task RunAsync(string xEngine, BenchOptions xOptions)
    {
        // Set before any process starts, because Cores reads the flag at each start and each
        // pinning.
        Cores.Separate = xOptions.SeparateCores;
        try
        {
            await RunOnAsync(xEngine, xOptions);
        }
        finally
        {
            // Must precede clearing the flag: PinDatabaseAsync returns at once when Separate is
            // false, which would leave PostgreSQL on its reduced set of processors.
            if (xEngine == "postgres") await Cores.PinDatabaseAsync(xOptions.Postgres!, xPin: false);
            Cores.Separate = false;
        }
    }

    static async Task RunOnAsync(string xEngine, BenchOptions xOptions)
    {
        var board = Boards.All[0];
        // Pinned before the server connects, so the backends opened for it inherit the processors.
        if (xEngine == "postgres") await Cores.PinDatabaseAsync(xOptions.Postgres!);
        await using var deployment = await Deployment.CreateAsync(xEngine, xOptions);
        var http = await deployment.StartAsync("rate");
        var tokens = new string[Connections];
        // Each task writes only its own slot of tokens, so no lock is needed.
        await Parallel.ForAsync(0, Connections, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            tokens[i] = await Players.JoinAsync(http, $"rate player {i:00}");
            // The remainder keeps scores from 0 to MaxScore - 1; player 2, for example, gets 74 %
            // MaxScore.
            await Players.SubmitAsync(http, tokens[i], board.Id, "rate-1", (i * 37) % board.MaxScore);
        });
        var result = await WrkAsync(deployment.Urls[0] + $"/v1/leaderboards/{board.Id}?top=10", tokens, xOptions.RateSeconds, deployment.Folder);
        rates[xEngine] = result.rate;
        Print(xEngine, result, xOptions.RateSeconds);
    }

    /// <summary>The bare endpoint, then each engine's rate as a share of it.</summary>
    public static async Task RunBareAsync(BenchOptions xOptions)
    {
        Cores.Separate = xOptions.SeparateCores;
        var folder = Directory.CreateTempSubdirectory("kolvika-bench-bare-").FullName;
        var url = $"http://127.0.0.1:{Deployment.FreePort()}";
        var start = Cores.Start("dotnet", Cores.Server);
        // The bench runs its own assembly again as a separate process, so the endpoint can be held
        // to the server's processors.
        foreach (var arg in new[] { "exec", typeof(GetRate).Assembly.Location, "--bare-endpoint", url }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            using var http = Deployment.Client(url);
            await LoadRun.WaitHealthyAsync(http);
            // These tokens belong to no player; they only give the requests the same header as in
            // the engine runs.
            var tokens = Enumerable.Range(0, Connections).Select(_ => Tokens.NewToken()).ToArray();
            var result = await WrkAsync(url + "/v1/leaderboards/bare?top=10", tokens, xOptions.RateSeconds, folder);
            Print("bare", result, xOptions.RateSeconds);
            // Prints nothing if no engine ran before. A rate of 30,000 against a bare 120,000
            // gives 0.25.
            foreach (var (engine, rate) in rates)
                Figures.Print(new { measure = "get-top10-share-of-bare", engine, share = Figures.Round(rate / result.rate, 3) });
            if (rates.TryGetValue("sqlite", out var sqlite) && rates.TryGetValue("postgres", out var postgres))
                Figures.Print(new { measure = "get-top10-postgres-over-sqlite", engine = "both", ratio = Figures.Round(postgres / sqlite, 3) });
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
            Cores.Separate = false;
        }
    }

    static void Print(string xEngine, (double rate, long non2xx, string p50, string p99) xResult, int xSeconds) =>
        Figures.Print(new
        {
            measure = "get-top10-rate",
            engine = xEngine,
            connections = Connections,
            cores = Cores.Separate ? $"load tool {Cores.LoadTool}, server {Cores.Server}, database {Cores.Database}" : "shared",
            seconds = xSeconds,
            requestsPerSecond = Figures.Round(xResult.rate, 0),
            non2xx = xResult.non2xx,
            latencyP50 = xResult.p50,
            latencyP99 = xResult.p99,
        });

    /// <summary>A run of wrk not counted, then the measured one, with the same script and connections.</summary>
    static async Task<(double rate, long non2xx, string p50, string p99)> WrkAsync(string xUrl, string[] xTokens, int xSeconds, string xFolder)
    {
        await OneWrkAsync(xUrl, xTokens, WarmUpSeconds, xFolder);
        return await OneWrkAsync(xUrl, xTokens, xSeconds, xFolder);
    }

    static async Task<(double rate, long non2xx, string p50, string p99)> OneWrkAsync(string xUrl, string[] xTokens, int xSeconds, string xFolder)
    {
        var script = Path.Combine(xFolder, "tokens.lua");
        // Lua arrays start at 1, hence the + 1 after the remainder: with 64 tokens, n = 63 picks
        // the last and n = 64 the first. Each wrk thread has its own Lua state and so its own n.
        await File.WriteAllTextAsync(script,
            "local tokens = {" + string.Join(", ", xTokens.Select(t => $"\"{t}\"")) + "}\n" +
            "local n = 0\n" +
            "request = function()\n" +
            "  n = n + 1\n" +
            "  return wrk.format(\"GET\", nil, { [\"Authorization\"] = \"Bearer \" .. tokens[(n % #tokens) + 1] })\n" +
            "end\n");
        var start = Cores.Start("wrk", Cores.LoadTool);
        foreach (var arg in new[] { "-t", Threads.ToString(CultureInfo.InvariantCulture), "-c", Connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{xSeconds}s", "--timeout", "10s", "--latency", "-s", script, xUrl })
            start.ArgumentList.Add(arg);
        using var wrk = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        // Read to the end before waiting, since wrk would block on a full pipe.
        var output = await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        if (RateLine().Match(output) is not { Success: true } rate) throw new InvalidOperationException("wrk gave no rate: " + output + await wrk.StandardError.ReadToEndAsync());
        // wrk prints this line only when there were such responses, so its absence means 0.
        long non2xx = NonOkLine().Match(output) is { Success: true } bad ? long.Parse(bad.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return (double.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture), non2xx, Latency(output, "50"), Latency(output, "99"));
    }

    /// <summary>
    /// Accepts "50%" and "50.000%" at the start of a line and keeps wrk's unit, as in "1.02ms";
    /// empty if the line is missing.
    /// </summary>
    static string Latency(string xOutput, string xPercent) =>
        Regex.Match(xOutput, $@"^\s*{xPercent}(?:\.000)?%\s+(\S+)", RegexOptions.Multiline) is { Success: true } m ? m.Groups[1].Value : "";

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+([0-9]+)")]
    private static partial Regex NonOkLine();
}
