namespace Stackline.Benchmarks.Frame;

public static class EngineBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine("engine benchmark: not built yet");
        return 0;
    }
}
