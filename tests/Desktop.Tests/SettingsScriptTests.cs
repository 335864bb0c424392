using System.Text.Json;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The terms, the settings and the nameplate played by the real program from scripts, as a
/// player's fingers would: the first start's terms, then the volume, the nameplate and a run
/// whose results enter the score under the chosen nameplate.
/// </summary>
public sealed class SettingsScriptTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "kc-settings-script-" + Guid.NewGuid().ToString("N"));

    public SettingsScriptTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    private string Data => Path.Combine(m_Dir, "data");

    private ChildProgram.Outcome Play(string script)
    {
        string file = Path.Combine(m_Dir, "steps.txt");
        File.WriteAllText(file, script);
        return ChildProgram.Run("script", file, "--data-dir", Data);
    }

    private static void AssertEveryStepPassed(ChildProgram.Outcome run)
    {
        Assert.True(run.Code == 0, run.ToString());
        foreach (string line in run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using JsonDocument step = JsonDocument.Parse(line);
            Assert.True(step.RootElement.GetProperty("ok").GetBoolean(), line);
        }
    }

    private JsonElement Save()
    {
        var output = new StringWriter();
        Assert.Equal(0, new GameCommandLine().Run(new[] { "save", "show", "--data-dir", Data }, output, new StringWriter()));
        using JsonDocument save = JsonDocument.Parse(output.ToString());
        return save.RootElement.Clone();
    }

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
        Assert.Equal(0, ChildProgram.Run("simulate", "--seconds", "1", "--skip-tutorial", "--data-dir", Data).Code);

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
