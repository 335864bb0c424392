/*
 * Walks a new player from the terms prompt to the saved results in a single test, acting through
 * the Ui helper's presses and slides. The steps build on each other: the terms, the music volume
 * and the nameplate set in the loadout are looked for later on the bike, in the results and in the
 * save file. Only the loss of the last life is set directly, through the fixture.
 */
using System.Globalization;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.App;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.Tests.App;

/// <summary>
/// A player's way through the new screens, pressing the real buttons through the engine's
/// pointer input only: the terms, the volumes, the nameplate, a run and its results.
/// </summary>
public sealed class FirstStartPathTests : IDisposable
{
    private readonly GameFixture m_Fixture;

    public FirstStartPathTests()
    {
        m_Fixture = new GameFixture(termsAccepted: false);
    }

    public void Dispose()
    {
        // The main mixer is static and would carry the lowered volume into later tests. It and the
        // nameplate are put back while the fixture's session still stands.
        AudioMixer.Main.SetFloat(SettingPopup.k_MusicVolumeFloatName, 0f);
        new NameplateManager().Clear();
        m_Fixture.Dispose();
    }

    [Fact]
    public void Terms_then_volume_then_nameplate_then_a_run_whose_results_enter_the_score_under_that_nameplate()
    {
        // Back in the loadout as a player past the tutorial who has not yet answered the terms.
        m_Fixture.ReenterLoadout();
        Assert.Contains("Before you ride", Ui.Texts());

        Ui.Press("Accept");
        Ui.Press("Settings");
        // Half way on the slider shows as 50% and is stored as -40, the value checked in the save
        // at the end.
        Ui.Slide(m_Fixture.Scene.Loadout.settingPopup!.musicSlider!, 0.5f);
        Assert.Contains("50%", Ui.Texts());
        Ui.Press("Close");

        Ui.Press("Nameplate");
        Ui.Press("ZOOM");
        Assert.Contains("ZOOM", Ui.Texts());

        // Waits until exactly one such button is on screen and it can be pressed, because the run
        // button is not ready until the catalogues are in.
        Assert.True(m_Fixture.Host.StepUntil(() => Ui.Buttons("Run!").Count == 1 && Ui.CanPress("Run!"), 600), "the run button never became ready");
        Ui.Press("Run!");
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 60 * 15), "the run never started moving");
        // The nameplate chosen in the loadout has to reach the bike in the run, not just the
        // menu's text.
        Assert.Equal("ZOOM", BikeGot.Instance!.textMesh!.Content);
        m_Fixture.Host.StepSeconds(2f);
        m_Fixture.LoseLastLife();
        Assert.True(m_Fixture.Host.StepUntil(() => Ui.Buttons("No thanks").Count == 1, 60 * 5), "no continue pop-up");
        Ui.Press("No thanks");
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState is GameOverState, 60));
        m_Fixture.Host.Step();

        int score = m_Fixture.Track.score;
        Assert.True(score > 0);
        List<string> results = Ui.Texts();
        // The results group the digits, so a score of 1234 is looked for as "1,234". The invariant
        // culture keeps this the same on every machine.
        Assert.Contains(score.ToString("N0", CultureInfo.InvariantCulture), results);
        Assert.Contains("Entered as", results);
        Assert.Contains("ZOOM", results);

        Ui.Press("Loadout");
        // A second record reads the same file, so the checks below see what was written to disk
        // and not the values still in memory.
        var saved = new PlayerData { saveFile = PlayerData.instance.saveFile };
        saved.Read();
        Assert.Contains(saved.highscores, h => h.score == score && h.name == "ZOOM");
        Assert.True(saved.licenceAccepted);
        Assert.Equal(-40f, saved.musicVolume, 2);
    }
}
