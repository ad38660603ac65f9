using System.Globalization;
using System.Net;
using System.Security.Claims;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kolvika.Server;

/// <summary>Builds the server: settings, database, sign-in, limits, logs and the HTTP interface.</summary>
public static class ServerHost
{
    /// <summary>Where the server listens when it is told nothing: this computer only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] xArgs)
    {
        var builder = WebApplication.CreateBuilder(xArgs);
        InlineConsoleLoggerProvider.Replace(builder.Logging);
        // Defaults sit beneath every other source, so a settings file, the environment or the command line overrides them.
        builder.Configuration.Sources.Insert(0, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource
        {
            InitialData = new Dictionary<string, string?>
            {
                ["Logging:Console:FormatterName"] = "json",
                ["Logging:Console:FormatterOptions:SingleLine"] = "true",
                ["Logging:Console:FormatterOptions:UseUtcTimestamp"] = "true",
                ["Logging:Console:FormatterOptions:TimestampFormat"] = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
                ["Logging:LogLevel:Default"] = "Information",
                ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
                ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
                // The server keeps no cookies, so the key ring that authentication brings along holds nothing of worth.
                ["Logging:LogLevel:Microsoft.AspNetCore.DataProtection"] = "Error",
                ["Logging:LogLevel:Kolvika.Server.BearerAuthentication"] = "Warning",
            },
        });

        // Without ICU two spellings of one name would be two accounts that look the same on the boards.
        if (!AccountRules.NormalisesUnicode())
            throw new OptionsException("this runtime does not normalise Unicode (invariant globalization, or no ICU library): install libicu and unset DOTNET_SYSTEM_GLOBALIZATION_INVARIANT");
        var options = ReadOptions(builder.Configuration);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => OpenDatabase(options));
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton(s => RateCounters.For(s.GetRequiredService<Database>(), s.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<SignInGuard>();
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton<SavedGameStore>();
        builder.Services.AddSingleton<CardStore>();
        // On SQLite the server is alone on its database; on PostgreSQL the slots are shared with every server on it.
        builder.Services.AddSingleton<SaveSlots>(s => s.GetRequiredService<Database>().Dialect.IsSqlite
            ? new MemorySaveSlots(options) : new DatabaseSaveSlots(s.GetRequiredService<Database>(), options));
        builder.Services.AddHostedService<SchemaUpgrade>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(20));

        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Every body is small but a saved game's, whose endpoint raises its own limit.
            k.Limits.MaxRequestBodySize = options.MaxJsonBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });

        builder.Services.AddProblemDetails();
        builder.Services.AddExceptionHandler<DatabaseOutOfReach>();
        builder.Services.AddAuthentication(BearerAuthentication.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, BearerAuthentication>(BearerAuthentication.SchemeName, null);
        builder.Services.AddAuthorization();
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, options));
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealth>("database");
        if (options.TrustedProxies.Length > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in options.TrustedProxies) o.KnownProxies.Add(IPAddress.Parse(proxy));
            });
        }

        var app = builder.Build();
        if (options.TrustedProxies.Length > 0) app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRouting();
        app.UseAuthentication();
        app.UseMiddleware<RequestLimits>();
        app.UseRateLimiter();
        app.UseAuthorization();
        app.MapHealthChecks("/health", new Microsoft.AspNetCore.Diagnostics.HealthChecks.HealthCheckOptions
        {
            ResponseWriter = (c, report) => c.Response.WriteAsJsonAsync<object>(report.Status == HealthStatus.Healthy
                ? new { status = report.Status.ToString() }
                : new { status = report.Status.ToString(), detail = "the database cannot be reached" }),
        });
        Api.Map(app, options);
        PublicPages.Map(app, options);
        return app;
    }

    /// <summary>
    /// The numbers the server accepts, each with its range: a sign-in must expire on a date the clock
    /// can hold, and a per-minute budget must leave a replenishment period of at least one tick.
    /// </summary>
    static readonly (string name, long min, long max, Func<ServerOptions, long> value)[] numbers =
    [
        ("MaxSaveBytes", 1024, 1L << 30, o => o.MaxSaveBytes),
        ("MaxJsonBytes", 256, 1 << 20, o => o.MaxJsonBytes),
        ("SavedGamesPerAccount", 1, int.MaxValue, o => o.SavedGamesPerAccount),
        ("TokenDays", 1, 36500, o => o.TokenDays),
        ("SignInPerMinute", 1, 1_000_000, o => o.SignInPerMinute),
        ("WrongPasswordsPerMinute", 1, 1_000_000, o => o.WrongPasswordsPerMinute),
        ("NewAccountsPerHour", 1, 1_000_000, o => o.NewAccountsPerHour),
        ("AccountPerMinute", 1, 1_000_000, o => o.AccountPerMinute),
        ("AddressPerMinute", 1, 1_000_000, o => o.AddressPerMinute),
        ("ConcurrentSaves", 1, int.MaxValue, o => o.ConcurrentSaves),
        ("UploadMinBytesPerSecond", 1, 1 << 30, o => o.UploadMinBytesPerSecond),
        ("UploadSeconds", 1, 86400, o => o.UploadSeconds),
        ("CardsPerAccount", 1, 1_000_000, o => o.CardsPerAccount),
    ];

    static OptionsException OutOfRange(string xName, long xMin, long xMax) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Kolvika:{xName} is a whole number from {xMin} to {xMax}"));

    static ServerOptions ReadOptions(IConfiguration xConfiguration)
    {
        ServerOptions options;
        try
        {
            options = xConfiguration.GetSection("Kolvika").Get<ServerOptions>() ?? new ServerOptions();
        }
        catch (InvalidOperationException)
        {
            // A value that is no number of its kind: say which, and what it may be.
            foreach (var (name, min, max, _) in numbers)
                if (xConfiguration["Kolvika:" + name] is { } raw
                    && !(long.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max))
                    throw OutOfRange(name, min, max);
            throw new OptionsException("a Kolvika setting cannot be read as the kind of value it is");
        }
        // The short forms: --db / KOLVIKA_DB and --data-dir / KOLVIKA_DATA_DIR.
        options.Db = First(xConfiguration["db"], xConfiguration["KOLVIKA_DB"], options.Db);
        options.DataDir = First(xConfiguration["data-dir"], xConfiguration["KOLVIKA_DATA_DIR"], options.DataDir);
        if (!string.IsNullOrWhiteSpace(options.Db))
        {
            // Only the reason is told, never the string: it may hold a password.
            try { _ = new Npgsql.NpgsqlConnectionStringBuilder(options.Db); }
            catch (ArgumentException e) { throw new OptionsException("the PostgreSQL connection string cannot be read: " + e.Message); }
        }
        foreach (var (name, min, max, value) in numbers)
            if (value(options) < min || value(options) > max) throw OutOfRange(name, min, max);
        foreach (var proxy in options.TrustedProxies)
            if (!IPAddress.TryParse(proxy, out _)) throw new OptionsException($"Kolvika:TrustedProxies holds {proxy}, which is not an IP address");
        options.PublicUrl = PublicAddress.Check(options.PublicUrl);
        return options;
    }

    static string? First(params string?[] xValues) => xValues.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    static Database OpenDatabase(ServerOptions xOptions)
    {
        if (!string.IsNullOrWhiteSpace(xOptions.Db)) return Database.Postgres(xOptions.Db);
        var folder = xOptions.DataDir ?? DefaultDataDir();
        Directory.CreateDirectory(folder);
        return Database.Sqlite(Path.Combine(folder, "kolvika-server.db"));
    }

    /// <summary>The user's own data folder: ~/.local/share/Kolvika.Server on Linux.</summary>
    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kolvika.Server");

    static void ConfigureLimits(RateLimiterOptions xLimits, ServerOptions xOptions)
    {
        xLimits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        xLimits.OnRejected = async (context, cancel) =>
        {
            var response = context.HttpContext.Response;
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Results.Problem("too many requests: wait a little and try again", statusCode: StatusCodes.Status429TooManyRequests)
                .ExecuteAsync(context.HttpContext);
        };
        // The per-minute budgets of accounts, addresses and sign-ins are RequestLimits', counted where every process sees them.
        // One saved-game download in flight per account (its others wait their turn), so that one account cannot
        // take every slot of SaveSlots; an upload takes a slot only once it has arrived, and one at a time (409).
        xLimits.AddPolicy(Api.SavesLimit, context => RateLimitPartition.GetConcurrencyLimiter(
            context.User.FindFirstValue(ClaimTypes.NameIdentifier) is { } account ? "account " + account : "address " + Address(context),
            _ => new ConcurrencyLimiterOptions { PermitLimit = 1, QueueLimit = 32, QueueProcessingOrder = QueueProcessingOrder.OldestFirst }));
    }

    /// <summary>
    /// The budget a request from this address counts against: the address itself for IPv4, its /64 network
    /// for IPv6, since one home or one machine is handed a whole /64 and could otherwise change address at will.
    /// </summary>
    internal static string Address(HttpContext xContext)
    {
        var address = xContext.Connection.RemoteIpAddress;
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        bytes.AsSpan(8).Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
