/*
 * Builds a small deployment for tests: a fresh PostgreSQL schema, two server processes that share
 * it, and an nginx in front configured from the repository's own site file. Start brings them up
 * in that order, each waiting until it answers, and DisposeAsync takes them down from the clients
 * inwards before it drops the schema. Each Instance keeps its port and data folder across
 * restarts, so a test can stop one and bring it back behind the same nginx. The output captured
 * from each process shows which instance handled a request.
 */
using System.Diagnostics;
using System.Text;
using Npgsql;
using Stackline.Engine;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.Online;

/// <summary>The room server as it is deployed on many machines, on loopback: two server processes on one
/// PostgreSQL schema behind an nginx of the test's own (its own prefix, configuration and free port, built from
/// deploy/nginx.conf), the devices talking to nginx alone. Instances can be stopped, killed and started again.</summary>
public sealed class BalancedBackend : IMatchBackend
{
    /// <summary>
    /// The variable holds the base connection string; it is read again on disposal to drop the
    /// schema, so it must stay set for the whole test.
    /// </summary>
    public const string PostgresVariable = "STACKLINE_TEST_POSTGRES";

    private readonly string _folder;
    private readonly string _schema;
    private readonly Instance[] _instances;
    private readonly Process _nginx;
    /// <summary>
    /// Filled as devices are built, and owned here: DisposeAsync closes them.
    /// </summary>
    private readonly List<RoomsClient> _clients = [];

    private BalancedBackend(string folder, string schema, Instance[] instances, Process nginx, int port)
    {
        _folder = folder;
        _schema = schema;
        _instances = instances;
        _nginx = nginx;
        Address = RoomServerAddress.Parse($"http://127.0.0.1:{port}");
    }

    public RoomServerAddress Address { get; }

    public NetworkWork Network { get; } = new();

    /// <summary>
    /// The first of the two paths that exists, or null, which SkipReason turns into a reason to
    /// skip.
    /// </summary>
    public static string? Nginx => new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    /// <summary>Why the balanced tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        Environment.GetEnvironmentVariable(PostgresVariable) is not { Length: > 0 }
            ? $"needs PostgreSQL: {PostgresVariable} (e.g. Host=/var/run/postgresql;Username=root;Database=postgres)"
            : Nginx is null ? "needs nginx (Debian's package: /usr/sbin/nginx)" : null;

    /// <summary>
    /// Call only when SkipReason is null: the variable and the nginx path are taken as present. The
    /// schema must exist before the servers connect to it, and the servers' ports must be known
    /// before nginx is configured.
    /// </summary>
    public static BalancedBackend Start()
    {
        var folder = Directory.CreateTempSubdirectory("stackline-balanced-").FullName;
        var baseConnection = Environment.GetEnvironmentVariable(PostgresVariable)!;
        // Twelve hex digits after the prefix keep runs apart on a shared database, and leave a
        // name that needs no quoting in SQL.
        var schema = "balanced_" + Guid.NewGuid().ToString("N")[..12];
        Execute(baseConnection, $"CREATE SCHEMA {schema}");
        // With the search path set, table names without a schema resolve to this run's schema,
        // which is how both instances come to share one set of tables.
        var connection = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ConnectionString;
        var instances = new[] { new Instance(folder, connection, 0), new Instance(folder, connection, 1) };
        instances[0].Start();
        instances[1].Start();
        var port = LoopbackPorts.Free();
        var nginx = StartNginx(folder, port, instances);
        return new BalancedBackend(folder, schema, instances, nginx, port);
    }

    /// <summary>
    /// Nothing is created until the returned function is given an engine. Each call then makes a
    /// client with a credential store of its own, so devices share no stored credentials, and all
    /// of them connect to nginx's address.
    /// </summary>
    public Func<GameEngine, OnlineServices> Device(string name) => engine =>
    {
        var client = new RoomsClient(Address, new MemoryCredentialStore(), engine.MainThread, engine.Log, RealServerClients.QuickRetry);
        _clients.Add(client);
        return Network.Track(client.Services);
    };

    public RoomView Peek(string code, OnlineDevice via) => RealServerClients.Peek(code, via);

