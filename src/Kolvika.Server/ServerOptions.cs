namespace Kolvika.Server;

/// <summary>The server's settings, from the command line, the environment or a settings file (section "Kolvika").</summary>
public sealed class ServerOptions
{
    /// <summary>A PostgreSQL connection string; without one the server keeps an SQLite file in its data folder.</summary>
    public string? Db { get; set; }

    /// <summary>Where the SQLite database lives; the user's data folder when not set.</summary>
    public string? DataDir { get; set; }

    /// <summary>The largest saved game accepted, in bytes.</summary>
    public long MaxSaveBytes { get; set; } = 128L * 1024 * 1024;

    /// <summary>Saved games (names) one account may keep; the program uses one.</summary>
    public int SavedGamesPerAccount { get; set; } = 4;

    /// <summary>The largest JSON body accepted, in bytes.</summary>
    public int MaxJsonBytes { get; set; } = 16 * 1024;

    /// <summary>How long a sign-in lasts when it is not revoked.</summary>
    public int TokenDays { get; set; } = 180;

    /// <summary>Registrations and sign-ins an address may make in a minute.</summary>
    public int SignInPerMinute { get; set; } = 30;

    /// <summary>Wrong passwords one account name may be sent in a minute, from all addresses together.</summary>
    public int WrongPasswordsPerMinute { get; set; } = 10;

    /// <summary>Accounts one address may create in an hour.</summary>
    public int NewAccountsPerHour { get; set; } = 5;

    /// <summary>Requests a signed-in account may make in a minute.</summary>
    public int AccountPerMinute { get; set; } = 300;

    /// <summary>Requests an address may make in a minute without signing in.</summary>
    public int AddressPerMinute { get; set; } = 600;

    /// <summary>Saved-game uploads and downloads handled at once (each may hold a large record in memory).</summary>
    public int ConcurrentSaves { get; set; } = 4;

    /// <summary>The least rate, in bytes a second, at which a cloud copy must arrive, counted from its first seconds on.</summary>
    public int UploadMinBytesPerSecond { get; set; } = 8 * 1024;

    /// <summary>The longest a cloud copy may take to arrive, in seconds.</summary>
    public int UploadSeconds { get; set; } = 900;

    /// <summary>Reverse proxies whose X-Forwarded-For is believed, by address; none by default.</summary>
    public string[] TrustedProxies { get; set; } = [];
}
