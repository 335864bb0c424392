/*
 * Checks what the loadout screen shows and what starting a run takes from it. The tests change
 * PlayerData directly, enter the state again through Reenter where it must pick the change up, and
 * then read the screen's properties or step its selectors. Riders and their accessories appear
 * some frames after a change, so those checks wait with StepUntil. StartGame ends the loadout's
 * part by handing the chosen power-up to the run.
 */
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.App;

public sealed class LoadoutStateTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    private LoadoutState Loadout => m_Fixture.Scene.Loadout;

    /// <summary>
    /// Runs the state's entry again, so that it rebuilds its selectors from the changed record, and
    /// gives it five frames to settle.
    /// </summary>
    private void Reenter()
    {
        m_Fixture.Manager.SwitchState("Loadout");
        m_Fixture.Host.StepFrames(5);
    }

    [Fact]
    public void One_rider_and_one_theme_show_no_arrows_and_the_run_button_waits_for_the_catalogues()
    {
        Assert.Equal("Loadout", m_Fixture.Manager.topState!.GetName());
        Assert.True(Loadout.isRunButtonReady);
        Assert.Equal("Run!", Loadout.runButtonText);
        Assert.False(Loadout.areCharacterArrowsShown);
        Assert.False(Loadout.areThemeArrowsShown);

        PlayerData.instance.characters.Add(RiderContent.k_SecondRider);
        // The arrows follow the number of owned riders from frame to frame, so one step is enough
        // and the state need not be entered again.
        m_Fixture.Host.Step();
        Assert.True(Loadout.areCharacterArrowsShown);
    }

    [Fact]
    public void The_run_button_reads_loading_until_both_catalogues_have_loaded()
    {
        // The fixture waits for both catalogues, so one is unloaded to get the waiting screen
        // back. Entering the loadout does not make the button ready, and the test starts the load
        // itself.
        CharacterDatabase.Unload();
        Reenter();
        Assert.False(Loadout.isRunButtonReady);
        Assert.Equal("Loading...", Loadout.runButtonText);
        FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.isRunButtonReady, 60));
        Assert.Equal("Run!", Loadout.runButtonText);
    }

    [Fact]
    public void The_power_up_selector_cycles_through_none_and_the_owned_kinds_both_ways()
    {
        PlayerData data = PlayerData.instance;
        data.consumables.Clear();
        Reenter();
        Assert.False(Loadout.isPowerupSelectorShown);
        Assert.True(Loadout.noPowerupHint!.ActiveSelf, "with none owned, the loadout says where power-ups are sold");

        data.consumables[Consumable.ConsumableType.COIN_MAG] = 2;
        data.consumables[Consumable.ConsumableType.EXTRALIFE] = 1;
        Reenter();
        Assert.True(Loadout.isPowerupSelectorShown);
        Assert.False(Loadout.noPowerupHint!.ActiveSelf);

        var forwards = new List<Consumable.ConsumableType>();
        // Three steps make a full round of NONE and the two owned kinds, so each direction ends on
        // NONE and the backward round starts where the forward one did.
        for (int i = 0; i < 3; i++)
        {
            Loadout.ChangeConsumable(1);
            forwards.Add(Loadout.powerupToUse);
        }

        var backwards = new List<Consumable.ConsumableType>();
        for (int i = 0; i < 3; i++)
        {
            Loadout.ChangeConsumable(-1);
            backwards.Add(Loadout.powerupToUse);
        }

        Assert.Equal(new[] { Consumable.ConsumableType.COIN_MAG, Consumable.ConsumableType.EXTRALIFE, Consumable.ConsumableType.NONE }, forwards);
        Assert.Equal(new[] { Consumable.ConsumableType.EXTRALIFE, Consumable.ConsumableType.COIN_MAG, Consumable.ConsumableType.NONE }, backwards);
    }

    [Fact]
    public void Starting_with_the_last_power_up_carries_it_and_the_next_entry_shows_none()
    {
        PlayerData data = PlayerData.instance;
        data.consumables.Clear();
        data.consumables[Consumable.ConsumableType.COIN_MAG] = 1;
        Reenter();
        Loadout.ChangeConsumable(1);
        Assert.Equal(Consumable.ConsumableType.COIN_MAG, Loadout.powerupToUse);

        Loadout.StartGame();
        Assert.IsType<CoinMagnet>(m_Fixture.Track.Rider()!.inventory);
        // GetValueOrDefault gives 0 both for a kind that was removed and for one kept with a count
        // of zero, so either way of using up the last one passes.
        Assert.Equal(0, data.consumables.GetValueOrDefault(Consumable.ConsumableType.COIN_MAG));

        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 60 * 10));
        m_Fixture.Track.Rider()!.UseInventory();
        m_Fixture.Game.QuitToLoadout();
        m_Fixture.Host.StepFrames(3);
        // The count ran out when the run started, so the selector must not still offer the kind
        // chosen before it.
        Assert.Equal(Consumable.ConsumableType.NONE, Loadout.powerupToUse);
        Assert.Equal(0, data.consumables.GetValueOrDefault(Consumable.ConsumableType.COIN_MAG));
    }

    [Fact]
    public void Cycling_accessories_past_the_last_owned_one_shows_the_empty_fourth_accessory()
    {
        PlayerData data = PlayerData.instance;
        // Ownership is kept as "rider:accessory", so an accessory belongs to one rider and not to
        // the player as a whole.
        data.characterAccessories.Add(RiderContent.k_FirstRider + ":Cat Ears");
        data.usedAccessory = -1;
        Reenter();
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.shownCharacter is not null && Loadout.areAccessoryArrowsShown, 120));
        // The kept value of -1 is turned into 3, the empty place after accessories 0 to 2.
        // Stepping on from there goes to 1, the one owned, and then back to 3, passing over 0 and
        // 2.
        Assert.Equal(3, data.usedAccessory);
        Assert.Equal("None", Loadout.shownAccessoryName);

        Loadout.ChangeAccessory(1);
        Assert.Equal(1, data.usedAccessory);
        Assert.Equal("Cat Ears", Loadout.shownAccessoryName);
        Character shown = Loadout.shownCharacter!.GetComponent<Character>()!;
        // The name alone could change without the model, so the accessory's own object is checked
        // as well.
        Assert.True(shown.accessories[1].SceneObject.ActiveSelf);

        Loadout.ChangeAccessory(1);
        Assert.Equal(3, data.usedAccessory);
        Assert.Equal("None", Loadout.shownAccessoryName);
    }

    [Fact]
    public void A_rider_who_does_not_own_the_kept_accessory_shows_none()
    {
        PlayerData data = PlayerData.instance;
        data.characters.Add(RiderContent.k_SecondRider);
        data.characterAccessories.Add(RiderContent.k_FirstRider + ":Scarf");
        // Index 2 is the scarf, owned by the first rider only. The same kept index must therefore
        // show as "None" once the second rider is chosen.
        data.usedAccessory = 2;
        Reenter();
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.shownAccessoryName == "Scarf", 120));

        Loadout.ChangeCharacter(1);
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.shownAccessoryName == "None", 120));
    }

    [Fact]
    public void The_shown_rider_is_drawn_on_the_interface_layer_and_released_on_leaving()
    {
        // The engine's log is joined into the failure message, because a rider that never appears
        // gives no other hint of the cause.
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.shownCharacter is not null, 120), string.Join("\n", KelvoChase.Engine.Diagnostics.Log.History.Select(e => e.ToString())));
        SceneObject rider = Loadout.shownCharacter!;
        int ui = Layers.NameToLayer("UI");
        // Inactive parts are included, since an accessory switched on later must already be on the
        // interface layer.
        Assert.All(rider.GetComponentsInChildren<KelvoChase.Engine.Rendering.MeshRenderer>(includeInactive: true), r => Assert.Equal(ui, r.SceneObject.Layer));
        // The reference was taken before leaving, so the object itself can be asked whether it was
        // destroyed. The state's property could merely have been cleared.
        Loadout.StartGame();
        m_Fixture.Host.Step();
        Assert.True(rider.IsDestroyed);
    }

    /// <summary>
    /// The level moves only when the tutorial is done and it stands at 1: done at 1 gives 2, not
    /// done stays at 1, and done at 2 stays at 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 1, 1)]
    [InlineData(true, 2, 2)]
    public void The_first_run_after_the_tutorial_moves_the_first_time_level_from_one_to_two(bool tutorialDone, int before, int after)
    {
        PlayerData.instance.tutorialDone = tutorialDone;
        PlayerData.instance.ftueLevel = before;
        Loadout.StartGame();
        Assert.Equal(after, PlayerData.instance.ftueLevel);
    }
}
