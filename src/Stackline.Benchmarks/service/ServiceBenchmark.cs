/*
 * Runs three measurements in a row from RunAsync: match traffic, logins at two key-derivation
 * costs, and bare key derivation. Both server measurements create a BenchStore, start one or two
 * servers on it through StartAsync, drive them over HTTP and dispose the servers before the store,
 * because the store deletes the data they use. In the match part a Game alternates the sending
 * player while each Listener's background loop queues arrival times, which PlayOneAsync compares
 * with its own send time. Samples collect in lists that Figures sorts and condenses to
 * percentiles. A failed request or login throws, so it ends the run instead of being counted as a
 * sample.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;
using Models;
using Models.Login;
using Models.Match;
using Stackline.Server;

namespace Stackline.Benchmarks.Service;

/// <summary>
/// The game service on loopback, in this process, on SQLite in a temporary folder or on PostgreSQL (a fresh schema,
/// dropped afterwards): matches in play, each with both players listening to its channel, the current player
/// sending one action per interval; figures are send-action to "MATCH_UPDATED" at the other player. Then logins at
/// the deliberate key-derivation cost and at a token one, and the cost of one derivation alone. Bounded in count
/// and time; only 127.0.0.1 is ever contacted.
/// </summary>
public static class ServiceBenchmark
{
    /// <summary>
    /// Reads the options, then runs the parts one after another so that they do not compete for the
    /// cores. A missing option takes its default; a malformed number throws before a server starts.
    /// Numbers are parsed with the invariant culture, so "0.5" means the same under any locale.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var postgres = Option(args, "--postgres");
        var matches = int.Parse(Option(args, "--matches") ?? "1000", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Option(args, "--seconds") ?? "20", CultureInfo.InvariantCulture);
        var interval = double.Parse(Option(args, "--interval") ?? "1", CultureInfo.InvariantCulture);
        var logins = int.Parse(Option(args, "--logins") ?? "200", CultureInfo.InvariantCulture);
        // Without PostgreSQL the option is ignored, since a second server needs the shared schema.
        // Any value above 1 starts one further server.
        var instances = postgres is null ? 1 : int.Parse(Option(args, "--instances") ?? "1", CultureInfo.InvariantCulture);
        Console.WriteLine($"service: {(postgres is null ? "SQLite" : $"PostgreSQL, {instances} instance(s), the second player of each match on the second")}, {matches} matches, one action per match every {interval} s for {seconds} s, {Environment.ProcessorCount} cores, load average {LoadAverage()}");

        // The inner block ends with the second server disposed first, then the first, and only
        // then the store, in reverse order of declaration. The store drops its schema and folder,
        // so the servers must have stopped by then.
        await using (var store = await BenchStore.CreateAsync(postgres))
        {
            await using var server = await StartAsync(store, iterations: 1000);
            await using var other = instances > 1 ? await StartAsync(store, iterations: 1000) : null;
            // The array has two entries even with one server, because Game indexes it by player.
            await MatchesAsync([server, other ?? server], matches, seconds, interval);
        }

        // Each cost gets a store of its own: LoginsAsync registers the same account numbers every
        // time, and they would already exist in a reused one.
        foreach (var iterations in new[] { 210_000, 1000 })
        {
            await using var store = await BenchStore.CreateAsync(postgres);
            await using var server = await StartAsync(store, iterations);
            await LoginsAsync(server, logins, iterations);
        }

        var derive = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            var started = Stopwatch.GetTimestamp();
            // The derivation runs directly, without server, HTTP or database, at the same round
            // count as the first login pass, so the two figures can be set against each other.
            Rfc2898DeriveBytes.Pbkdf2("a password of some length"u8, RandomNumberGenerator.GetBytes(16), 210_000, HashAlgorithmName.SHA512, 32);
            derive.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }

        Console.WriteLine($"  one PBKDF2-HMAC-SHA512 derivation at 210000 rounds, one thread: {Figures(derive)}");
        return 0;
    }

    /// <summary>
    /// Sets up accounts and matches, plays until the time is up, then reports. Set-up is timed
    /// apart and does not enter the latencies.
    /// </summary>
    private static async Task MatchesAsync(Server[] servers, int count, double seconds, double interval)
    {
        var setup = Stopwatch.StartNew();
        // All sign-ups start together and go to the first server; its client's connection limit
        // holds back the surplus. WhenAll keeps the order, so players[i] is the token of account
        // i.
        var players = await Task.WhenAll(Enumerable.Range(0, count * 2).Select(i => servers[0].SignUpAsync(i)));
        var games = new List<Game>();
        // Matches are opened in batches of at most 100: a count of 250 gives batches of 100, 100
        // and 50. Match m takes players 2m and 2m + 1, so no account sits in two matches.
        for (var i = 0; i < count; i += 100)
        {
            games.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(100, count - i)).Select(m => Game.StartAsync(servers, players[2 * m], players[(2 * m) + 1]))));
        }

        Console.WriteLine($"  set-up: {players.Length} accounts, {games.Count} matches joined, {games.Count * 2} channels open in {setup.Elapsed.TotalSeconds:0.0} s");
        var latencies = new List<double>();
        var lost = 0;
        // The countdown begins here, so the random start delay below is part of the run time. The
        // token is only checked between rounds: a round under way is finished and still counted.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        var running = games.Select(async game =>
        {
            // Each match starts at its own moment in the interval, so the load is spread evenly.
            await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * interval));
            var next = Stopwatch.GetTimestamp();
            var mine = new List<double>();
            var missing = 0;
            while (!stop.IsCancellationRequested)
            {
                var latency = await game.PlayOneAsync();
                if (latency is { } ms)
                {
                    mine.Add(ms);
                }
                else
                {
                    missing++;
                }

                // The next start is reckoned from the planned start, not from the end of the
                // round, so delays do not add up. At an interval of 1 s, a round of 0.3 s is
                // followed by a wait of 0.7 s; after one of 1.4 s the wait is negative, the next
                // round starts at once and can catch up.
                next += (long)(interval * Stopwatch.Frequency);
                var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait);
                }
            }

            // Matches finish on different threads. Each keeps its own list and merges it once, so
            // the lock is not touched while latencies are being measured.
            lock (latencies)
            {
                latencies.AddRange(mine);
                lost += missing;
            }
        }).ToList();
        // If a match throws, the exception surfaces here, after the other matches have ended too.
        await Task.WhenAll(running);
        foreach (var game in games)
        {
            await game.DisposeAsync();
        }

        Console.WriteLine($"  send-action to MATCH_UPDATED at the other player: {latencies.Count} actions ({latencies.Count / seconds:0} per second), {lost} without a notice within 5 s");
        Console.WriteLine($"    {Figures(latencies)}");
    }

    /// <summary>
    /// Registers 16 accounts before the clock starts, then spreads the logins over them in turn:
    /// login 17 uses account 1.
    /// </summary>
    private static async Task LoginsAsync(Server server, int count, int iterations)
    {
        var accounts = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => server.RegisterAsync(i)));
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount * 2 }, async (i, _) =>
        {
            var (email, password) = accounts[i % accounts.Length];
            var started = Stopwatch.GetTimestamp();
            var token = await server.LoginAsync(email, password);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (token is null)
            {
                throw new InvalidOperationException("a benchmark login failed");
            }

            // The bodies run in parallel and List is not thread-safe. The time was taken before
            // the lock, so waiting for it is not measured.
            lock (times)
            {
                times.Add(ms);
            }
        });
        Console.WriteLine($"  logins at {iterations} rounds, {Environment.ProcessorCount * 2} at a time: {count / clock.Elapsed.TotalSeconds:0.0} per second; {Figures(times)}");
    }

    /// <summary>
    /// Sorts the caller's list in place, so any arrival order is lost afterwards.
    /// </summary>
    private static string Figures(List<double> ms)
    {
        if (ms.Count == 0)
        {
            return "no samples";
        }

        ms.Sort();
        // Takes the sample at the truncated rank, without interpolation. With 20 samples p50 is
        // index 10 and p99 is index 19 (19.8 cut down), which is also the maximum. The cap keeps a
        // q of 1 inside the list.
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
        return string.Create(CultureInfo.InvariantCulture, $"p50 {At(0.5):0.0} ms, p99 {At(0.99):0.0} ms, max {ms[^1]:0.0} ms");
    }

    /// <summary>
    /// The first field is the one-minute average. On a system without this file the read throws an
    /// IOException, and the run goes on with "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, whatever it looks like. A name
    /// in last place has no value and counts as not given.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static async Task<Server> StartAsync(BenchStore store, int iterations)
    {
        // The server as a user runs it, but for what its defaults would refuse or stretch past the run: every
        // client here shares one address and a few accounts (the attempt limits), and the match part signs up
        // thousands of accounts whose key derivation is not what it measures.
        string[] changed =
        [
            $"--GameService:PasswordIterations={iterations}", "--GameService:AttemptsPerAccount=1000000",
            "--GameService:AttemptsPerAddress=1000000",
        ];
        Console.WriteLine($"  server started with the defaults but {string.Join(" ", changed)}");
        // Port 0 lets the system choose a free port, so two servers can run side by side.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", .. store.Args, .. changed]);
        // Must come before the Server is built: its Address is read on construction, and the
        // chosen port is known only once the app listens.
        await app.StartAsync();
        return new Server(app);
    }

    /// <summary>
    /// Owns the running app together with the HTTP client that talks to it, and disposes both.
    /// </summary>
    private sealed class Server(Microsoft.AspNetCore.Builder.WebApplication app) : IAsyncDisposable
    {
        public Uri Address { get; } = ServerApp.ListeningAddress(app);

        public HttpClient Http { get; } = new(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { Timeout = TimeSpan.FromSeconds(30) };

        /// <summary>
        /// Returns the response body of a successful call and throws with status and body for any
        /// other. Registration and login pass no token and so send no Authorization header.
        /// </summary>
        public async Task<string> PostAsync(string path, BaseModel body, string? token = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, path))
            {
                Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
            };
            if (token is not null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", "Token " + token);
            }

            using var response = await Http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return response.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{path}: HTTP {(int)response.StatusCode} {text}");
        }

        /// <summary>
        /// The account follows from n alone (7 gives "bench password 7"), so n must not repeat
        /// within one store.
        /// </summary>
        public async Task<(string Email, string Password)> RegisterAsync(int n)
        {
            var account = ($"bench{n}@example.test", "bench password " + n);
            await PostAsync("/api/login/register-new-user/", new RegisterNewUserRequest { email = account.Item1, password = account.Item2, display_name = "Bench" + n });
            return account;
        }

        public async Task<string?> LoginAsync(string email, string password) =>
            RecordJson.Read<Token>(await PostAsync("/api/login/get-token/", new UserCredentials { username = email, password = password })).token;

        public async Task<string> SignUpAsync(int n)
        {
            var (email, password) = await RegisterAsync(n);
            return (await LoginAsync(email, password))!;
        }

        /// <summary>
        /// The client goes first, so no new request can be sent to an app that is stopping.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>One match between two players, each listening to the match's channel.</summary>
    private sealed class Game : IAsyncDisposable
    {
        private readonly Server[] _servers;
        private readonly string[] _tokens;
        private readonly Listener[] _listeners;
        /// <summary>
        /// Index (0 or 1) of the player who sends next, valid for the servers, tokens and listeners
        /// alike. Player 1 begins.
        /// </summary>
        private int _turn;
        private int _actions;

        private Game(Server[] servers, int id, string[] tokens, Listener[] listeners)
        {
            _servers = servers;
            Id = id;
            _tokens = tokens;
            _listeners = listeners;
        }

        public int Id { get; }

        /// <summary>Player 1 talks to the first server, player 2 to the second (the same one with one instance).</summary>
        public static async Task<Game> StartAsync(Server[] servers, string ana, string bea)
        {
            // Creating and joining both go through the first server; only the second player's
            // later traffic uses the second one.
            var server = servers[0];
            var created = RecordJson.Read<MatchCreatedResponse>(await server.PostAsync("/api/match/create/",
                new MatchCreationRequest { game_id = 300, game_version = 1, room_size = 2, actions = "", bots = [] }, ana));
            await server.PostAsync("/api/match/join/", new MatchJoinRequest { match_id = created.match_id, game_version = 1 }, bea);
            string[] tokens = [ana, bea];
            // Both channels are open before the game is handed out, so no action is sent while a
            // player is still connecting.
            var listeners = await Task.WhenAll(tokens.Select((t, i) => Listener.OpenAsync(servers[i].Address, $"match_{created.match_id}", t)));
            return new Game(servers, created.match_id, tokens, listeners);
        }

        /// <returns>Milliseconds from sending the action to the other player's notice, or null when none came in 5 s.</returns>
        public async Task<double?> PlayOneAsync()
        {
            var other = _listeners[1 - _turn];
            // Stamps left from earlier rounds, such as a notice that came after its 5 s, are
            // thrown away. This also keeps the unbounded queues from growing over the run.
            _listeners[_turn].Drain();
            other.Drain();
            _actions++;
            var actions = new Actions { starting_player = 1 };
            // The list grows by one entry per action up to 60, so the request body gets larger at
            // first and then stays level: the 3rd action sends 3 entries, the 75th sends 60.
            for (var i = 0; i < Math.Min(_actions, 60); i++)
            {
                actions.game_actions.Add(new GameAction { action_id = GameAction.Action.PlayCard, parameter = "0,1,1" });
            }

            var started = Stopwatch.GetTimestamp();
            // current_player is the one-based number of the other player, who is up next: turn 0
            // sends 2, turn 1 sends 1. The notice may arrive before this response; the listener
            // stamps it in its own loop, so waiting here does not lengthen the latency.
            var answer = RecordJson.Read<Status>(await _servers[_turn].PostAsync($"/api/match/{Id}/send-action/",
                new SendActionRequest { actions = actions.ToString(), current_player = 2 - _turn, current_gamestate_hashed = "h" + _actions }, _tokens[_turn]));
            if (answer.status != "ACTION_RECEIVED")
            {
                throw new InvalidOperationException($"match {Id}: {answer.status}");
            }

            // The turn passes as soon as the server accepts the action, so a missing notice does
            // not hold up the match. The listener to wait on was picked above and is not affected.
            _turn = 1 - _turn;
            var arrived = await other.NextAfterAsync(started, TimeSpan.FromSeconds(5));
            return arrived is { } at ? Stopwatch.GetElapsedTime(started, at).TotalMilliseconds : null;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var listener in _listeners)
            {
                await listener.DisposeAsync();
            }
        }
    }

    /// <summary>A channel listener that stamps every "MATCH_UPDATED" with its arrival time.</summary>
    private sealed class Listener : IAsyncDisposable
    {
        private readonly ClientWebSocket _socket;
        /// <summary>
        /// Unbounded and never completed, so TryWrite succeeds at once and the reading loop is not
        /// held up by a slow consumer.
        /// </summary>
        private readonly Channel<long> _arrivals = Channel.CreateUnbounded<long>();
        private readonly Task _reading;

        private Listener(ClientWebSocket socket)
        {
            _socket = socket;
            // Starts the loop without awaiting it. The socket must be assigned first, because
            // ReadAsync uses it right away.
            _reading = ReadAsync();
        }

        public static async Task<Listener> OpenAsync(Uri server, string channel, string token)
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(new UriBuilder(server) { Scheme = "ws", Path = $"/ws/room/{channel}/{token}/" }.Uri, CancellationToken.None);
            return new Listener(socket);
        }

        public void Drain()
        {
            while (_arrivals.Reader.TryRead(out _))
            {
            }
        }

        /// <summary>
        /// Waits for the first stamp not older than the given one and skips earlier ones. The limit
        /// covers the whole wait, not each read; when it runs out the result is null.
        /// </summary>
        public async Task<long?> NextAfterAsync(long started, TimeSpan limit)
        {
            using var timeout = new CancellationTokenSource(limit);
            try
            {
                while (true)
                {
                    var at = await _arrivals.Reader.ReadAsync(timeout.Token);
                    if (at >= started)
                    {
                        return at;
                    }
                }
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[256];
            try
            {
                while (_socket.State == WebSocketState.Open)
                {
                    // No cancellation is passed: the loop ends through a close message, a changed
                    // socket state or a socket error, which DisposeAsync brings about.
                    var received = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                    if (received.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }

                    if (Encoding.UTF8.GetString(buffer, 0, received.Count).Contains("MATCH_UPDATED", StringComparison.Ordinal))
                    {
                        _arrivals.Writer.TryWrite(Stopwatch.GetTimestamp());
                    }
                }
            }
            catch (WebSocketException)
            {
                // The benchmark is ending.
            }
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                // Bounds the closing handshake, so a server that does not answer cannot hang the
                // end of the run.
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token);
            }
            catch (Exception error) when (error is WebSocketException or OperationCanceledException)
            {
                // Closing is best effort at the end of the run.
            }

            // Gives the loop up to 2 s to see the close before the socket is disposed under it. A
            // timeout or an error of the loop is swallowed here, since the figures are already
            // collected.
            await _reading.WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            _socket.Dispose();
        }
    }

    /// <summary>Where a run keeps its data: a temporary folder, or a fresh schema of the given PostgreSQL.</summary>
    private sealed class BenchStore : IAsyncDisposable
    {
        private readonly string _dataDir;
        private readonly string? _postgres;
        /// <summary>
        /// Null for SQLite; this decides which arguments the server gets and whether there is a
        /// schema to drop.
        /// </summary>
        private readonly string? _schema;

        private BenchStore(string dataDir, string? postgres, string? schema)
        {
            _dataDir = dataDir;
            _postgres = postgres;
            _schema = schema;
        }

        /// <summary>
        /// Servers started on the same store get the same search path and so share one set of
        /// tables. The data folder is passed in both cases.
        /// </summary>
        public string[] Args => _schema is null
            ? ["--data-dir", _dataDir]
            : ["--data-dir", _dataDir, "--postgres", new Npgsql.NpgsqlConnectionStringBuilder(_postgres) { SearchPath = _schema, MaxPoolSize = 20 }.ConnectionString];

        public static async Task<BenchStore> CreateAsync(string? postgres)
        {
            var dataDir = Path.Combine(Path.GetTempPath(), "stackline-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            if (postgres is null)
            {
                return new BenchStore(dataDir, null, null);
            }

            // A letter prefix and 12 lowercase hex digits make a valid unquoted identifier. It is
            // put into the SQL text because a schema name cannot be a command parameter.
            var schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await using var connection = new Npgsql.NpgsqlConnection(postgres);
            await connection.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
            return new BenchStore(dataDir, postgres, schema);
        }

        /// <summary>
        /// Call only after the servers on this store have stopped. CASCADE removes the tables along
        /// with the schema.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            if (_schema is not null)
            {
                Npgsql.NpgsqlConnection.ClearAllPools();
                await using var connection = new Npgsql.NpgsqlConnection(_postgres);
                await connection.OpenAsync();
                await using var command = new Npgsql.NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
                await command.ExecuteNonQueryAsync();
            }

            // Pooled SQLite connections keep the database file open, and on Windows an open file
            // would make deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_dataDir, recursive: true);
        }
    }
}
