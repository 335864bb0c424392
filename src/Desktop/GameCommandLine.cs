using System.CommandLine;
using System.CommandLine.Help;
using KelvoChase.Desktop.Commands;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop;

/// <summary>
/// The command line: one subcommand per job, each with only its own options; "play" is also
/// what runs when no subcommand is given. A new job is a class with a Create() that returns
/// its <see cref="Command"/>, added here with one line. A bad command line is refused with its
/// reasons and exit code 2.
/// </summary>
public sealed class GameCommandLine
{
    public const int BadCommandLine = 2;

    public GameCommandLine()
    {
        Root = new RootCommand("Kelvo Chase: ride down an endless three-lane road with a police van close behind.");
        Play.AddTo(Root);
        var play = new Command(PlayCommand.Name, "Play in the window (the default when no command is given).");
        Play.AddTo(play);
        Root.Add(play);
        Root.Add(Simulate.Create());
        Root.Add(SaveCommand.Create());
        Root.Add(Script.Create());
        Root.Add(RenderAudioCommand.Create());
        Root.Add(new ReplayCommand().Create());
        Root.Add(InstallCommand.CreateInstall());
        Root.Add(InstallCommand.CreateUninstall());
        // Help wraps at a readable width, in a terminal or not (a pipe, the README).
        foreach (Option option in Root.Options)
        {
            if (option is HelpOption { Action: HelpAction help })
                help.MaxWidth = 100;
            if (option is VersionOption version)
                version.Action = new VersionAction();
        }
    }

    public RootCommand Root { get; }

    public PlayCommand Play { get; } = new();

    public SimulateCommand Simulate { get; } = new();

    public ScriptCommand Script { get; } = new();

    public ParseResult Parse(string[] args) => Root.Parse(args);

    /// <summary>The reasons a command line is refused; empty when it is good (or asks for help).</summary>
    public static List<string> Errors(ParseResult result)
    {
        if (result.Action is HelpAction)
            return new List<string>();
        var errors = result.Errors.Select(static e => e.Message).ToList();
        // Options of the bare command line belong to play: they do not carry over to a subcommand.
        if (result.CommandResult.Command != result.RootCommandResult.Command && result.RootCommandResult.Children.OfType<System.CommandLine.Parsing.OptionResult>().Any(static o => !o.Implicit))
            errors.Add($"Options before '{result.CommandResult.Command.Name}' belong to play; put the command first.");
        return errors;
    }

    /// <summary>Runs the command line; its exit code.</summary>
    /// <summary>Names the per-user folder of the engine the program runs in: every command may look for it.</summary>
    public static void NameDataFolder() => DataFolders.AppFolderName = GameServices.k_DataFolderName;

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        NameDataFolder();
        ParseResult result = Parse(args);
        List<string> problems = Errors(result);
        if (problems.Count > 0)
        {
            foreach (string problem in problems)
                errors.WriteLine(problem);
            string command = result.CommandResult.Command == Root ? string.Empty : " " + CommandPath(result.CommandResult.Command);
            errors.WriteLine($"See 'KelvoChase{command} --help'.");
            return BadCommandLine;
        }

        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    private string CommandPath(Command command)
    {
        foreach (Command sub in Root.Subcommands)
        {
            if (sub == command)
                return sub.Name;
            if (sub.Subcommands.Contains(command))
                return sub.Name + " " + command.Name;
        }

        return command.Name;
    }
}
