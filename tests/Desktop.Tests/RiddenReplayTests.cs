using System.Text.Json;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// A run ridden through the program's own input path (keys that steer, the pause key read inside
/// a frame, a click on Resume between frames, the pop-up's "No thanks") re-plays headless to
/// the same outcome, and the game's own leaderboard enters it as a re-played run.
/// </summary>
public sealed class RiddenReplayTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public RiddenReplayTests() => m_Folder.SkipTutorial();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void A_run_ridden_by_keys_and_clicks_re_plays_exactly_and_is_entered_verified()
    {
        string replays = Path.Combine(m_Folder.Data, "replays");
        if (Directory.Exists(replays))
            Directory.Delete(replays, recursive: true);

        ScriptFolder.AssertEveryStepPassed(m_Folder.Play("""
            key Enter
            wait-until Run! 20
            key Enter
            wait 9
            tap-key Left
            wait 1.5
            tap-key Up
            wait 1
            tap-key Right
            wait 0.7
            tap-key Right
            wait 1
            tap-key Down
            wait 1
            key Escape
            wait 1
            press Resume
            wait 1
            tap-key Left
            wait-until No thanks 180
            press No thanks
            wait 1
            press-if-shown Done
            wait-until Run again 10
            wait 1
            """));

        string replay = Directory.GetFiles(replays, "run-*.kcr").Single();
        ChildProgram.Outcome verified = ChildProgram.Run("replay", replay, "--verify");
        Assert.True(verified.Code == 0, verified.ToString());
        Assert.True(JsonDocument.Parse(verified.Output).RootElement.GetProperty("verified").GetBoolean());

        string log = File.ReadAllText(Path.Combine(m_Folder.Data, "kelvo-chase.log"));
        Assert.DoesNotContain("unverified", log, StringComparison.Ordinal);
        Assert.DoesNotContain("could not be submitted", log, StringComparison.Ordinal);
    }
}
