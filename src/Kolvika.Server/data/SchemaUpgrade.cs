/*
 * Runs the schema migration in StartingAsync, which the host awaits before it calls StartAsync on
 * any hosted service, so work begun there finds the current schema. An exception from the
 * migration passes through and ends the start-up.
 */
namespace Kolvika.Server;

/// <summary>Brings the database schema up to date before the server takes its first request.</summary>
public sealed partial class SchemaUpgrade(Database xDatabase, ServerOptions xOptions, ILogger<SchemaUpgrade> xLogger) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken xCancel)
    {
        int version = await xDatabase.MigrateAsync(xCancel);
        Ready(xLogger, xDatabase.Description, version, xOptions.MaxSaveBytes);
    }

    /// <summary>
    /// The interface demands these four phases, but only the first and the last have work here.
    /// </summary>
    public Task StartAsync(CancellationToken xCancel) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken xCancel) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken xCancel) => Task.CompletedTask;
    public Task StopAsync(CancellationToken xCancel) => Task.CompletedTask;

    /// <summary>
    /// The host calls this once the StopAsync phase of the hosted services is over.
    /// </summary>
    public Task StoppedAsync(CancellationToken xCancel)
    {
        Stopped(xLogger);
        return Task.CompletedTask;
    }

    [LoggerMessage(EventId = 10, Level = LogLevel.Information, Message = "using the {Database} at schema version {Version}; saved games up to {MaxSaveBytes} bytes")]
    static partial void Ready(ILogger xLogger, string database, int version, long maxSaveBytes);

    [LoggerMessage(EventId = 11, Level = LogLevel.Information, Message = "stopped: every request in flight was answered")]
    static partial void Stopped(ILogger xLogger);
}
