/*
 * One engine is held for the whole of Main while the arguments become an ordered list of
 * benchmarks, each with its own options, which then run one after another. Parsing finishes before
 * the first benchmark starts, so a mistyped name costs no measuring time. The exit code is 0 on
 * success and 2 on a bad argument, including an ArgumentException from a benchmark, which also
 * skips the ones after it.
 */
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

        // Each name takes the options ("--rows 1000") that follow it, up to the next name.
        var chosen = new List<(Benchmark Benchmark, List<string> Options)>();
        foreach (string arg in args)
        {
            // An odd number of stored options means the last one still awaits its value, so this
            // argument is taken as that value even if it matches a benchmark's name. Every option
            // therefore needs exactly one value.
            if (arg.StartsWith("--", StringComparison.Ordinal) || (chosen.Count > 0 && chosen[^1].Options.Count % 2 == 1))
            {
                if (chosen.Count == 0)
                {
                    Console.Error.WriteLine($"The option '{arg}' comes before any benchmark's name.");
                    return 2;
                }

                chosen[^1].Options.Add(arg);
                continue;
            }

            Benchmark? benchmark = BenchmarkRegistry.Find(arg);
            if (benchmark is null)
            {
                Console.Error.WriteLine($"Unknown benchmark '{arg}'. Known: {string.Join(", ", BenchmarkRegistry.All.Select(b => b.Name))}.");
                return 2;
            }

            chosen.Add((benchmark, new List<string>()));
        }

        if (chosen.Count == 0)
            chosen.AddRange(BenchmarkRegistry.All.Select(b => (b, new List<string>())));

        foreach ((Benchmark benchmark, List<string> options) in chosen)
        {
            Console.WriteLine($"== {benchmark.Name}: {benchmark.Description}");
            try
            {
                benchmark.Run(options);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        return 0;
    }
}
