using System.CommandLine;
using KelvoChase.Desktop.Hosting;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "install" and "uninstall": add the game to the Linux desktop's menu (an entry and its icon in
/// the user's data folder, pointing at this program where it is) and take it out again. Other
/// systems are refused with a word on what to do there.
/// </summary>
public static class InstallCommand
{
    public const string InstallName = "install";
    public const string UninstallName = "uninstall";

    public static Command CreateInstall()
    {
        var command = new Command(InstallName, "Add the game to this user's desktop menu, with its icon, starting this program (Linux).");
        command.SetAction(result => Run(install: true, OperatingSystem.IsLinux(), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    public static Command CreateUninstall()
    {
        var command = new Command(UninstallName, "Take the game and its icon out of this user's desktop menu; the save and settings are kept (Linux).");
        command.SetAction(result => Run(install: false, OperatingSystem.IsLinux(), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Installs or uninstalls on Linux; elsewhere says why not and returns <see cref="GameCommandLine.BadCommandLine"/>.</summary>
    public static int Run(bool install, bool isLinux, TextWriter output, TextWriter errors)
    {
        if (!isLinux)
        {
            errors.WriteLine($"Sorry, '{(install ? InstallName : UninstallName)}' only knows the Linux desktop's menu. Here, start KelvoChase from the folder you unpacked, or make a shortcut to it; removing that folder removes the game.");
            return GameCommandLine.BadCommandLine;
        }

        DesktopIntegration desktop = DesktopIntegration.ForThisProgram();
        return install ? desktop.Install(output, errors) : desktop.Uninstall(output, errors);
    }
}
