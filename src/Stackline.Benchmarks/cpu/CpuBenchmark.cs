/*
 * Times the computer player's move choice at its several levels and prints the figures to the
 * console. Run builds one list of positions and one clock factory, warms Hard up, times it, and
 * then hands both to the Expert, Easy, Medium and reference stages in turn. The stages reuse the
 * same State objects, so their figures compare only while a search leaves the state as it found
 * it. The node total from the timed Hard pass is also the divisor of the later allocation pass, so
 * the order of those two matters.
 */
using System.Diagnostics;
using System.Globalization;
using Models;
using Stackline.Platform;
using Stackline.Simulator;
using UseCases;

namespace Stackline.Benchmarks.Cpu;

/// <summary>
/// The Hard level over fixed positions: time, MiniMax calls, depth-0 evaluations and whether the budget cut the
/// search; then median and maximum and nanoseconds per node. Also Easy and Medium per move and, unless
/// --no-reference, the plain DeepCopy-per-node search as a baseline (checked to choose the same moves).
/// </summary>
public static class CpuBenchmark
{
    /// <summary>
    /// Returns 0 once the stages have printed, or 2 with a usage line on a bad --runs, before any
    /// position is generated.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = 7;
        var reference = !args.Contains("--no-reference");
        var runsAt = Array.IndexOf(args, "--runs");
        // Without --runs the index is -1 and runs stays 7. The length test comes before the parse
        // so that a trailing --runs does not index past the array. Values below 1 are refused
        // because Median cannot take an empty list.
        if (runsAt >= 0 && (runsAt + 1 >= args.Length || !int.TryParse(args[runsAt + 1], out runs) || runs < 1))
        {
            Console.Error.WriteLine("usage: cpu [--runs N] [--no-reference]");
            return 2;
        }

        var positions = BenchmarkPositions.Generate();
        var clocks = new StopwatchFactory();
        // Warm up until the search runs as optimised code (tiered JIT), as it does a few moves into a game.
        for (var pass = 0; pass < 5; pass++)
        {
            foreach (var p in positions)
            {
                CPULogic.HardMode(p.State, p.State.lastPlayedIsUndo, clocks, out _);
            }
        }

        Console.WriteLine($"Hard over {positions.Count} positions, median of {runs} runs each");
        Console.WriteLine($"{"position",-14} {"phase",-7} {"bombs",-5} {"ms",9} {"MiniMax",9} {"depth-0",9} {"cut",-4} move");
        var times = new List<double>();
        long totalCalls = 0;
        double totalMs = 0;
        var cuts = 0;
        foreach (var p in positions)
        {
            var samples = new List<double>();
            // Declared outside the loop because the row printed below it needs the last run's
            // report and move.
            SearchReport report = default;
            MoveToPlay move = null!;
            for (var r = 0; r < runs; r++)
            {
                var watch = Stopwatch.StartNew();
                move = CPULogic.HardMode(p.State, p.State.lastPlayedIsUndo, clocks, out report);
                samples.Add(watch.Elapsed.TotalMilliseconds);
            }

            var ms = Median(samples);
            times.Add(ms);
            // One run's calls and one median time are added per position, whatever the number of
            // runs, so the two totals match when divided into nanoseconds per node.
            totalCalls += report.MiniMaxCalls;
            totalMs += ms;
            cuts += report.BudgetCut ? 1 : 0;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{p.Name,-14} {p.Phase,-7} {(p.Bombs ? "yes" : "no"),-5} {ms,9:F3} {report.MiniMaxCalls,9} {report.Evaluations,9} {(report.BudgetCut ? "YES" : "no"),-4} {move}"));
        }

        // Milliseconds times 1e6 are nanoseconds: 12 ms over 60,000 calls gives 200.0 ns per node.
        // Math.Max keeps the divisor from being zero, and the invariant culture keeps a decimal
        // point on any machine.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Hard: median {Median(times):F3} ms, max {times.Max():F3} ms, {totalMs * 1e6 / Math.Max(1, totalCalls):F1} ns per node, budget cut {cuts} of {positions.Count}"));

        // One pass more, counting bytes: a move allocates its scratch copy once, whatever the size of its tree.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in positions)
        {
            CPULogic.HardMode(p.State, p.State.lastPlayedIsUndo, clocks, out _);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Bytes per move is a whole-number division, while the cast keeps the fraction per node.
        // The calls were counted in the timed pass, so the second figure supposes that this pass
        // searches trees of the same size.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Hard allocation: {bytes / positions.Count} bytes per move, {(double)bytes / Math.Max(1, totalCalls):F3} bytes per node"));

        RunExpert(positions, clocks);

        // A new random source with seed 1 for each call makes a position's draws repeat from round
        // to round. Its construction falls inside the measured time.
        PerMove("Easy", positions, p => CPULogic.EasyMode(p.State, p.State.lastPlayedIsUndo, new SystemRandomSource(1), new NullLog()));
        PerMove("Medium", positions, p => CPULogic.MeduimMode(p.State, p.State.lastPlayedIsUndo, new SystemRandomSource(1)));

        if (reference)
        {
            RunReference(positions, clocks);
        }

        return 0;
    }

