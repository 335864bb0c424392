namespace KelvoChase.Desktop.Tests;

/// <summary>
/// Tests run side by side, each with an engine of its own; the few that change what the whole
/// process shares (environment variables, the console) join this collection and run apart.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
