using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Kolvika.Server;
using Npgsql;

// A bounded load run of the games server on loopback: simulated players register, sign in, then for a
// while each submits scores and reads boards as fast as the server answers. Then the server process is
// killed with SIGKILL in mid-load, started again on the same database, and every acknowledged submission
// is looked for: it must be there, once, and each player's best must be the best of what was accepted.
var options = BenchOptions.Parse(args);
var engines = options.Engine switch
{
    "sqlite" => new[] { "sqlite" },
    "postgres" => ["postgres"],
    _ => ["sqlite", "postgres"],
};
int failures = 0;
foreach (var engine in engines)
{
    if (engine == "postgres" && options.Postgres == null)
    {
        Console.WriteLine("postgres: skipped, no connection string (--postgres or KOLVIKA_BENCH_POSTGRES); bench/Kolvika.ServerBench/run.sh starts a cluster");
        continue;
    }
    failures += await (options.Uploads ? UploadRun.RunAsync(engine, options) : LoadRun.RunAsync(engine, options)) ? 0 : 1;
}
return failures == 0 ? 0 : 1;

sealed record BenchOptions(string Engine, int Players, int Seconds, string? Postgres, string ServerDll, bool Uploads = false)
{
    public static BenchOptions Parse(string[] xArgs)
    {
        string engine = "both";
        int players = 200, seconds = 60;
        string? postgres = Environment.GetEnvironmentVariable("KOLVIKA_BENCH_POSTGRES");
        string server = Path.Combine(AppContext.BaseDirectory, "Kolvika.Server.dll");
        bool uploads = false;
        for (int i = 0; i < xArgs.Length; i++)
        {
            string Value() => i + 1 < xArgs.Length ? xArgs[++i] : throw new ArgumentException(xArgs[i] + " needs a value");
            switch (xArgs[i])
            {
                case "--engine": engine = Value(); break;
                case "--players": players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--postgres": postgres = Value(); break;
                case "--server": server = Value(); break;
                case "--uploads": uploads = true; break;
                default: throw new ArgumentException("unknown option " + xArgs[i] + "; options: --engine sqlite|postgres|both --players N --seconds N --postgres CONNECTION --server DLL --uploads");
            }
        }
        if (players is < 1 or > 1000 || seconds is < 1 or > 600) throw new ArgumentException("1 to 1000 players for 1 to 600 seconds");
        return new BenchOptions(engine, players, seconds, string.IsNullOrEmpty(postgres) ? null : postgres, server, uploads);
    }
}

sealed record Ack(long AccountId, string TestId, string Board, int Score);