    /// <summary>How many requests for the room instance <paramref name="index"/> has answered since it started.</summary>
    public int RequestsFor(int index, string code) => _instances[index].Lines("/v1/docs/RoomIDs/" + code);

    /// <summary>SIGTERM, as a service manager stops it; returns its exit code once it has drained and exited.</summary>
    public int Terminate(int index) => _instances[index].Terminate();

    /// <summary>SIGKILL: no draining, nothing finished.</summary>
    public void Kill(int index) => _instances[index].Kill();

    /// <summary>
    /// The instance must have been stopped first. It comes back on the port nginx already forwards
    /// to, and its count of requests starts again from zero.
    /// </summary>
    public void Restart(int index) => _instances[index].Start();

    public async ValueTask DisposeAsync()
    {
        // Clients go first, while there is still a server to talk to. The server processes must be
        // gone before the schema is dropped, so that none of them holds or uses its tables.
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }
        Stop(_nginx);
        foreach (var instance in _instances)
        {
            instance.Kill();
        }
        // Closes this process's own pooled connections; those of the instances ended with their
        // processes.
        NpgsqlConnection.ClearAllPools();
        Execute(Environment.GetEnvironmentVariable(PostgresVariable)!, $"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file a stopped process still held; the temporary folder is left for the system.
        }
    }

    private static Process StartNginx(string folder, int port, Instance[] instances)
    {
        var deployed = File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "nginx.conf"));
        var site = deployed
            .Replace("server 127.0.0.1:5301", $"server 127.0.0.1:{instances[0].Port}", StringComparison.Ordinal)
            .Replace("server 127.0.0.1:5302", $"server 127.0.0.1:{instances[1].Port}", StringComparison.Ordinal)
            .Replace("listen 80;", $"listen 127.0.0.1:{port};", StringComparison.Ordinal);
        // Replace leaves the text as it is when it finds no match, so an edit to the second
        // server's line in the deployed file would otherwise go unnoticed and nginx would forward
        // to the wrong port.
        Assert.Contains($"127.0.0.1:{instances[1].Port}", site, StringComparison.Ordinal);
        var prefix = Path.Combine(folder, "nginx");
        Directory.CreateDirectory(Path.Combine(prefix, "temp"));
        File.WriteAllText(Path.Combine(prefix, "stackline.conf"), site);
        var temp = Path.Combine(prefix, "temp");
        // The two dollar signs make only double braces insert values, so nginx's own single braces
        // stay as written. "daemon off" keeps nginx in the foreground; otherwise the started
        // process would exit at once and the handle would be of no use for stopping it.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            # Only for this test: its own prefix, pid file, logs and temporary files; never the system's nginx.
            user root;
            worker_processes 1;
            daemon off;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 512; }
            http {
                access_log off;
                client_body_temp_path {{temp}}/body;
                proxy_temp_path {{temp}}/proxy;
                fastcgi_temp_path {{temp}}/fastcgi;
                uwsgi_temp_path {{temp}}/uwsgi;
                scgi_temp_path {{temp}}/scgi;
                include {{prefix}}/stackline.conf;
            }
            """);
        var info = new ProcessStartInfo(Nginx!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The -e argument sends errors to this folder even before the configuration has been read,
        // so a mistake in the configuration can be reported below.
        foreach (var arg in new[] { "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-e", Path.Combine(prefix, "error.log") })
        {
            info.ArgumentList.Add(arg);
        }
        var nginx = Process.Start(info)!;
        // The output is thrown away but must be read: a redirected pipe that nobody empties fills
        // up and blocks the process writing to it.
        nginx.OutputDataReceived += (_, _) => { };
        nginx.ErrorDataReceived += (_, _) => { };
        nginx.BeginOutputReadLine();
        nginx.BeginErrorReadLine();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Checked on every round so that a bad configuration fails at once with nginx's own
            // log, not after the full wait.
            Assert.False(nginx.HasExited, "nginx exited: " + (File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")) : ""));
            try
            {
                // An answer with an error status leads to another try, just as a refused
                // connection does.
                if (http.GetAsync($"http://127.0.0.1:{port}/health").GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return nginx;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "nginx answers /health within 60 s");
            Thread.Sleep(50);
        }
    }

    private static void Stop(Process process)
    {
        // nginx runs its worker as a child process, so the whole tree is killed. Waiting for the
        // exit matters because the folder is deleted afterwards.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a parent holds deploy/nginx.conf; above the
        // root, Parent is null and the loop ends in the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "deploy", "nginx.conf")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("deploy/nginx.conf not found above " + AppContext.BaseDirectory);
    }

    private static void Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>One server process, always on the same port and data folder.</summary>
    private sealed class Instance(string folder, string connection, int index)
    {
        private readonly StringBuilder _output = new();
        /// <summary>
        /// Null while no process is held: Start sets it, Terminate and Kill clear it.
        /// </summary>
        private Process? _process;

        /// <summary>
        /// Chosen once, when the instance is built, so it is known before the process starts and
        /// survives restarts.
        /// </summary>
        public int Port { get; } = LoopbackPorts.Free();

        public int Lines(string text)
        {
            // The lines are appended on the threads that read the process's output, so each use of
            // the builder takes this lock.
            lock (_output)
            {
                return _output.ToString().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
            }
        }

        public void Start()
        {
            var dataDir = Path.Combine(folder, "instance" + index);
            Directory.CreateDirectory(dataDir);
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Stackline.Server.dll"), "--urls", $"http://127.0.0.1:{Port}",
                "--data-dir", dataDir, "--postgres", connection, "--Server:KnownProxies=127.0.0.1",
                // Every request's line, so the test sees which instance answered.
                "--Logging:LogLevel:Stackline.Server.Logging=Debug",
            })
            {
                info.ArgumentList.Add(arg);
            }
            // Emptied at each start, so counts and failure messages speak only of the current
            // process.
            lock (_output)
            {
                _output.Clear();
            }
            using var listening = new ManualResetEventSlim();
            var process = new Process { StartInfo = info };
            void Take(string? line)
            {
                // Null marks the end of the stream, not an empty line.
                if (line is null)
                {
                    return;
                }
                lock (_output)
                {
                    _output.AppendLine(line);
                }
                // The web host prints this once its port is open, so waiting for it means requests
                // can be sent when Start returns.
                if (line.Contains("Now listening on:", StringComparison.Ordinal))
                {
                    // The event may be gone once Start has returned.
                    try
                    {
                        listening.Set();
                    }
                    catch (ObjectDisposedException)
                    {
                    }
                }
            }
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.ErrorDataReceived += (_, e) => Take(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Stored before the wait, so that if a restart fails below, DisposeAsync still finds
            // the process and stops it.
            _process = process;
            var clock = Stopwatch.StartNew();
            // Waits in slices of 100 ms, so a process that dies early is noticed long before the
            // 90 s are up.
            while (!listening.Wait(100))
            {
                Assert.False(process.HasExited, $"instance {index} exited at start: {Output()}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"instance {index} listens within 90 s: {Output()}");
            }
        }

        public int Terminate()
        {
            var process = _process!;
            // 15 is SIGTERM, and kill returns 0 when the signal was sent. Process.Kill would not
            // do here: on Unix it sends SIGKILL, which leaves no chance to drain.
            Assert.Equal(0, SendSignal(process.Id, 15));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), $"instance {index} exits after SIGTERM: {Output()}");
            // Read before Dispose, after which the exit code can no longer be asked for.
            var code = process.ExitCode;
            process.Dispose();
            _process = null;
            return code;
        }

        public void Kill()
        {
            // Does nothing when no process is held, so disposal may call it after a test has
            // already stopped the instance.
            if (_process is { } process)
            {
                Stop(process);
                _process = null;
            }
        }

        private string Output()
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }

        /// <summary>
        /// Binds the C library's kill function under a clearer name, so this works only where libc
        /// can be loaded.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int SendSignal(int pid, int signal);
    }
}

/// <summary>A test of the balanced deployment; skipped, with the reason, where PostgreSQL or nginx is missing.</summary>
public sealed class BalancedFactAttribute : FactAttribute
{
    public BalancedFactAttribute()
    {
        // xunit skips a test whose Skip is set and reports the text as the reason; left null, the
        // test runs.
        if (BalancedBackend.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
