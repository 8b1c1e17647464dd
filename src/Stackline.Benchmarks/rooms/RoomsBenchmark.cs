/*
 * Measures how fast and how completely room servers pass one device's writes to the other, and
 * what that costs in CPU and memory. RunAsync first makes sure it runs under the server garbage
 * collector, reads the options, then calls RunOnceAsync for the first room count and for the
 * search counts in turn. A run starts its own servers on fresh storage, signs in devices, sets up
 * rooms, lets them play through a warm-up and a measured window, and prints one row. Two
 * cancellation sources order the ending: moves stop first, sockets later, so late deliveries still
 * count. Clean-up runs even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Stackline.Benchmarks.Rooms;

/// <summary>Load on the room server, on loopback only: N rooms, two devices each (each with its own WebSocket), one
/// move a second per room. Prints the write-to-other-device latency, lost / duplicated / out-of-order deliveries and
/// the servers' CPU and memory; then, with --search, runs growing room counts until p99 reaches 100 ms.
///   rooms [--rooms 1000] [--seconds 20] [--postgres CONNECTION] [--instances 1|2] [--search 2000,3000,4000]
///         [--watches-per-socket 1] (more than 1 where the process's file limit cannot hold a socket per device)</summary>
public static class RoomsBenchmark
{
    /// <summary>
    /// Moves are already played at full rate in this time, but the CPU and write baselines are
    /// taken after it.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Time for the snapshots of the last writes to arrive before missing versions are counted.
    /// </summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    /// <summary>Connections of the devices' shared writing client, per server.</summary>
    private const int SharedConnections = 2048;

    /// <summary>
    /// Returns 0 after the runs, whatever they measured, and 2 for an unknown option or several
    /// instances without PostgreSQL.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        // A number means a child process has already run the whole command; null means this
        // process has the right collector and goes on itself.
        if (await ServerCollectorProcess.RunAsync("rooms", args) is { } exitCode)
        {
            return exitCode;
        }
        var rooms = 1000;
        var seconds = 20.0;
        string? postgres = null;
        var instances = 1;
        int[] search = [];
        var watchesPerSocket = 1;
        for (var i = 0; i < args.Length; i++)
        {
            // An option's value is the argument after it, and the case skips it with i++. For a
            // last option without a value this is empty, which makes the number parsers throw.
            var value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--rooms": rooms = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--postgres": postgres = value; i++; break;
                case "--instances": instances = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--watches-per-socket": watchesPerSocket = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--search": search = value.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); i++; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        if (instances > 1 && postgres is null)
        {
            Console.Error.WriteLine("several instances need --postgres");
            return 2;
        }
        Console.WriteLine($"rooms benchmark: {(postgres is null ? "SQLite" : "PostgreSQL")}, {instances} instance(s), one move/s/room, {seconds} s measured after {WarmUp.TotalSeconds} s warm-up");
        Console.WriteLine($"servers with the default settings; each device signs in from its own loopback address; load client with the server GC; " +
            $"{(watchesPerSocket == 1 ? "a watch socket per device" : $"{watchesPerSocket} devices' watches per socket")}; {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Console.WriteLine("rooms  writes/s   p50 ms   p99 ms  max ms  lost  dup  order  failed  server CPU %  server RSS MiB (peak)  load  load client CPU %");
        var first = await RunOnceAsync(rooms, seconds, postgres, instances, watchesPerSocket);
        // The latency limit is strict and a run with any loss or failure does not qualify, so 0
        // means no count has held yet.
        var largest = first.P99 < 100 && first.Healthy ? rooms : 0;
        // Stops at the first count that fails, so the list should rise: with 2000,3000,4000 and a
        // failure at 3000, 4000 is not tried and 2000 is reported, unless the first run held a
        // larger count.
        foreach (var count in search)
        {
            var result = await RunOnceAsync(count, seconds, postgres, instances, watchesPerSocket);
            if (result.P99 >= 100 || !result.Healthy)
            {
                break;
            }
            largest = Math.Max(largest, count);
        }
        if (search.Length > 0)
        {
            Console.WriteLine($"largest room count tried that held p99 < 100 ms with nothing lost: {largest}");
        }
        return 0;
    }

    /// <summary>
    /// P99 is in milliseconds; Healthy says that nothing was lost, repeated, reordered or refused
    /// and that something was timed.
    /// </summary>
    private sealed record Result(double P99, bool Healthy);

    private static async Task<Result> RunOnceAsync(int roomCount, double seconds, string? postgres, int instances, int watchesPerSocket)
    {
        // A new directory and, with PostgreSQL, a new schema for each run keep the data of one
        // room count from weighing on the next.
        var dataDir = Path.Combine(Path.GetTempPath(), "stackline-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string? schema = null;
        string? connection = null;
        if (postgres is not null)
        {
            // The name goes into the SQL text as it is, so it is built from a fixed prefix and hex
            // digits alone and needs no quoting.
            schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            // The search path makes the servers' unqualified table names resolve to this run's
            // schema.
            connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
        }
        var servers = new List<RoomServerProcess>();
        // Ends the moves only; a write already in flight is still awaited.
        using var stop = new CancellationTokenSource();
        // The watches listen past the end of the moves, to the end of the grace time.
        using var closing = new CancellationTokenSource();
        var benchRooms = new List<BenchRoom>();
        var disposables = new List<IDisposable>();
        WatchSockets? blueSockets = null;
        WatchSockets? orangeSockets = null;
        try
        {
            for (var i = 0; i < instances; i++)
            {
                servers.Add(await RoomServerProcess.StartAsync(dataDir, connection));
            }
            var figures = new LoadFigures();
            var failedSetUps = 0;
            // Real devices each hold a connection; this process may hold only so many files, so the devices share
            // a pool large enough that a write waits for the server, not in this process for a free connection.
            var clients = servers.Select(_ => new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = SharedConnections,
                PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            })
            {
                Timeout = TimeSpan.FromSeconds(30),
            }).ToList();
            disposables.AddRange(clients);
            // Sign-ins use address numbers 0 to 2 * roomCount - 1 and sockets take later ones, so
            // the two do not share an address. With 1000 rooms the devices have 0 to 1999 and the
            // first socket gets 2001, since the increment comes before the use.
            var nextAddress = 2 * roomCount;
            System.Net.IPAddress NextAddress() => BenchDevice.LoopbackAddress(Interlocked.Increment(ref nextAddress));
            // Blue devices use the first server and orange the last. With one instance these are
            // the same server; with two, every delivery between the players crosses from one
            // instance to the other.
            blueSockets = new WatchSockets(servers[0].Address, watchesPerSocket, NextAddress);
            orangeSockets = new WatchSockets(servers[^1].Address, watchesPerSocket, NextAddress);
            // At most 64 rooms are set up at once, which keeps the sign-ins from arriving as a
            // single burst.
            using (var gate = new SemaphoreSlim(64))
            {
                var setUps = Enumerable.Range(0, roomCount).Select(async index =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        var blue = await BenchDevice.SignInAsync(BenchDevice.LoopbackAddress(2 * index), servers[0].Address, clients[0]);
                        var orange = await BenchDevice.SignInAsync(BenchDevice.LoopbackAddress((2 * index) + 1), servers[^1].Address, clients[^1]);
                        var room = new BenchRoom(Code(index), blue, orange, figures, blueSockets, orangeSockets);
                        await room.SetUpAsync(closing.Token);
                        return room;
                    }
                    catch (Exception error) when (error is HttpRequestException or InvalidOperationException or TaskCanceledException
                        or System.Net.WebSockets.WebSocketException or System.Net.Sockets.SocketException)
                    {
                        // Counted and left out: a refused or failed set-up is a figure, not the end of the run.
                        if (Interlocked.Increment(ref failedSetUps) <= 3)
                        {
                            // Prints the first three failures; the later ones show up in the total
                            // alone.
                            Console.Error.WriteLine($"room {Code(index)} not set up: {error.Message}");
                        }
                        // The null is dropped by OfType below, so a failed room neither plays nor
                        // counts as missing versions.
                        return null;
                    }
                    finally
                    {
                        gate.Release();
                    }
                });
                benchRooms.AddRange((await Task.WhenAll(setUps)).OfType<BenchRoom>());
            }
            if (failedSetUps > 0)
            {
                Console.WriteLine($"{failedSetUps} of {roomCount} rooms could not be set up; measuring the {benchRooms.Count} that were");
            }
            // Waits until both devices of every room have received its set-up version, so that the
            // first moves are not timed against watches still starting. After 30 seconds the run
            // goes on regardless.
            var settle = Stopwatch.StartNew();
            while (!benchRooms.All(r => r.Watching) && settle.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(50);
            }

            // The fixed seed repeats the same sequence of start offsets. Offsets of 0 to 999 ms
            // spread the rooms' writes over the second.
            var random = new Random(7);
            var playing = benchRooms.Select(r => r.PlayAsync(TimeSpan.FromMilliseconds(random.Next(1000)), stop.Token)).ToList();
            await Task.Delay(WarmUp);
            // The CPU and write counters run from the start of their process or run, so the
            // window's share is the difference from these readings.
            var cpuBefore = servers.Select(s => s.CpuTime()).ToList();
            var clientBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            var measured = Stopwatch.StartNew();
            var writesBefore = Interlocked.Read(ref figures.Writes);
            figures.OpenWindow(TimeSpan.FromSeconds(seconds));
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            // Percent of one core, so it can pass 100: 30 CPU seconds over a 20 second window give
            // 150.
            var cpu = servers.Select((s, i) => (s.CpuTime() - cpuBefore[i]).TotalSeconds / measured.Elapsed.TotalSeconds * 100).ToList();
            // The load's own process shares the machine: its CPU says how much of the latency may be its own queueing.
            var clientCpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - clientBefore).TotalSeconds / measured.Elapsed.TotalSeconds * 100;
            // Divides by the time that really passed, as the delay may overrun the seconds asked
            // for.
            var writesPerSecond = (Interlocked.Read(ref figures.Writes) - writesBefore) / measured.Elapsed.TotalSeconds;
            var memory = servers.Select(s => s.MemoryMiB()).ToList();
            // The order matters: stop new moves, wait for the writes in flight, then allow the
            // grace time. Counting earlier would report versions still on their way as lost.
            await stop.CancelAsync();
            await Task.WhenAll(playing);
            await Task.Delay(Grace);
            // Missing counts versions above the last one a device saw, Skipped the gaps below it,
            // so none is counted twice. A device that jumped from 10 to 12 and ended at 48 of 50
            // adds 1 + 2 = 3. Both cover the whole run, warm-up included.
            var lost = benchRooms.Sum(r => r.Missing()) + figures.Skipped;
            var p99 = figures.Percentile(99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{roomCount,5}  {writesPerSecond,8:0}  {figures.Percentile(50),7:0.0}  {p99,7:0.0}  {figures.Percentile(100),6:0}  {lost,4}  {figures.Duplicated,3}  {figures.OutOfOrder,5}  {figures.FailedWrites,6}  " +
                $"{string.Join(" + ", cpu.Select(c => c.ToString("0", CultureInfo.InvariantCulture))),12}  {string.Join(" + ", memory.Select(m => $"{m.Now:0} ({m.Peak:0})"))}  {LoadAverage()}  {clientCpu:0}"));
            // Without the check on samples, a run that timed no delivery could pass as a good one.
            var healthy = lost == 0 && figures.Duplicated == 0 && figures.OutOfOrder == 0 && figures.FailedWrites == 0 && failedSetUps == 0 && figures.Samples > 0;
            // NaN compares false with everything, so it would slip past the caller's test for 100
            // ms or more; the largest double does not.
            return new Result(double.IsNaN(p99) ? double.MaxValue : p99, healthy);
        }
        finally
        {
            // Also reached when a step above threw, so the moves may still be running here;
            // cancelling a second time does nothing.
            await stop.CancelAsync();
            await closing.CancelAsync();
            // Both are null when a server failed to start, as the sockets are made after the
            // servers.
            if (blueSockets is not null && orangeSockets is not null)
            {
                await blueSockets.CloseAsync();
                await orangeSockets.CloseAsync();
            }
            disposables.ForEach(d => d.Dispose());
            foreach (var server in servers)
            {
                // The servers must be gone before their schema and directory are removed, since
                // they use both until they exit.
                await server.DisposeAsync();
            }
            if (postgres is not null && schema is not null)
            {
                // Closes the idle connections this process keeps pooled; the drop then opens a new
                // one on the caller's own connection string.
                NpgsqlConnection.ClearAllPools();
                await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
            try
            {
                // A directory that cannot be deleted is left behind rather than hiding the run's
                // result.
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// The first number in the file is the average over one minute.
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

    /// <summary>Room code number <paramref name="index"/>: four letters A to Z.</summary>
    private static string Code(int index) =>
        new([(char)('A' + index / 17576 % 26), (char)('A' + index / 676 % 26), (char)('A' + index / 26 % 26), (char)('A' + index % 26)]);

    /// <summary>
    /// Runs one statement on a connection of its own; a failure is thrown to the caller.
    /// </summary>
    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