static class LoadRun
{
    public static async Task<bool> RunAsync(string xEngine, BenchOptions xOptions)
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-bench-").FullName;
        string? pgDatabase = null;
        string? db = null;
        if (xEngine == "postgres")
        {
            pgDatabase = "kolvika_bench_" + Guid.NewGuid().ToString("N");
            await using var admin = new NpgsqlConnection(xOptions.Postgres);
            await admin.OpenAsync();
            await using (var create = new NpgsqlCommand($"CREATE DATABASE {pgDatabase}", admin)) await create.ExecuteNonQueryAsync();
            db = new NpgsqlConnectionStringBuilder(xOptions.Postgres) { Database = pgDatabase, MaxPoolSize = 100 }.ConnectionString;
        }
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        try
        {
            var server = Start(xOptions.ServerDll, url, folder, db, "first");
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
            { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
            await WaitHealthyAsync(http);

            // Accounts first, outside the measured time: a password hash is slow on purpose.
            var players = new (long id, string token)[xOptions.Players];
            await Parallel.ForAsync(0, xOptions.Players, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                var name = $"bench player {i:000}";
                (await http.PostAsJsonAsync("/v1/accounts", new { name, password = "bench password " + i })).EnsureSuccessStatusCode();
                var session = await http.PostAsJsonAsync("/v1/sessions", new { name, password = "bench password " + i });
                session.EnsureSuccessStatusCode();
                var token = (await session.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
                players[i] = (0, token);
            });

            var acks = new ConcurrentBag<Ack>();
            var submitLatency = new ConcurrentBag<double[]>();
            var readLatency = new ConcurrentBag<double[]>();
            long errors = 0, repeatsCountedAgain = 0;
            var killed = false;
            var statuses = new ConcurrentDictionary<int, int>();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(xOptions.Seconds));
            var clock = Stopwatch.StartNew();
            var tasks = Enumerable.Range(0, xOptions.Players).Select(p => Task.Run(async () =>
            {
                var random = new Random(p);
                var submits = new List<double>();
                var reads = new List<double>();
                int n = 0;
                Ack? last = null;
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        // Now and then a retry of the last accepted test, as a client that lost the answer sends it.
                        bool retry = last != null && random.Next(10) == 0;
                        var board = retry ? Boards.Find(last!.Board)! : Boards.All[random.Next(Boards.All.Count)];
                        string testId = retry ? last!.TestId : $"p{p}-t{n++}";
                        int score = retry ? last!.Score : random.Next(1, board.TestSeconds * 2);
                        long t0 = Stopwatch.GetTimestamp();
                        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{board.Id}/scores")
                        { Content = JsonContent.Create(new { testId, score }) };
                        request.Headers.Authorization = new("Bearer", players[p].token);
                        using var response = await http.SendAsync(request);
                        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
                        submits.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                        if (!response.IsSuccessStatusCode)
                        {
                            statuses.AddOrUpdate((int)response.StatusCode, 1, (_, n) => n + 1);
                            Interlocked.Increment(ref errors);
                            continue;
                        }
                        bool counted = body.GetProperty("counted").GetBoolean();
                        if (retry && counted) Interlocked.Increment(ref repeatsCountedAgain);
                        if (!retry)
                        {
                            last = new Ack(p, testId, board.Id, score);
                            acks.Add(last);
                        }

                        long t1 = Stopwatch.GetTimestamp();
                        using var read = new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{Boards.All[random.Next(Boards.All.Count)].Id}");
                        read.Headers.Authorization = new("Bearer", players[p].token);
                        using var standing = await http.SendAsync(read);
                        await standing.Content.ReadAsByteArrayAsync();
                        reads.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                        if (!standing.IsSuccessStatusCode)
                        {
                            statuses.AddOrUpdate((int)standing.StatusCode, 1, (_, n) => n + 1);
                            Interlocked.Increment(ref errors);
                        }
                    }
                    catch (Exception) when (stop.IsCancellationRequested || Volatile.Read(ref killed))
                    {
                        break;
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
                submitLatency.Add([.. submits]);
                readLatency.Add([.. reads]);
            })).ToArray();

            // The kill comes while every player still has a request in flight.
            await Task.Delay(TimeSpan.FromSeconds(xOptions.Seconds) - TimeSpan.FromMilliseconds(50));
            Volatile.Write(ref killed, true);
            server.Kill();
            await server.WaitForExitAsync();
            double elapsed = clock.Elapsed.TotalSeconds;
            await Task.WhenAll(tasks);

            var allSubmits = submitLatency.SelectMany(x => x).ToArray();
            var allReads = readLatency.SelectMany(x => x).ToArray();
            var all = allSubmits.Concat(allReads).ToArray();
            Console.WriteLine($"{xEngine}: {xOptions.Players} players for {elapsed:0.0} s, then SIGKILL");
            Console.WriteLine($"  requests {all.Length}, {all.Length / elapsed:0} per second; errors before the kill {errors}" +
                              string.Concat(statuses.OrderBy(s => s.Key).Select(s => $", {s.Value} x {s.Key}")));
            Console.WriteLine($"  all        p50 {Percentile(all, 50):0.00} ms  p99 {Percentile(all, 99):0.00} ms");
            Console.WriteLine($"  submission p50 {Percentile(allSubmits, 50):0.00} ms  p99 {Percentile(allSubmits, 99):0.00} ms ({allSubmits.Length})");
            Console.WriteLine($"  board read p50 {Percentile(allReads, 50):0.00} ms  p99 {Percentile(allReads, 99):0.00} ms ({allReads.Length})");

            // Started again on the same database: what was acknowledged must be there, once.
            var again = Start(xOptions.ServerDll, url, folder, db, "second");
            try
            {
                await WaitHealthyAsync(http);
                return await VerifyAsync(xEngine, folder, db, acks.ToArray(), players, http, repeatsCountedAgain);
            }
            finally
            {
                again.Kill();
                await again.WaitForExitAsync();
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (pgDatabase != null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var admin = new NpgsqlConnection(xOptions.Postgres);
                await admin.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {pgDatabase} WITH (FORCE)", admin);
                await drop.ExecuteNonQueryAsync();
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static async Task<bool> VerifyAsync(string xEngine, string xFolder, string? xDb, Ack[] xAcks, (long id, string token)[] xPlayers, HttpClient xHttp, long xRepeatsCountedAgain)
    {
        await using var database = xDb != null ? Database.Postgres(xDb) : Database.Sqlite(Path.Combine(xFolder, "kolvika-server.db"));
        var stored = new Dictionary<(string name, string test), (string board, int score)>();
        var best = new Dictionary<(string name, string board), int>();
        await database.ReadAsync(async c =>
        {
            await using (var command = Database.Command(c, null, "SELECT a.name, s.test_id, s.board, s.score FROM submissions s JOIN accounts a ON a.id = s.account_id"))
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync()) stored.Add((reader.GetString(0), reader.GetString(1)), (reader.GetString(2), reader.GetInt32(3)));
            await using (var command = Database.Command(c, null, "SELECT a.name, b.board, b.score FROM best_scores b JOIN accounts a ON a.id = b.account_id"))
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync()) best.Add((reader.GetString(0), reader.GetString(1)), reader.GetInt32(2));
            return 0;
        }, default);

        int missing = 0, wrong = 0;
        foreach (var ack in xAcks)
        {
            if (!stored.TryGetValue(($"bench player {ack.AccountId:000}", ack.TestId), out var row)) missing++;
            else if (row.board != ack.Board || row.score != ack.Score) wrong++;
        }
        // Each best is the best of the submissions stored for it, and nothing else.
        int badBest = 0;
        foreach (var group in stored.GroupBy(s => (s.Key.name, s.Value.board)))
            if (!best.TryGetValue(group.Key, out var b) || b != group.Max(s => s.Value.score)) badBest++;
        badBest += best.Count - stored.Select(s => (s.Key.name, s.Value.board)).Distinct().Count();

        // A sample of acknowledged tests sent again after the restart: none may count a second time.
        int countedTwice = 0;
        foreach (var ack in xAcks.Take(500))
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{ack.Board}/scores") { Content = JsonContent.Create(new { testId = ack.TestId, score = ack.Score }) };
            request.Headers.Authorization = new("Bearer", xPlayers[ack.AccountId].token);
            using var response = await xHttp.SendAsync(request);
            response.EnsureSuccessStatusCode();
            if ((await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("counted").GetBoolean()) countedTwice++;
        }
        int unacknowledged = stored.Count - xAcks.Length;
        Console.WriteLine($"  after the restart: {xAcks.Length} acknowledged submissions, {missing} missing, {wrong} changed; " +
                          $"{stored.Count} stored ({unacknowledged} committed but unanswered when the server died); {badBest} wrong bests; " +
                          $"retries counted again: {xRepeatsCountedAgain} during the run, {countedTwice} of {Math.Min(500, xAcks.Length)} after it");
        bool ok = missing == 0 && wrong == 0 && badBest == 0 && xRepeatsCountedAgain == 0 && countedTwice == 0 && unacknowledged >= 0;
        Console.WriteLine($"  {xEngine}: {(ok ? "nothing lost, nothing counted twice" : "FAILED")}");
        return ok;
    }

    static Process Start(string xServerDll, string xUrl, string xFolder, string? xDb, string xRun)
    {
        if (!File.Exists(xServerDll)) throw new FileNotFoundException("the server is not built: " + xServerDll);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", xServerDll, "--urls", xUrl, "--data-dir", xFolder,
                     // The bench's players all come from one address and one test: lift the per-minute limits.
                     "--Kolvika:AccountPerMinute=1000000", "--Kolvika:AddressPerMinute=1000000", "--Kolvika:SignInPerMinute=1000000" })
            start.ArgumentList.Add(arg);
        // A connection string may hold a password: never on a command line.
        if (xDb != null) start.Environment["KOLVIKA_DB"] = xDb;
        var process = Process.Start(start)!;
        // The request log goes to a file, as it would on a real server.
        var log = new StreamWriter(Path.Combine(xFolder, $"server-{xRun}.log")) { AutoFlush = false };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.Exited += (_, _) => { lock (log) log.Dispose(); };
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    static async Task WaitHealthyAsync(HttpClient xHttp)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                if ((await xHttp.GetAsync("/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (DateTime.UtcNow > until) throw new TimeoutException("the server did not become healthy");
            await Task.Delay(100);
        }
    }

    static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    static double Percentile(double[] xValues, double xPercent)
    {
        if (xValues.Length == 0) return double.NaN;
        var sorted = (double[])xValues.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(xPercent / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
