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

        var options = ReadOptions(builder.Configuration);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => OpenDatabase(options));
        builder.Services.AddSingleton<AccountStore>();
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton<SavedGameStore>();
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
        app.UseRateLimiter();
        app.UseAuthorization();
        app.MapHealthChecks("/health", new Microsoft.AspNetCore.Diagnostics.HealthChecks.HealthCheckOptions
        {
            ResponseWriter = (c, report) => c.Response.WriteAsJsonAsync(new { status = report.Status.ToString() }),
        });
        Api.Map(app, options);
        return app;
    }

    static ServerOptions ReadOptions(IConfiguration xConfiguration)
    {
        var options = xConfiguration.GetSection("Kolvika").Get<ServerOptions>() ?? new ServerOptions();
        // The short forms: --db / KOLVIKA_DB and --data-dir / KOLVIKA_DATA_DIR.
        options.Db = First(xConfiguration["db"], xConfiguration["KOLVIKA_DB"], options.Db);
        options.DataDir = First(xConfiguration["data-dir"], xConfiguration["KOLVIKA_DATA_DIR"], options.DataDir);
        if (!string.IsNullOrWhiteSpace(options.Db))
        {
            // Only the reason is told, never the string: it may hold a password.
            try { _ = new Npgsql.NpgsqlConnectionStringBuilder(options.Db); }
            catch (ArgumentException e) { throw new OptionsException("the PostgreSQL connection string cannot be read: " + e.Message); }
        }
        if (options.MaxSaveBytes is < 1024 or > 1L << 30) throw new OptionsException("Kolvika:MaxSaveBytes is from 1024 to 1073741824");
        if (options.MaxJsonBytes is < 256 or > 1 << 20) throw new OptionsException("Kolvika:MaxJsonBytes is from 256 to 1048576");
        foreach (var (name, value) in new[] { ("SignInPerMinute", options.SignInPerMinute), ("AccountPerMinute", options.AccountPerMinute),
                     ("AddressPerMinute", options.AddressPerMinute), ("ConcurrentSaves", options.ConcurrentSaves), ("TokenDays", options.TokenDays) })
            if (value < 1) throw new OptionsException($"Kolvika:{name} is 1 or more");
        foreach (var proxy in options.TrustedProxies)
            if (!IPAddress.TryParse(proxy, out _)) throw new OptionsException($"Kolvika:TrustedProxies holds {proxy}, which is not an IP address");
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
        // Signed-in requests count against the account, wherever they come from; others against the address.
        xLimits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var account = context.User.FindFirstValue(ClaimTypes.NameIdentifier);
            return account != null
                ? RateLimitPartition.GetTokenBucketLimiter("account " + account, _ => PerMinute(xOptions.AccountPerMinute))
                : RateLimitPartition.GetTokenBucketLimiter("address " + Address(context), _ => PerMinute(xOptions.AddressPerMinute));
        });
        // Guessing passwords is slow: few sign-ins and registrations per address.
        xLimits.AddPolicy(Api.SignInLimit, context => RateLimitPartition.GetFixedWindowLimiter(Address(context), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = xOptions.SignInPerMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));
        // Each saved game in flight may hold a large record in memory.
        xLimits.AddConcurrencyLimiter(Api.SavesLimit, o =>
        {
            o.PermitLimit = xOptions.ConcurrentSaves;
            o.QueueLimit = 64;
            o.QueueProcessingOrder = QueueProcessingOrder.OldestFirst;
        });
    }

    static TokenBucketRateLimiterOptions PerMinute(int xPerMinute) => new()
    {
        TokenLimit = xPerMinute,
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1) / xPerMinute,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>
    /// The budget a request from this address counts against: the address itself for IPv4, its /64 network
    /// for IPv6, since one home or one machine is handed a whole /64 and could otherwise change address at will.
    /// </summary>
    static string Address(HttpContext xContext)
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