    // The Expert as a match runs it (standard nodes, the time cap as a guard): move time, nodes, depth reached.
    // The node counts are the search's signature on these positions: they change only when its behaviour does.
    private static void RunExpert(List<BenchmarkPosition> positions, StopwatchFactory clocks)
    {
        var budget = ExpertBudget.ForMatch(clocks);
        // An unmeasured pass with the same budget, so that the timed pass below does not pay for
        // the first calls.
        foreach (var p in positions)
        {
            CPULogic.ExpertMode(p.State, COLOR.ORANGE, p.LastCell, budget, out _);
        }

        Console.WriteLine($"Expert over {positions.Count} positions (budget {budget.MaxNodes} nodes, {budget.MaxMilliseconds} ms)");
        Console.WriteLine($"{"position",-14} {"phase",-7} {"ms",9} {"nodes",9} {"depth",5} {"score",6} {"cut",-4} move");
        var times = new List<double>();
        long nodes = 0;
        foreach (var p in positions)
        {
            var watch = Stopwatch.StartNew();
            // Each position is timed once here, so the median printed at the end is taken across
            // positions and not across runs.
            var move = CPULogic.ExpertMode(p.State, COLOR.ORANGE, p.LastCell, budget, out var report);
            var ms = watch.Elapsed.TotalMilliseconds;
            times.Add(ms);
            nodes += report.Nodes;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{p.Name,-14} {p.Phase,-7} {ms,9:F3} {report.Nodes,9} {report.Depth,5} {report.Score,6} {(report.BudgetCut ? "YES" : "no"),-4} {move}"));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Expert: median {Median(times):F3} ms, max {times.Max():F3} ms, {times.Sum() * 1e6 / Math.Max(1, nodes):F1} ns per node, nodes {nodes}"));
    }

    /// <summary>
    /// Runs the baseline once per position, without a warm-up, and then lets Hard choose on the
    /// same position to compare the two moves.
    /// </summary>
    private static void RunReference(List<BenchmarkPosition> positions, StopwatchFactory clocks)
    {
        var times = new List<double>();
        long calls = 0;
        double totalMs = 0;
        var differing = 0;
        foreach (var p in positions)
        {
            // A new search per position, made before the watch starts: its construction is not
            // timed, and its Calls can be added up without counting an earlier position again.
            var search = new ReferenceHardSearch(clocks);
            var watch = Stopwatch.StartNew();
            var (move, _) = search.Choose(p.State, p.State.lastPlayedIsUndo);
            var ms = watch.Elapsed.TotalMilliseconds;
            times.Add(ms);
            totalMs += ms;
            calls += search.Calls;
            // Called after the time has been read, so Hard's own search does not count towards the
            // reference.
            var fast = CPULogic.HardMode(p.State, p.State.lastPlayedIsUndo, clocks, out _);
            // Moves are compared by their text, so only a difference that ToString shows is
            // counted.
            differing += fast.ToString() == move.ToString() ? 0 : 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Reference (DeepCopy per node): median {Median(times):F3} ms, max {times.Max():F3} ms, {totalMs * 1e6 / Math.Max(1, calls):F1} ns per node, moves differing from Hard: {differing}"));
    }

    /// <summary>
    /// Times many rounds under one watch, because a single quick choice would be small beside the
    /// cost of starting and reading it. The moves returned are dropped.
    /// </summary>
    private static void PerMove(string level, List<BenchmarkPosition> positions, Func<BenchmarkPosition, MoveToPlay> choose)
    {
        const int rounds = 200;
        // One untimed round first, to take the first-call costs out of the figure.
        foreach (var p in positions)
        {
            choose(p);
        }

        var watch = Stopwatch.StartNew();
        for (var r = 0; r < rounds; r++)
        {
            foreach (var p in positions)
            {
                choose(p);
            }
        }

        // Milliseconds times 1000 are microseconds: with 10 positions there are 2,000 calls, and
        // 50 ms in all gives 25.00 us per move.
        var perMove = watch.Elapsed.TotalMilliseconds * 1000 / (rounds * positions.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level}: {perMove:F2} us per move"));
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the two middle
    /// values: 1, 2, 4, 10 has mid 2 and gives (2 + 4) / 2 = 3. The list must not be empty, since
    /// mid - 1 would then be -1.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// Drops each message, so that writing a log is no part of the Easy timing.
    /// </summary>
    private sealed class NullLog : ILog
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
