using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Stackline.Benchmarks.Rooms;

/// <summary>One room of the load: two devices taking turns to write a move once a second. Each version has one
/// writer, so its send time and writer are known before the write; the other device's snapshot of that version
/// gives the latency. Versions each device receives must rise by one.</summary>
public sealed class BenchRoom(string code, BenchDevice blue, BenchDevice orange, LoadFigures figures, WatchSockets blueSockets, WatchSockets orangeSockets)
{
    private readonly ConcurrentDictionary<long, (long SentAt, BenchDevice Writer)> _sent = new();
    private readonly List<string> _moves = [];

    public string Code => code;

    public long Version { get; private set; }

    public async Task SetUpAsync(CancellationToken stop)
    {
        blue.Room = this;
        orange.Room = this;
        await blue.WriteFromOwnAddressAsync(code, $"{{\"creator\":\"{blue.Uid}\",\"hasStarted\":false,\"Players\":[\"{blue.Uid}\"],\"actions\":[],\"hostIsBlue\":true,\"DateTime\":{{\"$timestamp\":\"2026-12-25T02:00:00.000Z\"}}}}");
        Version = await orange.WriteAsync(code, $"{{\"creator\":\"{blue.Uid}\",\"hasStarted\":false,\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"],\"actions\":[],\"hostIsBlue\":true}}");
        await blueSockets.WatchAsync(blue, code, stop);
        await orangeSockets.WatchAsync(orange, code, stop);
    }

    public bool Watching => blue.LastSeen >= Version && orange.LastSeen >= Version;

    /// <summary>One move a second, blue and orange in turn, until <paramref name="stop"/>.</summary>
    public async Task PlayAsync(TimeSpan phase, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var next = phase;
        for (var turn = 0; !stop.IsCancellationRequested; turn++)
        {
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(wait, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            next += TimeSpan.FromSeconds(1);
            var writer = turn % 2 == 0 ? blue : orange;
            if (_moves.Count == 64)
            {
                _moves.Clear();
            }
            _moves.Add($"{(turn % 2 == 0 ? 'B' : 'O')}{turn % 3}_{turn % 9}");
            var expected = Version + 1;
            _sent[expected] = (Stopwatch.GetTimestamp(), writer);
            try
            {
                var version = await writer.WriteAsync(code, $"{{\"creator\":\"{blue.Uid}\",\"hasStarted\":true,\"Players\":[\"{blue.Uid}\",\"{orange.Uid}\"],\"actions\":{JsonSerializer.Serialize(_moves)}}}");
                if (version != expected)
                {
                    Interlocked.Increment(ref figures.UnexpectedVersions);
                }
                Version = version;
                Interlocked.Increment(ref figures.Writes);
            }
            catch (Exception error) when (error is HttpRequestException or InvalidOperationException or TaskCanceledException)
            {
                Interlocked.Increment(ref figures.FailedWrites);
                _sent.TryRemove(expected, out _);
            }
        }
    }

    public void Received(BenchDevice device, long version, long receivedAt)
    {
        lock (device)
        {
            if (device.LastSeen >= 0 && version <= device.LastSeen)
            {
                Interlocked.Increment(ref version == device.LastSeen ? ref figures.Duplicated : ref figures.OutOfOrder);
                return;
            }
            if (device.LastSeen >= 0 && version > device.LastSeen + 1)
            {
                Interlocked.Add(ref figures.Skipped, version - device.LastSeen - 1);
            }
            device.LastSeen = version;
        }
        // Each version is timed once, by the device that did not write it; the entry goes then, so the load's
        // own heap does not grow with every write of the run.
        if (_sent.TryGetValue(version, out var sent) && sent.Writer != device && _sent.TryRemove(version, out _))
        {
            figures.Record(receivedAt - sent.SentAt, sent.SentAt);
        }
    }

    /// <summary>Versions written that a device of this room never received.</summary>
    public long Missing() => Math.Max(0, Version - blue.LastSeen) + Math.Max(0, Version - orange.LastSeen);
}
