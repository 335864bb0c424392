namespace KelvoChase.Desktop.Commands;

/// <summary>Plays in a window, or headless for a number of frames, or renders a screenshot.</summary>
public static class WindowCommand
{
    public static int Run(CommandLine options)
    {
        _ = options;
        Console.Error.WriteLine("The window host is not built yet.");
        return 1;
    }
}
