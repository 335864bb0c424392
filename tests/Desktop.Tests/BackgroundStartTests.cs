using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Desktop.Tests;

/// <summary>
/// The window's start makes the services, the record and the title on a worker while the window
/// opens: when the worker is done the title is whole, and its first frames only show it.
/// </summary>
public sealed class BackgroundStartTests : IDisposable
{
    private readonly TestSession _session = new(start: false);

    public void Dispose()
    {
        GameStartup.End();
        _session.Dispose();
    }

    [Fact]
    public async Task The_title_made_on_the_worker_is_whole_and_shows_its_rider_in_its_first_frame_before_the_catalogue_is_in()
    {
        Assert.True(GameStartup.OpenDataFolder(_session.Folder, TextWriter.Null));
        await GameStartup.StartInBackground(settingOverrides: null, replayViewer: null);

        // Everything the title's first frame needs is there before it runs.
        Assert.True(PlayerData.exists);
        GameScene title = SceneManager.GetScene(GameBoot.StartScene)!;
        Assert.NotNull(title.Find("Start Button")?.GetComponent<Button>());
        Assert.Equal("Kelvo Chase", title.Find("Title")!.GetComponent<Text>()!.Content);
        Assert.NotNull(MusicPlayer.instance);
        TitleRider rider = title.Find("Bike")!.GetComponent<TitleRider>()!;

        // Built on the worker, the rider is in the very first frame.
        var host = new HeadlessHost(1f / 60f);
        host.Step();
        Assert.Equal(RiderContent.k_FirstRider, rider.shownRider);
        Assert.False(CharacterDatabase.loaded, "the title should not wait for every rider");
        Character shown = rider.SceneObject.GetComponentsInChildren<Character>().Single();
        Assert.Equal(4, shown.accessories.Length);

        // The catalogue comes in whole or not at all, never a rider short.
        for (int frame = 0; frame < 60 && !CharacterDatabase.loaded; frame++)
        {
            Assert.Null(CharacterDatabase.dictionary);
            host.Step();
        }

        Assert.True(CharacterDatabase.loaded);
        Assert.Equal(RiderContent.RiderNames.OrderBy(n => n), CharacterDatabase.dictionary!.Keys.OrderBy(n => n));
    }
}
