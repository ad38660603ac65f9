/*
 * Measures how the server copes with large, slow and conflicting save uploads, and answers whether
 * the goals for time and memory were met. RunAsync passes three measures to WithServerAsync, which
 * starts a Server, runs the measure on it and disposes it again. A measure signs players in,
 * builds its save data with Record and sends it with PutAsync, or over a raw socket with
 * TrickleAsync. Memory figures are read from /proc, so the run needs Linux and a server on the
 * same machine.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kolvika;
using Npgsql;

/// <summary>
/// "--uploads": the cloud copies under attack and at size, each figure one JSON line. A small save while
/// four accounts trickle 128 MB uploads at 400 bytes a second; four conflicting 115 MB uploads at once and
/// the server's peak memory; the time of a 57 MB PUT. Each measure has a server process of its own, with
/// its default settings but the per-minute limits.
/// </summary>
static class UploadRun
{
    /// <summary>
    /// Shared by the uploads, the trickled uploads and the read back, so within one account they
    /// all address the same save.
    /// </summary>
    const string SaveName = "kolvika_data1";

    public static async Task<bool> RunAsync(string xEngine, BenchOptions xOptions)
    {
        bool ok = true;
        // &= does not short-circuit, so the later measures still run and print after one has
        // missed its goal.
        ok &= await WithServerAsync(xEngine, xOptions, SlowUploadsAsync);
        ok &= await WithServerAsync(xEngine, xOptions, ConflictingUploadsAsync);
        ok &= await WithServerAsync(xEngine, xOptions, LargePutAsync);
        return ok;
    }

    // Four accounts send 128 MB at 400 bytes a second; a fifth saves a small copy meanwhile.
    static async Task<bool> SlowUploadsAsync(Server xServer)
    {
        var slow = new List<Task<(string status, double seconds)>>();
        using var stop = new CancellationTokenSource();
        for (int i = 0; i < 4; i++)
        {
            var token = await xServer.JoinAsync($"slow {i}");
            // Not awaited, so the four run side by side. 128L << 20 is 134,217,728 bytes, which at
            // 400 bytes a second would take about 93 hours: such an upload ends only when the
            // server answers or closes the connection.
            slow.Add(TrickleAsync(xServer.Url, token, 128L << 20, stop.Token));
        }
        // Gives the slow uploads time to connect and send their headers, so that the small save
        // really meets them in progress.
        await Task.Delay(1000);
        var small = Record(1, 60, 0);
        var player = await xServer.JoinAsync("small");
        long start = Stopwatch.GetTimestamp();
        using var answer = await xServer.PutAsync(player, small, 0);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Waits until the server has ended all four. If it has not done so within five minutes,
        // this throws and the measure ends without a figure.
        var cut = await Task.WhenAll(slow).WaitAsync(TimeSpan.FromMinutes(5));
        stop.Cancel();
        Print(new
        {
            measure = "small save while 4 slow uploads run",
            engine = xServer.Engine,
            bytes = small.Length,
            status = (int)answer.StatusCode,
            ms = Math.Round(ms, 1),
            slowUploads = cut.Select(c => c.status).ToArray(),
            slowCutAfterSeconds = cut.Select(c => Math.Round(c.seconds, 1)).ToArray(),
            goalMs = 2000,
        });
        // Only the small save decides the result; when and how the slow uploads were cut is
        // printed for the reader.
        return answer.IsSuccessStatusCode && ms < 2000;
    }

    // Four accounts each have a 115 MB copy stored; each then sends one based on no version, with none of its
    // tests: the merge of the two would pass the limit.
    static async Task<bool> ConflictingUploadsAsync(Server xServer)
    {
        // Position i is the same account here and in the uploads below, which is how each token
        // meets its own copy.
        var players = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var token = await xServer.JoinAsync($"large {i}");
            var stored = Record(610, 10_000, 0);
            using var first = await xServer.PutAsync(token, stored, 0);
            first.EnsureSuccessStatusCode();
            players.Add(token);
        }
        // The stored tests start at minutes 0 to 609, these at 100,000 and later, about 69 days
        // on, so no test is in both copies. They are built before the measuring starts, so that
        // only sending and handling them falls into it.
        var uploads = players.Select((_, i) => Record(610, 10_000, 100_000 + i)).ToArray();
        // Collects in the bench's own process, where the stored copies are garbage by now. The
        // server is another process and is not touched by it.
        GC.Collect();
        await Task.Delay(2000);
        long before = xServer.Memory("VmRSS");
        // Storing the first copies has already raised the server's peak. Without a reset here,
        // VmHWM would still report that and not the conflict.
        xServer.ResetPeak();
        // Base version 0 is sent although each account has a copy stored, and that is what makes
        // these uploads conflict. The statuses are printed and not judged.
        var answers = await Task.WhenAll(players.Select((p, i) => xServer.PutAsync(p, uploads[i], 0)));
        long peak = xServer.Memory("VmHWM");
        await Task.Delay(10_000);
        long idle = xServer.Memory("VmRSS");
        Print(new
        {
            measure = "4 conflicting 115 MB uploads at once",
            engine = xServer.Engine,
            bytes = uploads[0].Length,
            statuses = answers.Select(a => (int)a.StatusCode).ToArray(),
            rssBeforeMB = before >> 20,
            peakMB = peak >> 20,
            idleAfter10sMB = idle >> 20,
            goalPeakMB = 1536,
        });
        foreach (var answer in answers) answer.Dispose();
        // The goal in bytes: 1536L << 20 is 1,610,612,736. The L keeps the shift in 64 bits, where
        // an int would overflow.
        return peak < 1536L << 20;
    }

    // One 57 MB copy written first, then five times on the latest version, on a server that has taken a
    // small save already (as a running one has).
    static async Task<bool> LargePutAsync(Server xServer)
    {
        using (var warm = await xServer.PutAsync(await xServer.JoinAsync("warm"), Record(2, 100, 0), 0)) warm.EnsureSuccessStatusCode();
        var token = await xServer.JoinAsync("large");
        var copy = Record(300, 10_000, 0);
        long start = Stopwatch.GetTimestamp();
        using (var first = await xServer.PutAsync(token, copy, 0)) first.EnsureSuccessStatusCode();
        double firstMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var times = new List<double>();
        // Counts on the first PUT having made version 1 and on each further one adding 1, so that
        // every upload is based on the latest version and none is a conflict.
        for (long version = 1; version <= 5; version++)
        {
            start = Stopwatch.GetTimestamp();
            using var again = await xServer.PutAsync(token, copy, version);
            again.EnsureSuccessStatusCode();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        start = Stopwatch.GetTimestamp();
        var read = await xServer.GetAsync(token);
        double getMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Sorted so that the middle one of the five, index 2, is the median. The first upload is
        // reported apart and is not among them.
        times.Sort();
        Print(new
        {
            measure = "PUT of a 57 MB copy",
            engine = xServer.Engine,
            bytes = copy.Length,
            firstMs = Math.Round(firstMs, 1),
            medianMs = Math.Round(times[times.Count / 2], 1),
            runs = times.Count,
            getMs = Math.Round(getMs, 1),
            readBackEqual = read.AsSpan().SequenceEqual(copy),
            peakMB = xServer.Memory("VmHWM") >> 20,
            goalMs = 1000,
        });
        // Speed alone is not enough: the copy read back must also equal the one sent, byte for
        // byte.
        return times[times.Count / 2] < 1000 && read.AsSpan().SequenceEqual(copy);
    }

    /// <summary>A record of tests of 60 minutes, each of this many answers, timed from a minute on.</summary>
    static byte[] Record(int xTests, int xAnswers, int xFirstMinute)
    {
        // The data comes from the arguments alone, with no random part, so the same call builds
        // the same content on each run and engines can be compared.
        var record = new PlayerData { time = "12/23/2026 9:05" };
        for (int t = 0; t < xTests; t++)
        {
            var answers = new List<AnsweredQuestion>(xAnswers);
            // 10,000 answers at steps of 0.35 end at about 3,500 seconds, inside the 3,600 of the
            // test. The part with t makes the times differ from test to test, and the flag is
            // false at each seventh answer: 0, 7, 14 in test 0, and 6, 13, 20 in test 1.
            for (int i = 0; i < xAnswers; i++) answers.Add(new AnsweredQuestion(i * 0.35f + t * 0.001f, (i + t) % 7 != 0));
            var result = new GameResult();
            result.resultInt[3] = 5;
            result.resultFloat[3] = 3600;
            record.historyData.Add(answers);
            // The three history lists belong together by index, so each round adds one entry to
            // each. Tests start a minute apart: with a first minute of 0, test 5 is stamped 8:05.
            // The invariant culture keeps the separators the same on every machine.
            record.historyTime.Add(new DateTime(2026, 1, 1, 8, 0, 0).AddMinutes(xFirstMinute + t).ToString("MM/dd/yyyy H:mm", CultureInfo.InvariantCulture));
            record.historyResult.Add(result);
        }
        return SaveFileWriter.ToBytes(record);
    }

    /// <summary>A PUT by hand on a socket that declares its length and then sends 40 bytes every 100 ms; the status line and when it came.</summary>
    static async Task<(string status, double seconds)> TrickleAsync(Uri xServer, string xToken, long xLength, CancellationToken xStop)
    {
        // A raw socket is used because the point is to declare a length and then fall far short of
        // it, at a pace set by hand.
        using var socket = new TcpClient();
        await socket.ConnectAsync(xServer.Host, xServer.Port);
        var stream = socket.GetStream();
        var head = $"PUT /v1/saves/{SaveName}/data?baseVersion=0 HTTP/1.1\r\nHost: {xServer.Authority}\r\nAuthorization: Bearer {xToken}\r\n" +
                   $"Content-Type: application/octet-stream\r\nContent-Length: {xLength}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), xStop);
        long start = Stopwatch.GetTimestamp();
        // Reading starts before the body is sent, so an answer that comes in the middle of the
        // upload is noticed and ends the loop.
        var status = new StreamReader(stream, Encoding.ASCII).ReadLineAsync(xStop).AsTask();
        try
        {
            while (!status.IsCompleted)
            {
                await stream.WriteAsync(new byte[40], xStop);
                // Waits for the pause or the status line, whichever comes first, so the time of a
                // cut is not rounded up to the next 100 ms.
                await Task.WhenAny(status, Task.Delay(100, xStop));
            }
        }
        catch (Exception e) when (e is IOException or SocketException) { }
        // A failed write only shows that the server has closed its side; a status line may have
        // come before that, so it is still awaited. ReadLineAsync gives null when the connection
        // ended without one. The time is taken after the await, so it marks when the answer or the
        // end arrived.
        return (await status ?? "(closed)", Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    /// <summary>
    /// Taken as object, the figure is serialized by its runtime type, so the anonymous types print
    /// with all their properties.
    /// </summary>
    static void Print(object xFigure) => Console.WriteLine(JsonSerializer.Serialize(xFigure));

    /// <summary>
    /// A fresh server for each measure keeps the memory peak and the stored data of one out of the
    /// next. It is disposed even when the measure throws.
    /// </summary>
    static async Task<bool> WithServerAsync(string xEngine, BenchOptions xOptions, Func<Server, Task<bool>> xMeasure)
    {
        await using var server = await Server.StartAsync(xEngine, xOptions);
        return await xMeasure(server);
    }

    /// <summary>A server process of its own, on a database of its own.</summary>
    sealed class Server : IAsyncDisposable
    {
        readonly Process process;
        readonly string folder;
        /// <summary>
        /// Null on SQLite, where there is no database to drop; DisposeAsync goes by this.
        /// </summary>
        readonly string? pgDatabase;
        /// <summary>
        /// The connection string given to the bench, not the one for the new database: PostgreSQL
        /// cannot drop the database a connection is using.
        /// </summary>
        readonly string? admin;
        readonly HttpClient http;

        Server(string xEngine, Process xProcess, Uri xUrl, string xFolder, string? xPgDatabase, string? xAdmin)
        {
            Engine = xEngine;
            process = xProcess;
            Url = xUrl;
            folder = xFolder;
            pgDatabase = xPgDatabase;
            admin = xAdmin;
            // The default timeout of HttpClient is 100 seconds, which a very large upload on a
            // slow server could pass.
            http = new HttpClient { BaseAddress = xUrl, Timeout = TimeSpan.FromMinutes(5) };
        }

        public string Engine { get; }
        public Uri Url { get; }

        /// <summary>
        /// Prepares folder, database and port, starts the process, and returns only once /health
        /// answers with success, so a measure never has to wait for the server.
        /// </summary>
        public static async Task<Server> StartAsync(string xEngine, BenchOptions xOptions)
        {
            var folder = Directory.CreateTempSubdirectory("kolvika-bench-uploads-").FullName;
            string? pgDatabase = null, db = null;
            if (xEngine == "postgres")
            {
                // The "N" format has only hex digits and no hyphens, so the name can stand
                // unquoted in the SQL. Its 46 characters also stay within PostgreSQL's limit of
                // 63.
                pgDatabase = "kolvika_bench_" + Guid.NewGuid().ToString("N");
                await using var connection = new NpgsqlConnection(xOptions.Postgres);
                await connection.OpenAsync();
                await using (var create = new NpgsqlCommand($"CREATE DATABASE {pgDatabase}", connection)) await create.ExecuteNonQueryAsync();
                // Only the database name is replaced; host, user and the other settings stay as
                // they were given.
                db = new NpgsqlConnectionStringBuilder(xOptions.Postgres) { Database = pgDatabase }.ConnectionString;
            }
            // Port 0 lets the system pick a free port. The listener is stopped before the server
            // starts, because the server has to bind that same port.
            using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            var url = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}");
            listener.Stop();
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "exec", xOptions.ServerDll, "--urls", url.ToString(), "--data-dir", folder, "--Logging:LogLevel:Default=Warning",
                         "--Kolvika:AccountPerMinute=1000000", "--Kolvika:AddressPerMinute=1000000", "--Kolvika:SignInPerMinute=1000000",
                         "--Kolvika:NewAccountsPerHour=1000000" })
                start.ArgumentList.Add(arg);
            if (db != null) start.Environment["KOLVIKA_DB"] = db;
            var process = Process.Start(start)!;
            // The output is thrown away but must still be read, or a full pipe would block the
            // server.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new Server(xEngine, process, url, folder, pgDatabase, xOptions.Postgres);
            var until = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                try
                {
                    if ((await server.http.GetAsync("/health")).IsSuccessStatusCode) return server;
                }
                catch (HttpRequestException) { }
                // A server that has already exited will not become healthy, so the wait ends then
                // and not only after 30 seconds.
                if (process.HasExited || DateTime.UtcNow > until) throw new TimeoutException("the server did not become healthy");
                await Task.Delay(100);
            }
        }

        public async Task<string> JoinAsync(string xName)
        {
            var credentials = new { name = "bench " + xName, password = "bench password " + xName };
            (await http.PostAsJsonAsync("/v1/accounts", credentials)).EnsureSuccessStatusCode();
            var session = await http.PostAsJsonAsync("/v1/sessions", credentials);
            session.EnsureSuccessStatusCode();
            return (await session.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!;
        }

        /// <summary>
        /// Returns the running task, and so does not dispose the request: a using here would
        /// dispose the content while it is still being sent. The caller disposes the answer.
        /// </summary>
        public Task<HttpResponseMessage> PutAsync(string xToken, byte[] xData, long xBaseVersion)
        {
            var request = new HttpRequestMessage(HttpMethod.Put, $"/v1/saves/{SaveName}/data?baseVersion={xBaseVersion}")
            {
                Content = new ByteArrayContent(xData) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } },
            };
            request.Headers.Authorization = new("Bearer", xToken);
            return http.SendAsync(request);
        }

        public async Task<byte[]> GetAsync(string xToken)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/saves/{SaveName}/data");
            request.Headers.Authorization = new("Bearer", xToken);
            using var response = await http.SendAsync(request);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsByteArrayAsync();
        }

        /// <summary>A figure of the server's memory from /proc, in bytes: VmRSS now, VmHWM the peak.</summary>
        public long Memory(string xField)
        {
            // The kernel gives these figures in kB: "VmRSS: 2048 kB" is cut to "2048" and returned
            // as 2,097,152 bytes.
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith(xField + ":", StringComparison.Ordinal))
                    return long.Parse(line[(xField.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            return -1;
        }

        /// <summary>Starts the peak (VmHWM) again from the memory in use now.</summary>
        public void ResetPeak() => File.WriteAllText($"/proc/{process.Id}/clear_refs", "5");

        /// <summary>
        /// The order matters: the process must be gone before its database is dropped and its
        /// folder deleted, since it holds both open.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            http.Dispose();
            process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
            if (pgDatabase != null)
            {
                // Closes the bench's own idle pooled connections; WITH (FORCE) ends whatever
                // sessions are left, as an open one would make the drop fail.
                NpgsqlConnection.ClearAllPools();
                await using var connection = new NpgsqlConnection(admin);
                await connection.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {pgDatabase} WITH (FORCE)", connection);
                await drop.ExecuteNonQueryAsync();
            }
            // A folder that cannot be deleted is left behind in the temp directory, so that
            // cleaning up does not spoil a finished measure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
