namespace KelvoChase.Bench;

/// <summary>Runs the benchmarks named on the command line (all when none is named) and prints their figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("No benchmarks yet.");
        return 0;
    }
}
