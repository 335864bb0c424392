/*
 * Boots the game to its start scene and checks which character the title screen puts up, first for
 * a new player and then for one whose choice was saved before a restart. Both tests go through
 * LoadTitle, which steps a headless host until the rider appears.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

/// <summary>The title screen shows the player's own rider, with the piece it wears, not a stock one.</summary>
public sealed class TitleRiderTests : IDisposable
{
    private readonly TestSession m_Session = new();

    public void Dispose() => m_Session.Dispose();

    private (TitleRider Title, Character? Shown) LoadTitle()
    {
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(GameBoot.StartScene);
        var host = new HeadlessHost(1f / 60f);
        TitleRider title = SceneManager.GetScene(GameBoot.StartScene)!.Find("Bike")!.GetComponent<TitleRider>()!;
        // The rider appears some frames after the load; 600 steps of 1/60 second allow ten
        // seconds.
        Assert.True(host.StepUntil(() => title.shownRider is not null, 600), "the title never showed a rider");
        // Gives null when no character is there and throws when there are two, so a leftover rider
        // would fail the test.
        return (title, title.SceneObject.GetComponentsInChildren<Character>().SingleOrDefault());
    }

    [Fact]
    public void A_first_start_shows_the_first_rider()
    {
        (TitleRider title, Character? shown) = LoadTitle();

        Assert.Equal(RiderContent.k_FirstRider, title.shownRider);
        Assert.Equal(RiderContent.k_FirstRider, shown?.characterName);
    }

    [Fact]
    public void The_chosen_rider_and_the_accessory_it_owns_are_shown_after_a_restart()
    {
        PlayerData.Create();
        PlayerData data = PlayerData.instance;
        data.AddCharacter(RiderContent.k_SecondRider);
        // The index is a place in the list of owned characters, so the rider has to be added
        // first; otherwise IndexOf gives -1.
        data.usedCharacter = data.characters.IndexOf(RiderContent.k_SecondRider);
        data.AddAccessory(RiderContent.k_SecondRider + ":" + RiderContent.k_Ears);
        data.usedAccessory = RiderContent.AccessoryNames.ToList().IndexOf(RiderContent.k_Ears);
        data.Save();
        // Resetting the services and starting the session again plays the restart, so the choice
        // has to come back from what Save wrote.
        GameServices.Reset();
        m_Session.Start();

        (TitleRider title, Character? shown) = LoadTitle();

        Assert.Equal(RiderContent.k_SecondRider, title.shownRider);
        Assert.NotNull(shown);
        int ears = RiderContent.AccessoryNames.ToList().IndexOf(RiderContent.k_Ears);
        // Checks the whole array: the ears are on and every other accessory is off. The array must
        // keep the order of AccessoryNames.
        for (int i = 0; i < shown!.accessories.Length; i++)
            Assert.Equal(i == ears, shown.accessories[i].SceneObject.ActiveSelf);
    }
}
