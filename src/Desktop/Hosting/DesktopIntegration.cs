using System.Text;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Puts the game into a Linux desktop's menu and takes it out again: one entry in
/// applications/ that starts this program where it was unpacked, and the icon in each size
/// under icons/hicolor/, both in the user's data folder. Uninstalling removes exactly the files
/// installing writes; the player's record (in the game's own data folder) is never touched.
/// </summary>
public sealed class DesktopIntegration
{
    public const string EntryName = "kelvo-chase.desktop";
    public const string IconName = "kelvo-chase";

    /// <summary>The folder beside the program that holds the icon's PNG sizes and its SVG.</summary>
    public const string IconFolder = "icons";

    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly string _dataHome;
    private readonly string _programFolder;
    private readonly string _program;

    /// <param name="dataHome">The user's data folder (see <see cref="DataFolders.UserDataHome"/>).</param>
    /// <param name="programFolder">The folder the program and its icons folder are in.</param>
    /// <param name="program">The program the menu entry starts.</param>
    public DesktopIntegration(string dataHome, string programFolder, string program)
    {
        _dataHome = dataHome;
        _programFolder = programFolder;
        _program = program;
    }

    /// <summary>For this program, as it runs now, and this user.</summary>
    public static DesktopIntegration ForThisProgram() =>
        new(DataFolders.UserDataHome(), AppContext.BaseDirectory, ProgramPath());

    public string EntryPath => Path.Combine(_dataHome, "applications", EntryName);

    public string IconPath(int size) => Path.Combine(_dataHome, "icons", "hicolor", $"{size}x{size}", "apps", IconName + ".png");

    public string ScalableIconPath => Path.Combine(_dataHome, "icons", "hicolor", "scalable", "apps", IconName + ".svg");

    /// <summary>Every file <see cref="Install"/> writes and <see cref="Uninstall"/> removes.</summary>
    public IReadOnlyList<string> Files => [EntryPath, .. IconSizes.Select(IconPath), ScalableIconPath];

    /// <summary>Writes the entry and the icons, saying each; 0, or 1 when the icons are not beside the program.</summary>
    public int Install(TextWriter output, TextWriter errors)
    {
        var sources = new List<(string From, string To)>();
        foreach (int size in IconSizes)
            sources.Add((Path.Combine(_programFolder, IconFolder, $"{IconName}-{size}.png"), IconPath(size)));
        sources.Add((Path.Combine(_programFolder, IconFolder, IconName + ".svg"), ScalableIconPath));
        string? missing = sources.Select(static s => s.From).FirstOrDefault(static f => !File.Exists(f));
        if (missing is not null)
        {
            errors.WriteLine($"Nothing was installed: the icon {missing} is missing beside the program. Unpack the whole download again.");
            return 1;
        }

        try
        {
            foreach ((string from, string to) in sources)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(from, to, overwrite: true);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
            File.WriteAllText(EntryPath, Entry(_program), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The game could not be added to the menu: {e.Message}");
            return 1;
        }

        output.WriteLine($"Added Kelvo Chase to the desktop's menu: {EntryPath}, starting {_program}.");
        output.WriteLine($"Installed its icon in {IconSizes.Length} sizes and as a drawing under {Path.Combine(_dataHome, "icons", "hicolor")}.");
        output.WriteLine("If the game is moved, run 'KelvoChase install' again from its new place; 'KelvoChase uninstall' takes it out of the menu.");
        return 0;
    }

    /// <summary>Removes what <see cref="Install"/> wrote, saying each; 0, or 1 when one could not be removed.</summary>
    public int Uninstall(TextWriter output, TextWriter errors)
    {
        int removed = 0;
        int code = 0;
        foreach (string file in Files)
        {
            if (!File.Exists(file))
                continue;
            try
            {
                File.Delete(file);
                output.WriteLine($"Removed {file}");
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Could not remove {file}: {e.Message}");
                code = 1;
            }
        }

        output.WriteLine(removed == 0
            ? "Kelvo Chase was not in the desktop's menu: nothing to remove."
            : "Kelvo Chase is out of the desktop's menu. Your save, settings and logs are kept.");
        return code;
    }

    /// <summary>The menu entry, starting <paramref name="program"/>.</summary>
    public static string Entry(string program)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, EntryName);
        string template = File.Exists(shipped) ? File.ReadAllText(shipped) : "[Desktop Entry]\nType=Application\nName=Kelvo Chase\nExec=KelvoChase\nIcon=kelvo-chase\nTerminal=false\nCategories=Game;ArcadeGame;\n";
        var text = new StringBuilder();
        foreach (string line in template.Split('\n'))
        {
            if (line.StartsWith("Exec=", StringComparison.Ordinal))
                text.Append("TryExec=").Append(EscapeValue(program)).Append('\n').Append("Exec=").Append(QuoteExec(program)).Append('\n');
            else if (line.Length > 0)
                text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// A path as one argument of an Exec line: quoted, with the characters the desktop's rules
    /// reserve inside quotes escaped, then escaped once more as a string value, and any '%'
    /// doubled so it is not read as a field code.
    /// </summary>
    public static string QuoteExec(string path)
    {
        var quoted = new StringBuilder("\"");
        foreach (char c in path)
        {
            if (c is '"' or '`' or '$' or '\\')
                quoted.Append('\\');
            quoted.Append(c);
        }

        quoted.Append('"');
        return EscapeValue(quoted.ToString()).Replace("%", "%%", StringComparison.Ordinal);
    }

    private static string EscapeValue(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    // The program's own executable: run through the dotnet command (in tests), the launcher
    // beside the assembly is still what a menu should start.
    private static string ProgramPath()
    {
        string launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KelvoChase.exe" : "KelvoChase");
        return File.Exists(launcher) ? launcher : Environment.ProcessPath ?? launcher;
    }
}
