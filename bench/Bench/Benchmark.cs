namespace KelvoChase.Bench;

/// <summary>A named measurement that prints its own figures; it is given the options that followed its name.</summary>
public sealed record Benchmark(string Name, string Description, Action<IReadOnlyList<string>> Run)
{
    /// <summary>A benchmark that takes no options.</summary>
    public static Benchmark Plain(string name, string description, Action run) =>
        new(name, description, options =>
        {
            if (options.Count > 0)
                throw new ArgumentException($"{name} takes no options (given: {string.Join(' ', options)}).");
            run();
        });
}
