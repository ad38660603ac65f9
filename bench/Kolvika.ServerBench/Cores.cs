using System.Diagnostics;
using System.Globalization;
using Npgsql;

/// <summary>
/// With --separate-cores the GET rate gives the load tool, the server and PostgreSQL processors of their
/// own, as when the database and the players are on machines of their own: the load tool the first
/// quarter, every server (and the bare endpoint) the next two fifths, PostgreSQL the rest. The server has
/// the same processors on every engine, so the engines are compared on what the server spends.
/// </summary>
static class Cores
{
    public static bool Separate { get; set; }

    static readonly int count = Environment.ProcessorCount;
    static int LoadEnd => Math.Max(1, count / 4);
    static int ServerEnd => Math.Min(count - 1, LoadEnd + Math.Max(1, count * 2 / 5));

    public static string LoadTool => Range(0, LoadEnd);
    public static string Server => Range(LoadEnd, ServerEnd);
    public static string Database => Range(ServerEnd, count);

    static string Range(int xFrom, int xTo) => string.Create(CultureInfo.InvariantCulture, $"{xFrom}-{xTo - 1}");

    /// <summary>
    /// A start of xFile, its output read by the bench, on the processors named, or on any when the cores are
    /// not separated; the caller adds xFile's arguments.
    /// </summary>
    public static ProcessStartInfo Start(string xFile, string xCores)
    {
        var start = new ProcessStartInfo(Separate ? "taskset" : xFile) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Separate)
            foreach (var arg in new[] { "-c", xCores, xFile }) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>
    /// Moves the PostgreSQL server (its postmaster, whose new backends inherit it, and every process it has)
    /// onto its processors, or back onto all of them.
    /// </summary>
    public static async Task PinDatabaseAsync(string xConnection, bool xPin = true)
    {
        if (!Separate) return;
        var cores = xPin ? Database : Range(0, count);
        await using var connection = new NpgsqlConnection(xConnection);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT pg_backend_pid()", connection);
        int backend = Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        int postmaster = ParentOf(backend);
        var pids = Directory.GetDirectories("/proc").Select(Path.GetFileName).Where(n => n!.All(char.IsAsciiDigit)).Select(n => int.Parse(n!, CultureInfo.InvariantCulture))
            .Where(p => p == postmaster || ParentOf(p) == postmaster);
        foreach (var pid in pids)
        {
            using var taskset = Process.Start(new ProcessStartInfo("taskset", ["-a", "-cp", cores, pid.ToString(CultureInfo.InvariantCulture)])
                { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
            await taskset.WaitForExitAsync();
        }
    }

    /// <summary>A process's parent: the fourth field of /proc/PID/stat, after the name in parentheses; -1 once it is gone.</summary>
    static int ParentOf(int xPid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{xPid}/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
