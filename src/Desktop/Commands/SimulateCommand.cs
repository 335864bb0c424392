namespace KelvoChase.Desktop.Commands;

/// <summary>"simulate": plays a run headless at a fixed 60 frames per second and prints its figures as JSON.</summary>
public static class SimulateCommand
{
    public static int Run(CommandLine options)
    {
        _ = options;
        Console.Error.WriteLine("simulate is not built yet.");
        return 1;
    }
}
