namespace KelvoChase.Bench;

/// <summary>Runs the benchmarks named on the command line (all when none is named) and prints their figures.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var engine = KelvoChase.Engine.Hosting.EngineInstance.Start();
        if (args.Length == 1 && args[0] is "--list" or "-l")
        {
            foreach (Benchmark benchmark in BenchmarkRegistry.All)
                Console.WriteLine($"{benchmark.Name,-16} {benchmark.Description}");
            return 0;
        }

        var chosen = new List<Benchmark>();
        foreach (string name in args)
        {
            Benchmark? benchmark = BenchmarkRegistry.Find(name);
            if (benchmark is null)
            {
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", BenchmarkRegistry.All.Select(b => b.Name))}.");
                return 2;
            }

            chosen.Add(benchmark);
        }

        if (chosen.Count == 0)
            chosen.AddRange(BenchmarkRegistry.All);

        foreach (Benchmark benchmark in chosen)
        {
            Console.WriteLine($"== {benchmark.Name}: {benchmark.Description}");
            benchmark.Run();
        }

        return 0;
    }
}
