/*
 * Checks that installing adds a menu entry and icons to the user's data folder and that
 * uninstalling takes away those files and no others. The main test runs the built program through
 * Run, with XDG_DATA_HOME and HOME pointing below _home, and compares listings from FilesUnder
 * before and after each step. The other tests call InstallCommand or DesktopIntegration directly
 * for another system, missing icons and the quoting of paths. _home is only a name until a test or
 * the program creates it.
 */
using KelvoChase.Desktop.Commands;
using KelvoChase.Desktop.Hosting;

namespace KelvoChase.Desktop.Tests;

/// <summary>"install" and "uninstall", run as the program into a data folder of the test's own.</summary>
public sealed class DesktopIntegrationTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "kc-xdg-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never create _home. Deleting it then throws DirectoryNotFoundException, which is
    /// an IOException and is let pass here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Data => Path.Combine(_home, "share");

    /// <summary>
    /// HOME is redirected as well, to a folder that is not created, so anything written to the home
    /// folder by mistake shows up as that folder existing.
    /// </summary>
    private ChildProgram.Outcome Run(string command) =>
        ChildProgram.Run(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Data, ["HOME"] = Path.Combine(_home, "home") }, command);

    /// <summary>
    /// Relative paths in ordinal order let two listings be compared directly. A missing folder
    /// gives an empty list, and only files are listed, so empty folders left behind are not
    /// noticed.
    /// </summary>
    private string[] FilesUnder(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void Install_writes_the_entry_and_every_icon_size_and_uninstall_removes_exactly_them()
    {
        // What the player and other programs keep there already: none of it may change.
        string save = Path.Combine(Data, "kelvo-chase", "save.bin");
        string otherEntry = Path.Combine(Data, "applications", "other.desktop");
        string otherIcon = Path.Combine(Data, "icons", "hicolor", "48x48", "apps", "other.png");
        foreach (string file in new[] { save, otherEntry, otherIcon })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "not the installer's");
        }

        string[] before = FilesUnder(Data);

        ChildProgram.Outcome installed = Run(InstallCommand.InstallName);

        Assert.True(installed.Code == 0, installed.ToString());
        // One entry, one PNG for each of the IconSizes and one scalable icon: the size count plus
        // two. A size of 64, for instance, would belong at
        // icons/hicolor/64x64/apps/kelvo-chase.png.
        string[] expected =
        [
            "applications/kelvo-chase.desktop",
            .. DesktopIntegration.IconSizes.Select(s => $"icons/hicolor/{s}x{s}/apps/kelvo-chase.png"),
            "icons/hicolor/scalable/apps/kelvo-chase.svg",
        ];
        // The listings must be equal, so an extra file fails the test just as a missing one does.
        Assert.Equal(before.Concat(expected).Order(StringComparer.Ordinal), FilesUnder(Data));
        Assert.Contains(Path.Combine(Data, "applications", "kelvo-chase.desktop"), installed.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_home, "home")), "nothing is written outside the data folder named");

        string entry = File.ReadAllText(Path.Combine(Data, "applications", "kelvo-chase.desktop"));
        string program = Path.Combine(AppContext.BaseDirectory, "KelvoChase");
        Assert.StartsWith("[Desktop Entry]\n", entry, StringComparison.Ordinal);
        Assert.Contains($"\nExec=\"{program}\"\n", entry, StringComparison.Ordinal);
        // TryExec takes the bare path, while Exec above is a command line and needs the quotes.
        // The newlines around each text make sure the whole line matches.
        Assert.Contains($"\nTryExec={program}\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nIcon=kelvo-chase\n", entry, StringComparison.Ordinal);
        Assert.True(File.Exists(program), "the entry starts a program that is there");
        foreach (int size in DesktopIntegration.IconSizes)
        {
            // The picture is read back because its folder name alone does not prove its size: an
            // icon of another size copied there would pass a check for existence.
            PngReader.Picture icon = PngReader.Read(Path.Combine(Data, "icons", "hicolor", $"{size}x{size}", "apps", "kelvo-chase.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        // Installing again (after moving the game, say) writes the same files over, nothing more.
        Assert.Equal(0, Run(InstallCommand.InstallName).Code);
        Assert.Equal(before.Concat(expected).Order(StringComparer.Ordinal), FilesUnder(Data));

        ChildProgram.Outcome removed = Run(InstallCommand.UninstallName);

        Assert.True(removed.Code == 0, removed.ToString());
        Assert.Equal(before, FilesUnder(Data));
        // The listing compares names only, so the content of the save is checked separately.
        Assert.Equal("not the installer's", File.ReadAllText(save));
        // The program reports one line for each file it removes, so the count must match what was
        // installed.
        Assert.Equal(expected.Length, removed.Output.Split('\n').Count(l => l.StartsWith("Removed ", StringComparison.Ordinal)));
        Assert.Contains("save", removed.Output, StringComparison.Ordinal);

        ChildProgram.Outcome again = Run(InstallCommand.UninstallName);
        // Having nothing to remove is not an error, so uninstalling twice still exits 0.
        Assert.True(again.Code == 0, again.ToString());
        Assert.Contains("nothing to remove", again.Output, StringComparison.Ordinal);
        Assert.Equal(before, FilesUnder(Data));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Other_systems_are_refused_politely_with_the_command_lines_code_and_nothing_written(bool install)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // The system is passed in as a value, so the refusal for other systems can be tested on
        // Linux too.
        int code = InstallCommand.Run(install, isLinux: false, output, errors);

        Assert.Equal(GameCommandLine.BadCommandLine, code);
        Assert.StartsWith("Sorry, ", errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
        Assert.False(Directory.Exists(_home));
    }

    [Fact]
    public void Without_its_icons_beside_the_program_nothing_is_installed()
    {
        string program = Path.Combine(_home, "game");
        // The program folder exists but is empty, so the icons are what is missing. Data must not
        // exist afterwards, which shows that the icons are looked for before anything is written.
        Directory.CreateDirectory(program);
        var desktop = new DesktopIntegration(Data, program, Path.Combine(program, "KelvoChase"));
        var errors = new StringWriter();

        Assert.Equal(1, desktop.Install(new StringWriter(), errors));
        Assert.Contains("Nothing was installed", errors.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Data));
    }

    [Theory]
    // A path as a menu's launcher must read it: quoted, the characters special inside quotes escaped, then
    // every backslash doubled once more for the file, and a percent sign doubled.
    [InlineData("/opt/kelvo/KelvoChase", "\"/opt/kelvo/KelvoChase\"")]
    [InlineData("/home/ann/My Games/KelvoChase", "\"/home/ann/My Games/KelvoChase\"")]
    [InlineData("/g/100%/KelvoChase", "\"/g/100%%/KelvoChase\"")]
    [InlineData("/g/$HOME/a\"b`c", "\"/g/\\\\$HOME/a\\\\\"b\\\\`c\"")]
    [InlineData("/g/back\\slash", "\"/g/back\\\\\\\\slash\"")]
    public void A_program_path_is_quoted_for_the_entrys_exec_line(string path, string exec)
    {
        // The expected text is what stands in the file after both rounds of escaping. A dollar
        // sign gains one backslash for the quotes, doubled to two for the file; a single backslash
        // becomes two and then four.
        Assert.Equal(exec, DesktopIntegration.QuoteExec(path));
        // The finished entry must carry the same quoted path as its whole Exec line.
        Assert.Contains("\nExec=" + exec + "\n", DesktopIntegration.Entry(path), StringComparison.Ordinal);
    }
}
