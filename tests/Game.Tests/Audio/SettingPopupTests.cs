/*
 * Works the settings popup by pressing its buttons and moving its sliders, in the loadout and over
 * a paused run. A slider position travels to three places: the mixer level and the player data at
 * once, and the save file when the popup closes. The tests therefore compare the live mixer,
 * PlayerData.instance and a separate copy read from disk. The deletion tests check both what is
 * wiped and what has to survive.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Input;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Tests.App;
using KelvoChase.Tests.Shared;
using KelvoChase.Game.Settings;

namespace KelvoChase.Game.Tests.Audio;

public sealed class SettingPopupTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    /// <summary>
    /// Each test begins with the loadout entered anew, on top of the fixture's own setup.
    /// </summary>
    public SettingPopupTests() => m_Fixture.ReenterLoadout();

    public void Dispose()
    {
        // The mixer outlives the session: the next test starts from its authored levels.
        foreach (string parameter in new[] { SettingPopup.k_MasterVolumeFloatName, SettingPopup.k_MusicVolumeFloatName, SettingPopup.k_MasterSFXVolumeFloatName })
            AudioMixer.Main.SetFloat(parameter, 0f);
        m_Fixture.Dispose();
    }

    private LoadoutState Loadout => m_Fixture.Scene.Loadout;

    private SettingPopup Popup => Loadout.settingPopup!;

    /// <summary>
    /// GetFloat reports whether the parameter exists, so a wrong name fails here and is not
    /// mistaken for a level of 0.
    /// </summary>
    private static float Level(string parameter)
    {
        Assert.True(AudioMixer.Main.GetFloat(parameter, out float level));
        return level;
    }

    /// <summary>
    /// Reads the save file into a new object, leaving PlayerData.instance alone, so the result
    /// shows what is on disk and not what is only in memory.
    /// </summary>
    private PlayerData Saved()
    {
        var saved = new PlayerData { saveFile = PlayerData.instance.saveFile };
        saved.Read();
        return saved;
    }

    /// <summary>
    /// The slider spans -80 to 0 dB in a straight line: position = 1 + level / 80, so -40 gives
    /// 0.5. The effects level is set apart at -20, which gives 0.75, to catch a slider that shows
    /// another one's parameter.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-40f, 0.5f)]
    [InlineData(0f, 1f)]
    public void Opening_shows_each_mixer_level_on_its_slider(float level, float position)
    {
        AudioMixer.Main.SetFloat(SettingPopup.k_MasterVolumeFloatName, level);
        AudioMixer.Main.SetFloat(SettingPopup.k_MusicVolumeFloatName, level);
        AudioMixer.Main.SetFloat(SettingPopup.k_MasterSFXVolumeFloatName, -20f);

        Ui.Press("Settings");

        Assert.True(Popup.isOpen);
        Assert.Equal(position, Popup.masterSlider!.Value, 4);
        Assert.Equal(position, Popup.musicSlider!.Value, 4);
        Assert.Equal(0.75f, Popup.masterSFXSlider!.Value, 4);
    }

    [Fact]
    public void A_slider_moved_to_a_quarter_sets_its_level_to_minus_60_dB_at_once_and_the_save_gets_it_on_close()
    {
        Ui.Press("Settings");
        Ui.Slide(Popup.musicSlider!, 0.25f);

        // A quarter of the way is 80 × 0.25 - 80 = -60 dB. The master level must stay at 0, as
        // only the music slider moved.
        Assert.Equal(-60f, Level(SettingPopup.k_MusicVolumeFloatName), 2);
        Assert.Equal(-60f, PlayerData.instance.musicVolume, 2);
        Assert.Equal(0f, Level(SettingPopup.k_MasterVolumeFloatName));
        // The file still holds the old level: moving a slider does not save.
        Assert.NotEqual(-60f, Saved().musicVolume, 2);

        Ui.Press("Close");

        Assert.False(Popup.isOpen);
        Assert.Equal(-60f, Saved().musicVolume, 2);
    }

    [Fact]
    public void Closing_saves_even_without_a_change()
    {
        Ui.Press("Settings");
        // No slider is touched, so closing cannot depend on a volume change to decide whether to
        // write.
        PlayerData.instance.SetBalance(coins: 321);

        Ui.Press("Close");

        Assert.Equal(321, Saved().coins);
    }

    [Fact]
    public void Cancelling_the_deletion_changes_nothing()
    {
        PlayerData data = PlayerData.instance;
        data.wallet.Collect(500, 7);
        data.consumables[Consumable.ConsumableType.COIN_MAG] = 2;
        data.Save();
        Loadout.ChangeConsumable(1);
        // Taken after the save and after the power-up is chosen, so any later write that alters
        // the content shows up in the byte comparison.
        byte[] before = File.ReadAllBytes(data.saveFile);

        Ui.Press("Settings");
        Ui.Press("Delete data");
        Assert.True(Popup.confirmationPopup!.isOpen);
        // The confirmation covers the settings under it.
        Assert.False(Ui.CanPress("Close"));
        Ui.Press("Cancel");

        Assert.False(Popup.confirmationPopup.isOpen);
        Assert.True(Popup.isOpen);
        Assert.Equal(before, File.ReadAllBytes(data.saveFile));
        Assert.Equal(500, data.coins);
        Assert.Equal(Consumable.ConsumableType.COIN_MAG, Loadout.powerupToUse);
    }

    [Fact]
    public void Confirming_the_deletion_leaves_the_loadout_as_at_a_first_start_with_no_power_up_and_keeps_scores_terms_volumes_and_nameplate()
    {
        PlayerData data = PlayerData.instance;
        data.wallet.Collect(900, 12);
        data.consumables[Consumable.ConsumableType.COIN_MAG] = 3;
        data.characters.Add(RiderContent.k_SecondRider);
        // Indexes the characters list, where the second rider was just added after the first.
        data.usedCharacter = 1;
        data.InsertScore(4321, "ACE");
        data.licenceAccepted = true;
        data.tutorialDone = true;
        GotManager.GotString = "ACE";
        data.Save();
        // The data was edited behind the loadout's back, so it has to refresh before a power-up
        // can be chosen from the new stock. The rider's name takes some frames to follow, hence
        // the wait.
        Loadout.Refresh();
        Loadout.ChangeConsumable(1);
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.charNameDisplay!.Content == RiderContent.k_SecondRider, 300));

        Ui.Press("Settings");
        // Half way is -40 dB. A level changed before the deletion shows that the volumes are kept
        // as they are and not reset.
        Ui.Slide(Popup.masterSlider!, 0.5f);
        Ui.Press("Delete data");
        Ui.Press("Confirm");
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.charNameDisplay!.Content == RiderContent.k_FirstRider, 300));

        Assert.False(Popup.confirmationPopup!.isOpen);
        Assert.Equal(Consumable.ConsumableType.NONE, Loadout.powerupToUse);
        Assert.False(Loadout.isPowerupSelectorShown);
        Assert.Equal("0", Loadout.coinDisplay!.Content);
        Assert.Equal("0", Loadout.premiumDisplay!.Content);

        // Close has not been pressed, so what is read here was written by the deletion itself.
        PlayerData saved = Saved();
        Assert.Equal(0, saved.coins);
        Assert.Equal(0, saved.premium);
        // Entries with a count of zero are allowed to remain; only stock above zero would be
        // wrong.
        Assert.DoesNotContain(saved.consumables, c => c.Value > 0);
        Assert.Equal(new[] { RiderContent.k_FirstRider }, saved.characters);
        Assert.Contains(saved.highscores, h => h.score == 4321 && h.name == "ACE");
        Assert.True(saved.licenceAccepted);
        Assert.True(saved.tutorialDone);
        Assert.Equal(-40f, saved.masterVolume, 2);
        Assert.Equal("ACE", GotManager.GotString);
    }

    [Fact]
    public void Over_a_paused_run_the_settings_offer_the_volumes_but_not_the_deletion_and_escape_closes_them_first()
    {
        m_Fixture.StartRunAndMove(obstacles: false);
        m_Fixture.Game.Pause();

        Ui.Press("Settings");
        Assert.True(Popup.isOpen);
        Assert.Empty(Ui.Buttons("Delete data"));
        Ui.Slide(Popup.masterSFXSlider!, 0.5f);
        Assert.Equal(-40f, Level(SettingPopup.k_MasterSFXVolumeFloatName), 2);

        // The press lasts one step and is then cleared, so a later step cannot read it again. A
        // single Escape must close only the settings, which leaves the pause menu showing.
        KeyInput.Set(GameKey.Escape, down: true, pressedThisFrame: true);
        m_Fixture.Host.Step();
        KeyInput.ClearPresses();

        Assert.False(Popup.isOpen);
        Assert.True(m_Fixture.Game.pauseMenu!.SceneObject.ActiveSelf);
        // Leaving by Escape saves just as the Close button does.
        Assert.Equal(-40f, Saved().masterSFXVolume, 2);
        Ui.Press("Resume");
        Assert.False(m_Fixture.Game.pauseMenu.SceneObject.ActiveSelf);
    }
}
