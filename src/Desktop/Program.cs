namespace KelvoChase.Desktop;

/// <summary>The program: see <see cref="GameCommandLine"/> for its commands and options.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The program's one engine: everything the game keeps lives in it. (Called from code that
        // already runs an engine, a test, the program plays in that one.)
        using Engine.Hosting.EngineInstance? engine = Engine.Hosting.EngineInstance.CurrentOrNull is null ? Engine.Hosting.EngineInstance.Start() : null;
        return new GameCommandLine().Run(args, Console.Out, Console.Error);
    }
}
