using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Service;

/// <summary>The real server in this process on a free loopback port, on SQLite in a temporary folder or on a fresh
/// PostgreSQL schema, logging at its production levels into memory. Disposing it fails the test when any token or
/// password that went through <see cref="ServiceClient"/> appears in what it logged.</summary>
public sealed class ServiceServer : IAsyncDisposable
{
    /// <summary>The service's test classes run one at a time, so that their servers do not crowd the machine while
    /// the timing-sensitive hosting tests run beside them.</summary>
    public const string Collection = "game service";

    private readonly WebApplication _app;
    private readonly string? _dataDir;
    private readonly TestSchema? _schema;
    private readonly bool _ownsSchema;

    private ServiceServer(WebApplication app, string? dataDir, TestSchema? schema, bool ownsSchema, MemoryLog log)
    {
        _app = app;
        _dataDir = dataDir;
        _schema = schema;
        _ownsSchema = ownsSchema;
        Log = log;
        BaseAddress = ServerApp.ListeningAddress(app);
    }

    public Uri BaseAddress { get; }

    public MemoryLog Log { get; }

    public IServiceProvider Services => _app.Services;

    public TestSchema? Schema => _schema;

    /// <summary>Settings every test raises: a cheap key derivation and limits no suite reaches.</summary>
    public static readonly (string Key, string Value)[] TestSettings =
    [
        ("GameService:PasswordIterations", "1000"),
        ("GameService:MatchPasswordIterations", "100"),
        ("GameService:AttemptsPerAccount", "100000"),
        ("GameService:AttemptsPerAddress", "100000"),
        ("GameService:WrongJoinsPerAccount", "100000"),
        ("GameService:WrongJoinsPerMatch", "100000"),
        ("GameService:InvitesPerAccount", "100000"),
        ("GameService:InvitesPerAddress", "100000"),
    ];

    /// <summary>A limit window (seconds) no test outlives. Shared counts number their windows by the database's clock,
    /// so a minute's window can end in the middle of a slow test and start the count afresh.</summary>
    public const string EndlessWindow = "1000000000";

    public static Task<ServiceServer> StartAsync(string store, params (string Key, string Value)[] settings) =>
        store == StoreKinds.Postgres ? StartPostgresAsync(null, settings) : StartSqliteAsync(settings);

    public static async Task<ServiceServer> StartSqliteAsync(params (string Key, string Value)[] settings)
    {
        var dataDir = TempFolder.Create("stackline-service");
        return await StartAsync(["--data-dir", dataDir], dataDir, null, false, settings);
    }

    /// <summary>On <paramref name="schema"/> when given (a second instance sharing the first one's database), else on a new schema.</summary>
    public static async Task<ServiceServer> StartPostgresAsync(TestSchema? schema, params (string Key, string Value)[] settings)
    {
        var owns = schema is null;
        schema ??= await TestPostgres.CreateSchemaAsync();
        var dataDir = TempFolder.Create("stackline-service-pg");
        // The schema's connection string keeps the test server to a few connections of the machine's shared cluster.
        return await StartAsync(["--data-dir", dataDir, "--postgres", schema.ConnectionString], dataDir, schema, owns, settings);
    }

    private static async Task<ServiceServer> StartAsync(string[] storeArgs, string? dataDir, TestSchema? schema, bool ownsSchema,
        (string Key, string Value)[] settings)
    {
        var log = new MemoryLog();
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", .. storeArgs,
            .. TestSettings.Concat(settings).Select(s => $"--{s.Key}={s.Value}"),
        ];
        var app = ServerApp.Build(args, builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(log);
        });
        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (TestPostgres.IsFull(e))
        {
            await app.DisposeAsync();
            throw TestPostgres.Full(e);
        }

        return new ServiceServer(app, dataDir, schema, ownsSchema, log);
    }

    public ServiceClient Client() => new(BaseAddress);

    /// <summary>A client of a freshly registered account, logged in.</summary>
    public async Task<ServiceClient> PlayerAsync(string displayName = "Player")
    {
        var client = Client();
        await client.SignUpAsync(displayName);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_dataDir is not null)
        {
            TempFolder.Delete(_dataDir);
        }

        if (_ownsSchema && _schema is not null)
        {
            await _schema.DisposeAsync();
        }

        var leaks = ServiceClient.Secrets.Where(secret => Log.Text.Contains(secret, StringComparison.Ordinal)).ToList();
        Assert.True(leaks.Count == 0, "the server log holds a token or password:\n" + Log.Text);
    }
}

public static class StoreKinds
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";
}

/// <summary>The test runs on SQLite.</summary>
public sealed class SqliteStoreAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKinds.Sqlite]];
}

/// <summary>The test runs on PostgreSQL; skipped, with the reason, where STACKLINE_TEST_POSTGRES is unset.</summary>
public sealed class PostgresStoreAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (TestPostgres.ConnectionString is null)
        {
            Skip = TestPostgres.SkipReason;
        }
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[StoreKinds.Postgres]];
}

/// <summary>Every line the server logs, kept in memory.</summary>
public sealed class MemoryLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public string Text => string.Join('\n', _lines);

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Writer(MemoryLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            log._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception?.GetType().Name} {exception?.Message}");
        }
    }
}
