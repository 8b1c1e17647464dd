/*
 * Plays matches one after another through a room server started in this process, then prints how
 * they ended and how long moves took to cross. RunAsync owns the server; PlayAsync builds two
 * devices per match, the creator first, because the joiner needs the room code found in the
 * creator's log. One loop steps both hosts in turn. Delays and results are worked out afterwards
 * from the stamped lines in each StampLog, so the wording of those log messages is part of the
 * measurement and must change together with the code here.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Stackline.Engine;
using Stackline.Game;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Screen;
using Stackline.Platform;
using Stackline.Platform.Credentials;
using Stackline.Platform.Online;
using Stackline.Server;

namespace Stackline.Benchmarks.Online;

/// <summary>
/// Whole online matches between two headless game instances, each with its own store and real room client, through
/// the real room server in this process on loopback (SQLite in a temporary folder). Both lobbies and both sides of
/// each match play themselves (--online create / join with --autoplay). Measured: for every card, the wall-clock time
/// from the drop accepted on the mover's device to the frame in which the other device plays it on its screen.
/// Frames are stepped back to back, so the figure is the network and the room server, plus at most one frame.
/// </summary>
public static class OnlineBenchmark
{
    /// <summary>
    /// Game seconds per frame. The loops do not wait this long, so game time and wall-clock time
    /// run apart.
    /// </summary>
    private const double Step = 1.0 / 60.0;

    /// <summary>
    /// A missing, unreadable or non-positive count means 20 matches. The result is 0 even if some
    /// matches stay unfinished; the line of ends shows those.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        var matches = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        var dataDir = Directory.CreateTempSubdirectory("stackline-bench-online-").FullName;
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        var address = RoomServerAddress.Parse(ServerApp.ListeningAddress(app).ToString());
        var delays = new List<double>();
        var ends = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        // The server is stopped and disposed even when a match throws; the exception then goes on
        // to the caller and no figures are printed.
        try
        {
            for (var m = 1; m <= matches; m++)
            {
                var (end, measured) = await PlayAsync(address, dataDir, m);
                ends[end] = ends.GetValueOrDefault(end) + 1;
                delays.AddRange(measured);
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        var sorted = delays.Order().ToArray();
        Console.WriteLine($"online: {matches} whole matches on loopback, two headless instances with real room clients, in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  ends: {string.Join(", ", ends.Select(e => $"{e.Key} {e.Value}"))}");
        // Without any delay the indexes below would fall outside the array. With 50 delays the
        // median is element 25, the p95 element 47 and the worst element 49.
        if (sorted.Length > 0)
        {
            Console.WriteLine($"  drop to the card on the other screen: n {sorted.Length}, median {sorted[sorted.Length / 2]:F1} ms, " +
                $"p95 {sorted[(int)(sorted.Length * 0.95)]:F1} ms, worst {sorted[^1]:F1} ms");
        }

        return 0;
    }

    private static async Task<(string End, List<double> Delays)> PlayAsync(RoomServerAddress address, string dataDir, int match)
    {
        // Seeds and folders differ for each device: match 3 uses seeds 6 and 7 and folders a3 and
        // b3.
        var creator = Device(address, Path.Combine(dataDir, $"a{match}"), match * 2, new LobbyStart(true) { AutoPlay = true });
        try
        {
            // Disposed on leaving the try block, after the joiner's client and before the finally
            // block quits the creator's host.
            await using var a = creator.Client;
            var code = string.Empty;
            // Steps the creator alone until its log holds a code, for at most 3,600 frames, one
            // minute of game time. The short delay leaves the server and client time to answer
            // between frames.
            for (var i = 0; i < 60 * 60 && code.Length == 0; i++)
            {
                creator.Host.RunFrame(Step);
                code = creator.Log.LastCode();
                await Task.Delay(1);
            }

            var joiner = Device(address, Path.Combine(dataDir, $"b{match}"), (match * 2) + 1, new LobbyStart(false, code) { AutoPlay = true });
            await using var b = joiner.Client;
            // Runs until both devices show the winner panel, for at most 72,000 frames or 20
            // minutes of game time, so a stuck match cannot hang the benchmark.
            for (var i = 0; i < 60 * 60 * 20 && !(Ended(creator.Host) && Ended(joiner.Host)); i++)
            {
                creator.Host.RunFrame(Step);
                joiner.Host.RunFrame(Step);
                // Yields on every eighth frame only, since a pause after each one would add more
                // timer waiting to the measured delays.
                if (i % 8 == 0)
                {
                    await Task.Delay(1);
                }
            }

            // Both directions are measured, each device once as the mover. ToList runs the lazy
            // iterators here.
            var delays = StampLog.Delays(creator.Log, joiner.Log).Concat(StampLog.Delays(joiner.Log, creator.Log)).ToList();
            var over = creator.Log.Lines.Select(l => l.Message).FirstOrDefault(l => l.StartsWith("Match over", StringComparison.Ordinal));
            var otherOver = joiner.Log.Lines.Select(l => l.Message).FirstOrDefault(l => l.StartsWith("Match over", StringComparison.Ordinal));
            // A line of the form "Match over: X, Y condition" becomes "X by Y". The line needs its
            // comma, or the second index throws.
            var end = over == null ? "unfinished" : over.Split(',')[0]["Match over: ".Length..] + " by" + over.Split(',')[1].Replace(" condition", string.Empty, StringComparison.Ordinal);
            // Whole lines are compared, so a result logged by just one device counts as a
            // disagreement, while two missing ones do not.
            if (over != otherOver)
            {
                end += " (the devices disagree)";
            }
            return (end, delays);
        }
        finally
        {
            creator.Host.Quit();
        }
    }

    /// <summary>
    /// False while there is no View, as in the lobby, or while its panel is null or inactive, so it
    /// can be asked from the first frame.
    /// </summary>
    private static bool Ended(HeadlessHost host) => host.Engine.Scenes.FindObjectOfType<View>()?.winnerPanel is { ActiveSelf: true };

    /// <summary>
    /// The log comes first because the host, credential store and client all take it, and the host
    /// precedes the client, which needs its MainThread.
    /// </summary>
    private static (HeadlessHost Host, StampLog Log, RoomsClient Client) Device(RoomServerAddress address, string folder, int seed, LobbyStart start)
    {
        var log = new StampLog();
        var host = new HeadlessHost(1080, 1920, Step, log);
        host.Renderer.KeepDraws = false;
        Directory.CreateDirectory(folder);
        var client = new RoomsClient(address, new Platform.Credentials.ProtectedCredentialStore(folder, log), host.Engine.MainThread, log);
        CompositionRoot.Compose(host.Engine, new DeviceSetup
        {
            Store = new MemoryKeyValueStore(),
            Log = log,
            Random = new SystemRandomSource(seed),
            Match = new MatchStart(false, 0, AutoPlay: true),
            Online = client.Services,
        });
        // Set before the scene opens, so the lobby start is in place when the scene is built.
        host.Engine.Services.Set(start);
        host.Open("MainScene");
        return (host, log, client);
    }

    /// <summary>Log lines with the wall-clock moment they were written (from any thread).</summary>
    private sealed class StampLog : ILog
    {
        /// <summary>
        /// Static, so both devices stamp against the same zero; with a clock each, subtracting one
        /// log's times from the other's would mean nothing.
        /// </summary>
        private static readonly Stopwatch Clock = Stopwatch.StartNew();
        private readonly ConcurrentQueue<(double Ms, string Message)> _lines = new();

        public IEnumerable<(double Ms, string Message)> Lines => _lines;

        public void Write(LogLevel level, string message) => _lines.Enqueue((Clock.Elapsed.TotalMilliseconds, message));

        /// <summary>
        /// Takes the last four characters of the newest code line, so it relies on four-character
        /// codes. Empty means none has been logged yet, which PlayAsync tests for.
        /// </summary>
        public string LastCode() =>
            _lines.Where(l => l.Message.StartsWith("Match Code: ", StringComparison.Ordinal)).Select(l => l.Message[^4..]).LastOrDefault() ?? string.Empty;

        /// <summary>Each drop sent by <paramref name="mover"/>, paired in order with the next move played by <paramref name="other"/>.</summary>
        public static IEnumerable<double> Delays(StampLog mover, StampLog other)
        {
            var sent = mover._lines.Where(l => l.Message == "Online move sent").Select(l => l.Ms).ToList();
            var played = other._lines.Where(l => l.Message.StartsWith("Making move: ", StringComparison.Ordinal)).Select(l => l.Ms).ToList();
            var j = 0;
            foreach (var t in sent)
            {
                // Skips moves played before this drop. With drops at 100 and 300 and plays at 40,
                // 112 and 318, the 40 is passed over and the delays are 12 and 18.
                while (j < played.Count && played[j] < t)
                {
                    j++;
                }

                if (j < played.Count)
                {
                    // Moving j on uses up the play, so no two drops share one. A drop with no
                    // later play gives no delay.
                    yield return played[j++] - t;
                }
            }
        }
    }
}
