namespace KelvoChase.Desktop;

/// <summary>The program: see <see cref="GameCommandLine"/> for its commands and options.</summary>
public static class Program
{
    public static int Main(string[] args) => new GameCommandLine().Run(args, Console.Out, Console.Error);
}
