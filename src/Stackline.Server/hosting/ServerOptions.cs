namespace Stackline.Server.Hosting;

/// <summary>Settings of the server process as a whole (section "Server"); each module binds its own section.</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Folder for the SQLite database, the generated signing key and anything else kept on disk.</summary>
    public string DataDir { get; set; } = string.Empty;

    /// <summary>PostgreSQL connection string without a password (PGPASSWORD or a password file supplies it); empty means SQLite.</summary>
    public string Postgres { get; set; } = string.Empty;

    /// <summary>With PostgreSQL: the pooled connections an instance uses for requests at most; the instance holds
    /// a few more of its own (see docs/deploy.md for the sum against max_connections).</summary>
    public int PostgresPoolSize { get; set; } = Storage.PostgresDatabase.DefaultMaxPoolSize;

    /// <summary>Minutes with no open connection after which the process stops by itself; 0 keeps it running.</summary>
    public double IdleShutdownMinutes { get; set; }

    /// <summary>Requests slower than this are logged at Information, as are error answers; every other request
    /// only at Debug (Logging:LogLevel:Stackline.Server.Logging=Debug).</summary>
    public double SlowRequestMilliseconds { get; set; } = 1000;

    /// <summary>Serve OpenTelemetry metrics (ASP.NET Core's, Npgsql's and the server's own) in Prometheus's text
    /// format at GET /metrics. Off by default: the endpoint is for an operator's scraper, not for the public.</summary>
    public bool Metrics { get; set; }

    /// <summary>Addresses of the balancers in front (comma-separated, e.g. "127.0.0.1,::1"), whose
    /// X-Forwarded-For and X-Forwarded-Proto are believed; empty: nobody's are.</summary>
    public string KnownProxies { get; set; } = string.Empty;

    /// <summary>How long a stop waits for open requests and connections to finish.</summary>
    public double ShutdownTimeoutSeconds { get; set; } = 10;

    /// <summary>With SQLite: a damaged database, or one missing or empty where the folder held one, is set aside
    /// (moved into a folder of its own) and the server begins empty, instead of refusing to start.</summary>
    public bool StartAfresh { get; set; }

    /// <summary>With SQLite: the most the database may grow to, in MiB (0: as far as the disk allows). Past it a
    /// write is refused as on a full disk.</summary>
    public int SqliteMaxSizeMegabytes { get; set; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Postgres);

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stackline", "server");
}
