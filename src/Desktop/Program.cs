using KelvoChase.Desktop.Commands;

namespace KelvoChase.Desktop;

/// <summary>
/// The command line. No arguments opens the window and plays; the options and sub-commands are
/// listed in <see cref="CommandLine.Usage"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out CommandLine? options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        return options!.Command switch
        {
            "help" => PrintUsage(),
            "save" => SaveCommand.Run(options),
            "simulate" => SimulateCommand.Run(options),
            "render-audio" => RenderAudioCommand.Run(options.Words[0], options.Seconds!.Value, options.Seed, options.Autopilot, options.DataDir),
            _ => WindowCommand.Run(options),
        };
    }

    private static int PrintUsage()
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
}
