/*
 * Runs a scripted shopping trip in the real program and checks the save it leaves. WriteSave
 * prepares that save through the game's own services in this process, Play then runs the script on
 * the same folder, and SaveShow gives the result back as JSON. The services are static state
 * shared with other tests, so they are reset before the test, after the save is written and on
 * disposal.
 */
using System.Text.Json;
using KelvoChase.Game.App;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Desktop.Tests;

/// <summary>The shop played by the real program from a script, as a player would, and what the save keeps of it.</summary>
public sealed class ShopScriptTests : IDisposable
{
    private readonly ScriptFolder m_Folder = new();

    public ShopScriptTests() => GameServices.Reset();

    public void Dispose()
    {
        GameServices.Reset();
        m_Folder.Dispose();
    }

    /// <summary>Writes the save of a player past the terms and the tutorial, with these balances.</summary>
    private void WriteSave(int coins, int premium)
    {
        // The services must be started on the script folder before the player data is created, or
        // there would be no folder for Save to write to.
        GameServices.Start(m_Folder.Data);
        PlayerData.Create();
        PlayerData data = PlayerData.instance;
        data.SetBalance(coins: coins, premium: premium);
        data.tutorialDone = true;
        data.licenceAccepted = true;
        data.Save();
        GameServices.Reset();
    }

    [Fact]
    public void A_player_buys_a_power_up_and_the_second_rider_rides_it_and_the_save_keeps_both_and_what_is_left()
    {
        WriteSave(coins: 3000, premium: 0);

        ScriptFolder.AssertEveryStepPassed(m_Folder.Play("""
            press Start
            wait-until Run! 20
            press Shop
            wait-until Magnet 5

            # The first Buy is the magnet's (300 coins).
            press Buy
            wait 0.5
            press Riders
            wait-until Zia Brask 5
            # The first rider is owned and the third costs premium: the first Buy is the second rider's.
            press Buy
            wait 0.5
            expect Owned
            press Close
            wait 1
            expect-state Loadout

            # The rider arrows come first in reading order.
            press Right
            wait-until Juno Vex 5
            press Run!
            wait 1
            expect-state Game
            """));

        // The script ends inside a run, so this reads what the program had saved by then.
        JsonElement save = m_Folder.SaveShow();
        Assert.Equal(new[] { "Kelvo Nomad", "Juno Vex" }, save.GetProperty("characters").EnumerateArray().Select(c => c.GetString()));
        // The save keys consumables by the enum's number written as text, hence the cast before
        // ToString.
        Assert.Equal(1, save.GetProperty("consumables").GetProperty(((int)Consumable.ConsumableType.COIN_MAG).ToString()).GetInt32());
        // Of 3000 coins the magnet takes 300, so the 200 left mean the second rider took 2500.
        Assert.Equal((200, 0), (save.GetProperty("coins").GetInt32(), save.GetProperty("premium").GetInt32()));
    }
}
