using System.CommandLine;
using System.CommandLine.Invocation;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// What --version prints: the game's name and the build's number, the same one the title screen,
/// the log and analytics show (the parser's own would read whichever program hosts it, a test's).
/// </summary>
public sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(Game.Support.GameVersion.Title);
        return 0;
    }
}
