/*
 * Checks how LeaderboardCodes.ForFolder makes, reads back and replaces the pair of codes kept in a
 * session's data folder. The session is not started, so the tests alone write the file and call
 * ForFolder. Each test prepares the file or leaves it out, calls ForFolder, then looks at the
 * returned codes, the file and its access rights.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Services;

/// <summary>The codes of the game's own leaderboard, kept once per data folder where only the owner can read them.</summary>
public sealed class LeaderboardCodesTests : IDisposable
{
    private readonly TestSession m_Session = new(start: false);

    private string File => Path.Combine(m_Session.Folder, LeaderboardCodes.k_FileName);

    public void Dispose() => m_Session.Dispose();

    private void AssertOwnerOnly()
    {
        // Unix file modes are not supported on Windows, where reading one throws, so the check is
        // made only elsewhere.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(File));
    }

    [Fact]
    public void New_codes_are_made_once_and_found_again()
    {
        LeaderboardCodes made = LeaderboardCodes.ForFolder(m_Session.Folder);
        LeaderboardCodes again = LeaderboardCodes.ForFolder(m_Session.Folder);

        Assert.Matches("^[0-9a-f]{24}$", made.writeCode);
        Assert.Matches("^[0-9a-f]{24}$", made.readCode);
        Assert.NotEqual(made.writeCode, made.readCode);
        // Equal pairs show that the second call read the file, as newly made codes would differ.
        Assert.Equal((made.writeCode, made.readCode), (again.writeCode, again.readCode));
        AssertOwnerOnly();
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"writeCode\": \"same\", \"readCode\": \"same\"}")]
    [InlineData("{\"writeCode\": \"has/slash\", \"readCode\": \"fine\"}")]
    [InlineData("{\"writeCode\": 12, \"readCode\": \"fine\"}")]
    [InlineData("{\"readCode\": \"fine\"}")]
    public void A_damaged_codes_file_is_replaced_by_new_codes_with_a_warning(string contents)
    {
        System.IO.File.WriteAllText(File, contents);
        // The log is shared, so it is emptied just before the call: the warning found below can
        // then only come from this reading of the file.
        Log.ClearHistory();

        LeaderboardCodes codes = LeaderboardCodes.ForFolder(m_Session.Folder);

        Assert.True(Log.Contains(LogLevel.Warning, "is damaged; new codes are made"));
        // The new code must be in the file as well as in the result, or the next reading would not
        // find it again.
        Assert.Contains(codes.writeCode, System.IO.File.ReadAllText(File), StringComparison.Ordinal);
        AssertOwnerOnly();
    }

    [Fact]
    public void A_codes_file_others_could_read_is_closed_to_them_and_its_codes_kept()
    {
        if (OperatingSystem.IsWindows())
            return;
        System.IO.File.WriteAllText(File, "{\"writeCode\": \"kept-write\", \"readCode\": \"kept-read\"}");
        // Starts from rw-r--r--, which ForFolder must narrow to rw------- without making new
        // codes.
        System.IO.File.SetUnixFileMode(File, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        LeaderboardCodes codes = LeaderboardCodes.ForFolder(m_Session.Folder);

        Assert.Equal(("kept-write", "kept-read"), (codes.writeCode, codes.readCode));
        AssertOwnerOnly();
    }
}
