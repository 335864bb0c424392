using System.Text.Json;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The terms, the settings and the nameplate played by the real program from scripts, as a
/// player's fingers would: the first start's terms, then the volume, the nameplate and a run
/// whose results enter the score under the chosen nameplate.
/// </summary>
public sealed class SettingsScriptTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    private string Data => m_Folder.Data;

    private ChildProgram.Outcome Play(string script) => m_Folder.Play(script);

    private static void AssertEveryStepPassed(ChildProgram.Outcome run) => ScriptFolder.AssertEveryStepPassed(run);

    private JsonElement Save() => m_Folder.SaveShow();

    [Fact]
    public void The_first_start_asks_for_the_terms_and_then_the_volume_and_nameplate_chosen_carry_into_the_runs_results()
    {
        AssertEveryStepPassed(Play("""
            press Start
            wait-until Before you ride 20
            expect-state Loadout
            press Accept
            wait 0.5
            expect Start the tutorial
            """));
        Assert.True(Save().GetProperty("licenceAccepted").GetBoolean());

        // Past the tutorial, whose lessons wait for swipes no script times; the terms are not asked again.
        m_Folder.SkipTutorial();

        AssertEveryStepPassed(Play("""
            press Start
            wait-until Run! 20
            press Settings
            press Music quieter
            press Music quieter
            expect 80%
            press Close
            press Nameplate
            press ZOOM
            expect ZOOM
            press Run!
            wait 2
            expect-state Game
            wait-until No thanks 180
            press No thanks
            wait 1
            press-if-shown Done
            wait-until Run again 10
            expect-state GameOver
            expect Entered as
            expect ZOOM
            press Loadout
            wait 0.5
            expect-state Loadout
            """));

        JsonElement save = Save();
        Assert.Equal(-16f, save.GetProperty("musicVolume").GetSingle(), 2);
        Assert.Contains(save.GetProperty("highscores").EnumerateArray(), h => h.GetProperty("name").GetString() == "ZOOM" && h.GetProperty("score").GetInt32() > 0);
    }
}
