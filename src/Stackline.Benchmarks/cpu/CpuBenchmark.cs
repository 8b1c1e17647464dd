namespace Stackline.Benchmarks.Cpu;

public static class CpuBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine("cpu benchmark: not built yet");
        return 0;
    }
}
