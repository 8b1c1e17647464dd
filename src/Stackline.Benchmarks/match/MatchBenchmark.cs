using System.Diagnostics;
using System.Numerics;
using Models;
using Stackline.Engine;
using Stackline.Game;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Benchmarks.Match;

/// <summary>
/// Whole matches on the real match screen, headless: the duel runs out, BLUE's cards go down by simulated drags
/// (press, moves, release, one frame each) with the Easy computer's choices, the computer plays ORANGE at the level
/// benchmarked, up to the end screen. Every frame is timed, update and draw into the recording renderer. The frames
/// in which the computer searched and moved are all counted too, and also shown on their own.
/// </summary>
public static class MatchBenchmark
{
    private const double Step = 1.0 / 60.0;
    private const int FrameCap = 60 * 60 * 10;

    public static int Run(string[] args)
    {
        var matches = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        // One match of each level first, not counted: without it the first level measured pays for the JIT.
        var warm = (Ms: 0.0, Seed: 0, Frame: 0);
        var ignored = 0;
        var drawn = 0;
        foreach (var level in new[] { 0, 2 })
        {
            drawn = Math.Max(drawn, Play(level, 1000 + level, [], [], [], ref ignored, ref warm).MostCommands);
        }

        Console.WriteLine($"match frames: {matches} seeded matches per level after one unmeasured match of each, BLUE by drags, 1080x1920,");
        Console.WriteLine($"  60 frames per second of game time, up to {drawn} draw commands per frame into the recording renderer");
        foreach (var (name, level) in new[] { ("Easy", 0), ("Hard", 2) })
        {
            var all = new List<double>();
            var search = new List<double>();
            var rest = new List<double>();
            var worst = (Ms: 0.0, Seed: 0, Frame: 0);
            var drops = 0;
            var ends = new Dictionary<string, int>();
            for (var seed = 1; seed <= matches; seed++)
            {
                var (end, _) = Play(level, seed, all, search, rest, ref drops, ref worst);
                ends[end] = ends.GetValueOrDefault(end) + 1;
            }

            Console.WriteLine($"  vs {name}: {all.Count} frames, {drops} drags, ends: {string.Join(", ", ends.Select(e => $"{e.Key} {e.Value}"))}");
            Console.WriteLine($"    all frames       {Figures(all)}");
            Console.WriteLine($"    computer's move  {Figures(search)}  (its search runs inside these frames)");
            Console.WriteLine($"    all other frames {Figures(rest)}");
            Console.WriteLine($"    worst frame: match {worst.Seed}, frame {worst.Frame}");
        }

        return 0;
    }

    private static string Figures(List<double> times)
    {
        if (times.Count == 0)
        {
            return "none";
        }

        var sorted = times.Order().ToArray();
        return $"n {sorted.Length,5}, median {sorted[sorted.Length / 2]:F3} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F3} ms, worst {sorted[^1]:F3} ms";
    }

    private static (string End, int MostCommands) Play(int level, int seed, List<double> all, List<double> search, List<double> rest, ref int drops, ref (double Ms, int Seed, int Frame) worst)
    {
        var log = new QuietLog();
        var host = new HeadlessHost(1080, 1920, Step, log);
        host.Renderer.KeepDraws = false;
        CompositionRoot.Compose(host.Engine, new DeviceSetup
        {
            Store = new MemoryKeyValueStore(),
            Log = log,
            Random = new SystemRandomSource(seed),
            Match = new MatchStart(true, level),
        });
        host.Open(GameScreenScene.Name);

        var view = host.Engine.Scenes.FindObjectOfType<View>()!;
        var computerMoved = false;
        view.Parts.Match.CardPlaced += (card, _) => computerMoved |= card.color == COLOR.ORANGE;
        var pointer = new Queue<(Vector2 At, bool Held)>();
        var clock = new Stopwatch();
        var mostCommands = 0;
        for (var frame = 0; frame < FrameCap && !view.winnerPanel!.ActiveSelf; frame++)
        {
            // The controller exists from the first frame on, when the scene's components start.
            var match = view.controller;
            if (pointer.Count == 0 && match != null && !match.gameState.winner && match.gameState.turn == PlayerTurn.PlayerOne && AutoPlayer.HandUsable(view.controller, view.Parts.Hand))
            {
                var move = AutoPlayer.ChooseMove(match, Game.Screen.MatchServices.For(host.Engine));
                QueueDrag(pointer, view.hand[move.handIndex]!, view.board[move.posX + (3 * move.posY)]);
                drops++;
            }

            if (pointer.TryDequeue(out var input))
            {
                host.Input.PointerPosition = input.At;
                host.Input.PointerHeld = input.Held;
            }

            computerMoved = false;
            clock.Restart();
            host.RunFrame(Step);
            var ms = clock.Elapsed.TotalMilliseconds;
            mostCommands = Math.Max(mostCommands, host.Renderer.Commands);
            all.Add(ms);
            (computerMoved ? search : rest).Add(ms);
            if (ms > worst.Ms)
            {
                worst = (ms, seed, frame);
            }
        }

        var state = view.controller!.gameState;
        var end = !view.winnerPanel!.ActiveSelf ? "unfinished" : $"{(state.winnerPlayer == PlayerTurn.PlayerOne ? "BLUE" : "ORANGE")} by {view.victoryCondition}";
        return (end, mostCommands);
    }

    // Press on the slot, six moves to the cell, release there: the frames a person's drag takes.
    private static void QueueDrag(Queue<(Vector2, bool)> pointer, ScreenObject slot, ScreenObject cell)
    {
        var from = HeadlessHost.CenterOf(slot);
        var to = HeadlessHost.CenterOf(cell);
        pointer.Enqueue((from, false));
        pointer.Enqueue((from, true));
        for (var i = 1; i <= 6; i++)
        {
            pointer.Enqueue((Vector2.Lerp(from, to, i / 6f), true));
        }

        pointer.Enqueue((to, false));
    }

    private sealed class QuietLog : ILog
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
