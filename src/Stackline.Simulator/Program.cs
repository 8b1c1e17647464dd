/*
 * Reads the options, plays one batch through MatchRunner and prints its figures; with --swap it
 * plays a second batch with the levels' colours exchanged and prints the combined score instead.
 * The exit code is 0 when all matches finished, 1 when some did not and 2 for a bad option, so a
 * script can tell a stalled match from a wrong call.
 */
using System.Diagnostics;
using Models;
using Stackline.Simulator;
using UseCases;

// Plays computer-against-computer matches and prints the results. The same --seed gives the same figures.
var games = 1000;
var seed = 1;
var blue = 1;
var orange = 2;
// 0 leaves the choice to PlayBatch, which then uses the processor count.
var threads = 0;
var nodes = ExpertBudget.StandardNodes;
var swap = false;
for (var i = 0; i < args.Length; i++)
{
    // An option at the end without its value gets an empty string, which fails the guard and so
    // ends in the usage message.
    var value = i + 1 < args.Length ? args[i + 1] : string.Empty;
    switch (args[i])
    {
        // The guard is part of the match: --games 0 or --games x falls through to default. The
        // extra i++ steps over the value, which would otherwise be read as an option.
        case "--games" when int.TryParse(value, out var g) && g > 0:
            games = g;
            i++;
            break;
        case "--seed" when int.TryParse(value, out var s):
            seed = s;
            i++;
            break;
        case "--blue" when Level(value) is { } b:
            blue = b;
            i++;
            break;
        case "--orange" when Level(value) is { } o:
            orange = o;
            i++;
            break;
        case "--threads" when int.TryParse(value, out var t) && t > 0:
            threads = t;
            i++;
            break;
        case "--nodes" when long.TryParse(value, out var n) && n > 0:
            nodes = n;
            i++;
            break;
        case "--swap":
            swap = true;
            break;
        default:
            Console.Error.WriteLine($"unknown or invalid option '{args[i]}'");
            Console.Error.WriteLine("usage: Stackline.Simulator --games N --seed S --blue easy|medium|hard|expert --orange easy|medium|hard|expert [--threads N] [--nodes N] [--swap]");
            return 2;
    }
}

var watch = Stopwatch.StartNew();
var budget = ExpertBudget.Nodes(nodes);
var result = MatchRunner.PlayBatch(games, seed, blue, orange, budget, threads);
if (swap)
{
    // The same deals again with the levels' colours exchanged: neither level keeps the first move's or the
    // count tie's advantage.
    var swapped = MatchRunner.PlayBatch(games, seed, orange, blue, budget, threads);
    var seconds2 = watch.Elapsed.TotalSeconds;
    // The level given by --blue played BLUE in the first batch and ORANGE in the second, so this
    // sums its wins. With 1000 deals all finished, 520 + 470 makes 990 of 2000, or 49.5 %.
    var first = result.BlueWins + swapped.OrangeWins;
    // Unfinished matches have no winner and leave the total. If none finished, the divisor below
    // is raised to 1 and the share prints as 0.0 %.
    var total = 2 * games - result.Unfinished - swapped.Unfinished;
    Console.WriteLine($"deals {games}  seed {seed}  colours swapped  expert nodes {nodes}");
    Console.WriteLine($"{Name(blue)} as BLUE wins {result.BlueWins} of {games}, as ORANGE {swapped.OrangeWins} of {games}");
    Console.WriteLine(string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"{Name(blue)} against {Name(orange)}: {first} of {total} matches won ({100.0 * first / Math.Max(1, total):F1} %)"));
    Console.WriteLine($"unfinished  {result.Unfinished + swapped.Unfinished}");
    Console.WriteLine($"matches per second {2 * games / seconds2:F1}  ({seconds2:F2} s)");
    return result.Unfinished + swapped.Unfinished == 0 ? 0 : 1;
}

var seconds = watch.Elapsed.TotalSeconds;

Console.WriteLine($"games {result.Games}  seed {seed}  blue {Name(blue)}  orange {Name(orange)}");
Console.WriteLine($"BLUE wins   {result.BlueWins}");
Console.WriteLine($"ORANGE wins {result.OrangeWins}");
foreach (var condition in new[] { VictoryCondition.Board, VictoryCondition.NoCardsLeft, VictoryCondition.NoActions })
{
    // PlayBatch fills in all pairs, so this lookup cannot miss; the two numbers add up to the
    // count for the condition.
    var blueBy = result.ByWinnerAndCondition[(PlayerTurn.PlayerOne, condition)];
    var orangeBy = result.ByWinnerAndCondition[(PlayerTurn.PlayerTwo, condition)];
    Console.WriteLine($"by {condition,-12} {result.ByCondition[condition]}  (BLUE {blueBy}, ORANGE {orangeBy})");
}

Console.WriteLine($"unfinished  {result.Unfinished}");
Console.WriteLine($"average cards played {result.AverageCards:F2}");
Console.WriteLine($"undo cards played {result.UndosPlayed}  bombs exploded {result.BombsExploded}");
Console.WriteLine($"matches per second {games / seconds:F1}  ({seconds:F2} s)");
return result.Unfinished == 0 ? 0 : 1;

// null makes the --blue and --orange guards fail. A new level needs an entry here and in Name,
// which calls anything outside 0 to 2 expert.
static int? Level(string name) => name.ToLowerInvariant() switch
{
    "easy" => 0,
    "medium" => 1,
    "hard" => 2,
    "expert" => CPULogic.ExpertLevel,
    _ => null,
};

static string Name(int level) => level switch { 0 => "easy", 1 => "medium", 2 => "hard", _ => "expert" };
