namespace KelvoChase.Bench;

/// <summary>A named measurement that prints its own figures.</summary>
public sealed record Benchmark(string Name, string Description, Action Run);
