/*
 * Runs the benchmark named by the first argument, passes it the remaining arguments and returns
 * its result as the exit code; a missing or unknown name prints the usage line to standard error
 * and returns 2.
 */
using Stackline.Benchmarks.Cpu;
using Stackline.Benchmarks.Frame;
using Stackline.Benchmarks.Match;
using Stackline.Benchmarks.Online;
using Stackline.Benchmarks.Rooms;
using Stackline.Benchmarks.Service;

// Benchmarks print their figures; nothing here asserts on time.
var name = args.Length > 0 ? args[0] : string.Empty;
// Skip on an empty array yields an empty one, so a run without arguments reaches Usage.
var rest = args.Skip(1).ToArray();
return name switch
{
    "cpu" => CpuBenchmark.Run(rest),
    "engine" => EngineBenchmark.Run(rest),
    "match" => MatchBenchmark.Run(rest),
    "window" => WindowBenchmark.Run(rest),
    "window-skins" => SkinChangeBenchmark.Run(rest),
    "rooms" => await RoomsBenchmark.RunAsync(rest),
    "service" => await ServiceBenchmark.RunAsync(rest),
    "online" => await OnlineBenchmark.RunAsync(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Stackline.Benchmarks cpu|engine|match|window|window-skins|rooms|service|online [options]");
    return 2;
}
