/*
 * Runs the chosen measures against each chosen database engine and turns the outcome into the exit
 * code. BenchOptions.Parse reads and checks the command line, then the loop hands each engine
 * either to the upload run or to the selected measures, one after another. LoadRun is the
 * durability check: its player tasks collect acknowledgements in shared concurrent bags, the
 * servers are killed, and VerifyAsync compares those acknowledgements with the tables.
 * Verification must wait until every player task has ended, or late acknowledgements would be left
 * out.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Kolvika.Server;

// The games server measured on loopback, each figure one JSON line. The load run: simulated players
// register, sign in, then for a while each submits scores and reads boards as fast as the server answers;
// then every server process is killed with SIGKILL in mid-load, one is started again on the same database,
// and every acknowledged submission is looked for: it must be there, once, and each player's best must be
// the best of what was accepted. Then a board's GET at 1,000 players and at --board-players, the GET rate
// at 64 connections against a bare endpoint, and a burst of wrong passwords.
if (args is ["--bare-endpoint", var bareUrl]) return await BareEndpoint.RunAsync(bareUrl);
var options = BenchOptions.Parse(args);
// A value other than the two engine names selects both engines, so a misspelt name does not stop
// the run.
var engines = options.Engine switch
{
    "sqlite" => new[] { "sqlite" },
    "postgres" => ["postgres"],
    _ => ["sqlite", "postgres"],
};
// Counts only load and upload runs that fail. The board, rate and burst measures print figures and
// return no verdict, so they change the exit code only by throwing.
int failures = 0;
foreach (var engine in engines)
{
    // An engine without a connection string is skipped and not counted as failed, so a run of both
    // engines can still exit with 0 when only SQLite was measured.
    if (engine == "postgres" && options.Postgres == null)
    {
        Console.Error.WriteLine("postgres: skipped, no connection string (--postgres or KOLVIKA_BENCH_POSTGRES); bench/Kolvika.ServerBench/run.sh starts a cluster");
        continue;
    }
    // The upload run replaces the other measures: with --uploads the value of --measure has no
    // effect.
    if (options.Uploads)
    {
        failures += await UploadRun.RunAsync(engine, options) ? 0 : 1;
        continue;
    }
    if (options.Measures.Contains("load")) failures += await LoadRun.RunAsync(engine, options) ? 0 : 1;
    if (options.Measures.Contains("board")) await BoardSize.RunAsync(engine, options);
    if (options.Measures.Contains("rate")) await GetRate.RunAsync(engine, options);
    if (options.Measures.Contains("burst")) await PasswordBurst.RunAsync(engine, options);
}
// The bare endpoint does not depend on the engine, so it is measured once, after the loop.
if (!options.Uploads && options.Measures.Contains("rate")) await GetRate.RunBareAsync(options);
return failures == 0 ? 0 : 1;

/// <summary>
/// The ranges are checked in Parse and not by the constructor, so options built in another way must
/// keep to them on their own.
/// </summary>
sealed record BenchOptions(string Engine, int Players, int Seconds, string? Postgres, string ServerDll, int Processes, int BoardPlayers, int RateSeconds, IReadOnlySet<string> Measures, bool Uploads = false, bool SeparateCores = false)
{
    public static readonly string[] AllMeasures = ["load", "board", "rate", "burst"];

    /// <summary>
    /// Starts from the defaults and lets each option overwrite its value, so the last one wins when
    /// an option is repeated. The range checks come after the loop and see only the final values.
    /// An unknown option, a missing value or a value out of range throws ArgumentException; text
    /// that is not a number throws from int.Parse.
    /// </summary>
    public static BenchOptions Parse(string[] xArgs)
    {
        string engine = "both";
        int players = 200, seconds = 60, processes = 1, boardPlayers = 1_000_000, rateSeconds = 15;
        var measures = new HashSet<string>(AllMeasures);
        // Only the default: --postgres overwrites it, and an empty string from either source
        // becomes null at the end, which the main loop takes as no connection.
        string? postgres = Environment.GetEnvironmentVariable("KOLVIKA_BENCH_POSTGRES");
        string server = Path.Combine(AppContext.BaseDirectory, "Kolvika.Server.dll");
        bool uploads = false, separateCores = false;
        for (int i = 0; i < xArgs.Length; i++)
        {
            // Moves the shared index i on to the value, so the loop's own i++ then steps past it.
            // With "--players 50" at i = 0 it returns xArgs[1] and leaves i at 1, and the next
            // option is read at 2. When no value follows, i has not moved, so the message names
            // the option itself.
            string Value() => i + 1 < xArgs.Length ? xArgs[++i] : throw new ArgumentException(xArgs[i] + " needs a value");
            int Number() => int.Parse(Value(), CultureInfo.InvariantCulture);
            switch (xArgs[i])
            {
                case "--engine": engine = Value(); break;
                case "--players": players = Number(); break;
                case "--seconds": seconds = Number(); break;
                case "--processes": processes = Number(); break;
                case "--board-players": boardPlayers = Number(); break;
                case "--rate-seconds": rateSeconds = Number(); break;
                // Replaces the whole default set and does not add to it: "load, rate" leaves just
                // those two, with spaces and empty entries dropped.
                case "--measure": measures = [.. Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)]; break;
                case "--postgres": postgres = Value(); break;
                case "--server": server = Value(); break;
                case "--uploads": uploads = true; break;
                case "--separate-cores": separateCores = true; break;
                default:
                    throw new ArgumentException("unknown option " + xArgs[i] + "; options: --engine sqlite|postgres|both --players N --seconds N --processes N " +
                        "--board-players N --rate-seconds N --measure " + string.Join(',', AllMeasures) + " --postgres CONNECTION --server DLL --uploads --separate-cores");
            }
        }
        if (players is < 1 or > 1000 || seconds is < 1 or > 600) throw new ArgumentException("1 to 1000 players for 1 to 600 seconds");
        if (processes is < 1 or > 16) throw new ArgumentException("1 to 16 server processes");
        if (boardPlayers is < 1000 or > 10_000_000) throw new ArgumentException("--board-players is 1000 to 10000000");
        if (rateSeconds is < 1 or > 600) throw new ArgumentException("--rate-seconds is 1 to 600");
        // The pattern matches only when there is a leftover name, so the message gives the first
        // unknown measure; FirstOrDefault gives null when each name is known.
        if (measures.Except(AllMeasures).FirstOrDefault() is { } unknown) throw new ArgumentException("unknown measure " + unknown);
        return new BenchOptions(engine, players, seconds, string.IsNullOrEmpty(postgres) ? null : postgres, server, processes, boardPlayers, rateSeconds, measures, uploads, separateCores);
    }

    /// <summary>Server processes on this engine: SQLite is one process's database.</summary>
    public int ProcessesOn(string xEngine) => xEngine == "postgres" ? Processes : 1;
}

/// <summary>
/// One submission the server answered with success. AccountId holds the player's index in the
/// bench, not an id from the database: VerifyAsync builds the account name from it and uses it to
/// look up the player's token.
/// </summary>
sealed record Ack(long AccountId, string TestId, string Board, int Score);

static class LoadRun
{
    /// <summary>
    /// Goes through accounts, load, kill, restart and verification in that order, and answers
    /// whether the stored data held up. Speed is reported but does not decide the result.
    /// </summary>
    public static async Task<bool> RunAsync(string xEngine, BenchOptions xOptions)
    {
        await using var deployment = await Deployment.CreateAsync(xEngine, xOptions);
        {
            int processes = xOptions.ProcessesOn(xEngine);
            var clients = new List<HttpClient>();
            for (int i = 0; i < processes; i++) clients.Add(await deployment.StartAsync($"first-{i}"));
            // Taken before the kill, so that the restart can be given the first server's URL
            // again.
            var firstUrl = deployment.Urls[0];
            // The players are spread over the processes, as a load balancer would spread them.
            HttpClient ClientOf(int xPlayer) => clients[xPlayer % clients.Count];

            // Accounts first, outside the measured time: a password hash is slow on purpose.
            var players = new (long id, string token)[xOptions.Players];
            // At most 16 sign-ups run at a time, and the load starts only when all are done, since
            // each player task reads its token from the array.
            await Parallel.ForAsync(0, xOptions.Players, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                var name = $"bench player {i:000}";
                (await ClientOf(i).PostAsJsonAsync("/v1/accounts", new { name, password = "bench password " + i })).EnsureSuccessStatusCode();
                var session = await ClientOf(i).PostAsJsonAsync("/v1/sessions", new { name, password = "bench password " + i });
                session.EnsureSuccessStatusCode();
                var token = (await session.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
                players[i] = (0, token);
            });

            // Filled by all the player tasks at once, hence the concurrent collections; they are
            // read after the tasks have ended.
            var acks = new ConcurrentBag<Ack>();
            var submitLatency = new ConcurrentBag<double[]>();
            var readLatency = new ConcurrentBag<double[]>();
            // Shared by the player tasks, so both counters are raised through Interlocked.
            long errors = 0, repeatsCountedAgain = 0;
            var killed = false;
            var statuses = new ConcurrentDictionary<int, int>();
            // This token is only looked at between requests and in the catch filter. It is not
            // passed to SendAsync, so a request in flight is ended by the kill or by its answer,
            // not by the clock.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(xOptions.Seconds));
            var clock = Stopwatch.StartNew();
            var tasks = Enumerable.Range(0, xOptions.Players).Select(p => Task.Run(async () =>
            {
                // Seeded with the player's index, so each player draws the same sequence of
                // numbers on each run, though the timing of answers still decides how far it gets.
                var random = new Random(p);
                // Each task keeps its own lists and hands them over once at its end, so that
                // recording a latency costs no contention during the load.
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
                        // A retry must repeat board, test id and score exactly. Otherwise it would
                        // be a different submission and could not show whether the server counts
                        // one test twice.
                        var board = retry ? Boards.Find(last!.Board)! : Boards.All[random.Next(Boards.All.Count)];
                        // Player index and counter make the id unique within the run: player 3
                        // sends p3-t0, then p3-t1. A retry leaves n alone, and the id of a failed
                        // attempt is not used again.
                        string testId = retry ? last!.TestId : $"p{p}-t{n++}";
                        // The upper bound of Next is exclusive, so a board of 60 seconds gets
                        // scores from 1 to 119.
                        int score = retry ? last!.Score : random.Next(1, board.TestSeconds * 2);
                        long t0 = Stopwatch.GetTimestamp();
                        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{board.Id}/scores")
                        { Content = JsonContent.Create(new { testId, score }) };
                        request.Headers.Authorization = new("Bearer", players[p].token);
                        using var response = await ClientOf(p).SendAsync(request);
                        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
                        // Taken after the body is read, so it covers the whole answer. It stands
                        // before the status check, so refused requests are part of the latencies
                        // and of the request count too.
                        submits.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                        if (!response.IsSuccessStatusCode)
                        {
                            // The n inside the lambda is the old count for this status, not the
                            // test counter outside.
                            statuses.AddOrUpdate((int)response.StatusCode, 1, (_, n) => n + 1);
                            Interlocked.Increment(ref errors);
                            // A refused submission is not acknowledged, leaves the last accepted
                            // one in place for retries, and skips the board read of this round.
                            continue;
                        }
                        bool counted = body.GetProperty("counted").GetBoolean();
                        // The server has accepted this test before, so counting it now means it
                        // was counted twice. A single case fails the run.
                        if (retry && counted) Interlocked.Increment(ref repeatsCountedAgain);
                        if (!retry)
                        {
                            // Recorded only once the answer has arrived and been read. A
                            // submission whose answer was lost in the kill is therefore not
                            // demanded later, even if the server had stored it.
                            last = new Ack(p, testId, board.Id, score);
                            acks.Add(last);
                        }

                        long t1 = Stopwatch.GetTimestamp();
                        using var read = new HttpRequestMessage(HttpMethod.Get, $"/v1/leaderboards/{Boards.All[random.Next(Boards.All.Count)].Id}");
                        read.Headers.Authorization = new("Bearer", players[p].token);
                        using var standing = await ClientOf(p).SendAsync(read);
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
                        // Once the kill flag is up or the time is over, a broken request is
                        // expected, so the player leaves the loop and no error is counted.
                        break;
                    }
                    catch (HttpRequestException)
                    {
                        // Before the kill a failed connection is an error, but the player goes on.
                        // It brought no status code, so errors can exceed the sum of the statuses.
                        Interlocked.Increment(ref errors);
                    }
                }
                submitLatency.Add([.. submits]);
                readLatency.Add([.. reads]);
            })).ToArray();

            // The kill comes while every player still has a request in flight.
            await Task.Delay(TimeSpan.FromSeconds(xOptions.Seconds) - TimeSpan.FromMilliseconds(50));
            // Must be set before the kill: the players' requests break the moment the processes
            // die, and without the flag those breaks would be counted as errors and tried again.
            Volatile.Write(ref killed, true);
            await deployment.KillAllAsync();
            // Read after the kill has returned, so the rate is spread over the time the kill took
            // as well.
            double elapsed = clock.Elapsed.TotalSeconds;
            // From here on no task adds to the bags or counters, so the figures and the
            // acknowledgements are complete.
            await Task.WhenAll(tasks);

            var allSubmits = submitLatency.SelectMany(x => x).ToArray();
            var allReads = readLatency.SelectMany(x => x).ToArray();
            var all = allSubmits.Concat(allReads).ToArray();
            // Percentiles are worked out over submits and reads together and then for each kind
            // alone, because a slow write would be hidden among the reads.
            var load = new LoadFigures(processes, xOptions.Players, Figures.Round(elapsed, 1), all.Length, Figures.Round(all.Length / elapsed, 0), errors,
                statuses.OrderBy(s => s.Key).ToDictionary(s => s.Key.ToString(CultureInfo.InvariantCulture), s => s.Value),
                Figures.Round(Figures.Percentile(all, 50)), Figures.Round(Figures.Percentile(all, 99)),
                Figures.Round(Figures.Percentile(allSubmits, 50)), Figures.Round(Figures.Percentile(allSubmits, 99)),
                Figures.Round(Figures.Percentile(allReads, 50)), Figures.Round(Figures.Percentile(allReads, 99)));

            // Started again on the same database: what was acknowledged must be there, once.
            var again = await deployment.StartAsync("second", firstUrl);
            return await VerifyAsync(xEngine, deployment, acks.ToArray(), players, again, repeatsCountedAgain, load);
        }
    }

    /// <summary>
    /// Carries the figures of the load phase to VerifyAsync, so that speed and durability are
    /// printed as one line.
    /// </summary>
    sealed record LoadFigures(int Processes, int Players, double Seconds, int Requests, double RequestsPerSecond, long ErrorsBeforeKill,
        Dictionary<string, int> ErrorStatuses, double P50Ms, double P99Ms, double SubmitP50Ms, double SubmitP99Ms, double ReadP50Ms, double ReadP99Ms);

    /// <summary>
    /// Reads both tables first, compares them with the acknowledgements, and only then sends some
    /// tests again. This order matters: the resends go to the same database, and the snapshot must
    /// show what the restart found.
    /// </summary>
    static async Task<bool> VerifyAsync(string xEngine, Deployment xDeployment, Ack[] xAcks, (long id, string token)[] xPlayers, HttpClient xHttp,
        long xRepeatsCountedAgain, LoadFigures xLoad)
    {
        await using var database = xDeployment.Open();
        // Keyed by player name and test id. Add throws on a key it already has, so a test stored
        // twice for one player ends the run with an exception instead of passing unseen.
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
            // The name must be formatted exactly as at registration, for example index 7 as "bench
            // player 007", or the row would be taken for missing.
            if (!stored.TryGetValue(($"bench player {ack.AccountId:000}", ack.TestId), out var row)) missing++;
            else if (row.board != ack.Board || row.score != ack.Score) wrong++;
        }
        // Each best is the best of the submissions stored for it, and nothing else.
        int badBest = 0;
        // Groups the stored submissions by player and board and takes the highest score of each:
        // with 40 and 55 stored the best must be 55, and a best of 40 is counted as wrong.
        foreach (var group in stored.GroupBy(s => (s.Key.name, s.Value.board)))
            if (!best.TryGetValue(group.Key, out var b) || b != group.Max(s => s.Value.score)) badBest++;
        badBest += best.Count - stored.Select(s => (s.Key.name, s.Value.board)).Distinct().Count();

        // A sample of acknowledged tests sent again after the restart: none may count a second time.
        int countedTwice = 0;
        // The bag keeps no promised order, so these are any 500 acknowledgements, or all of them
        // if there are fewer. Each must be answered with success but with counted false.
        foreach (var ack in xAcks.Take(500))
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/leaderboards/{ack.Board}/scores") { Content = JsonContent.Create(new { testId = ack.TestId, score = ack.Score }) };
            request.Headers.Authorization = new("Bearer", xPlayers[ack.AccountId].token);
            using var response = await xHttp.SendAsync(request);
            response.EnsureSuccessStatusCode();
            if ((await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("counted").GetBoolean()) countedTwice++;
        }
        // With 1,003 rows stored and 1,000 acknowledged this gives 3, which is allowed, since a
        // server may commit and die before it answers. A negative number would mean that fewer
        // rows exist than were promised.
        int unacknowledged = stored.Count - xAcks.Length;
        // Errors before the kill are printed but do not fail the run; only lost, altered or doubly
        // counted data does.
        bool ok = missing == 0 && wrong == 0 && badBest == 0 && xRepeatsCountedAgain == 0 && countedTwice == 0 && unacknowledged >= 0;
        Figures.Print(new
        {
            measure = "load",
            engine = xEngine,
            processes = xLoad.Processes,
            players = xLoad.Players,
            seconds = xLoad.Seconds,
            requests = xLoad.Requests,
            requestsPerSecond = xLoad.RequestsPerSecond,
            errorsBeforeKill = xLoad.ErrorsBeforeKill,
            errorStatuses = xLoad.ErrorStatuses,
            p50Ms = xLoad.P50Ms,
            p99Ms = xLoad.P99Ms,
            submitP50Ms = xLoad.SubmitP50Ms,
            submitP99Ms = xLoad.SubmitP99Ms,
            readP50Ms = xLoad.ReadP50Ms,
            readP99Ms = xLoad.ReadP99Ms,
            acknowledged = xAcks.Length,
            missing,
            changed = wrong,
            // Committed but unanswered when the server died.
            unacknowledgedStored = unacknowledged,
            wrongBests = badBest,
            retriesCountedAgain = xRepeatsCountedAgain,
            resentAfterRestart = Math.Min(500, xAcks.Length),
            resentCountedAgain = countedTwice,
            ok,
        });
        return ok;
    }

    /// <summary>
    /// Launches one server process and returns at once, before it answers requests;
    /// WaitHealthyAsync does the waiting. The caller's settings come after the fixed ones, and the
    /// caller owns the process.
    /// </summary>
    internal static Process Start(string xServerDll, string xUrl, string xFolder, string? xDb, string xRun, string[] xSettings)
    {
        // Checked here because dotnet would start anyway and exit by itself, which would show up
        // only as a server that never became healthy.
        if (!File.Exists(xServerDll)) throw new FileNotFoundException("the server is not built: " + xServerDll);
        var start = Cores.Start("dotnet", Cores.Server);
        foreach (var arg in new[] { "exec", xServerDll, "--urls", xUrl, "--data-dir", xFolder,
                     // The bench's players all come from one address and one test: lift the per-minute limits.
                     "--Kolvika:AccountPerMinute=1000000", "--Kolvika:AddressPerMinute=1000000", "--Kolvika:SignInPerMinute=1000000",
                     "--Kolvika:NewAccountsPerHour=1000000" }.Concat(xSettings))
            start.ArgumentList.Add(arg);
        // A connection string may hold a password: never on a command line.
        if (xDb != null) start.Environment["KOLVIKA_DB"] = xDb;
        var process = Process.Start(start)!;
        // The request log goes to a file, as it would on a real server.
        var log = new StreamWriter(Path.Combine(xFolder, $"server-{xRun}.log")) { AutoFlush = false };
        // Output and error lines can arrive on different threads, so both handlers and the
        // disposal lock the same writer. A null line marks the end of the stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.WriteLine(e.Data); };
        process.Exited += (_, _) => { lock (log) log.Dispose(); };
        // Process raises Exited only with this set, and without that event the log would not be
        // closed.
        process.EnableRaisingEvents = true;
        // Both redirected streams must be read all the time: a full pipe would block the server as
        // it writes its log.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Asks every 100 ms. A refused connection only means the server is not listening yet, so it is
    /// swallowed, and the deadline of 30 seconds is looked at after each failed try.
    /// </summary>
    internal static async Task WaitHealthyAsync(HttpClient xHttp)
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
}
