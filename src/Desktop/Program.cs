namespace KelvoChase.Desktop;

/// <summary>The program: see <see cref="GameCommandLine"/> for its commands and options.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The program's one engine: everything the game keeps lives in it.
        using var engine = Engine.Hosting.EngineInstance.Start();
        return new GameCommandLine().Run(args, Console.Out, Console.Error);
    }
}
