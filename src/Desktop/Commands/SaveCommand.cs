namespace KelvoChase.Desktop.Commands;

/// <summary>"save show": prints the player record of a data folder as JSON, reading only.</summary>
public static class SaveCommand
{
    public static int Run(CommandLine options)
    {
        _ = options;
        Console.Error.WriteLine("save show is not built yet.");
        return 1;
    }
}
