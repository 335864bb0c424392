using System.Reflection;

namespace KelvoChase.Game.Support;

/// <summary>
/// The game's version, set once for the whole build (Directory.Build.props): --version, the title
/// screen, the log's first line and the session's analytics all show this one number, so a
/// report from a player names the build it came from.
/// </summary>
public static class GameVersion
{
    public const string k_ProductName = "Kelvo Chase";

    public static string Number { get; } = Read();

    /// <summary>The name and number together, as the log and --version print them.</summary>
    public static string Title => k_ProductName + " " + Number;

    private static string Read()
    {
        Assembly assembly = typeof(GameVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // A build that appends its commit after a '+' still shows the number alone.
        if (!string.IsNullOrEmpty(informational))
            return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
