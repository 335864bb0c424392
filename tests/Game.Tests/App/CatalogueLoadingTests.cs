/*
 * Checks how the rider and theme catalogues load across frames, using a bare session and a
 * headless host without the main scene. The first test starts both loads before GameBoot has
 * registered the assets and looks at loaded and the dictionaries on the way. The second overlaps
 * two loads of the rider catalogue. Both depend on the host being stepped, since the loading moves
 * on with its frames.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Tasks;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Support;
using KelvoChase.Game.Track;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

/// <summary>
/// The catalogues come in over several frames (a model a frame) but are only ever seen whole,
/// even when the loading is asked for before the game has registered its assets.
/// </summary>
public sealed class CatalogueLoadingTests : IDisposable
{
    private readonly TestSession m_Session = new();

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void Asked_for_before_the_assets_are_registered_both_catalogues_come_in_whole_and_are_never_seen_part_made()
    {
        // Asked for ahead of GameBoot.Initialize on purpose: the load has to wait for the assets
        // instead of failing or ending empty.
        Application.Services.Get<ICatalogueLoading>()!.StartLoading();
        GameBoot.Initialize();
        var host = new HeadlessHost(1f / 60f);

        int frames = 0;
        while (!(CharacterDatabase.loaded && ThemeDatabase.loaded) && frames < 120)
        {
            // "is not null" binds tighter than "==", so this reads loaded == (dictionary is not
            // null). Both must be false or both true on every frame, and a dictionary published
            // half filled would break it.
            Assert.True(CharacterDatabase.loaded == CharacterDatabase.dictionary is not null, "the riders were seen before all were in");
            Assert.True(ThemeDatabase.loaded == ThemeDatabase.dictionnary is not null, "the themes were seen before all were in");
            host.Step();
            frames++;
        }

        // Both sides are sorted, so the test fixes which riders are present and not the order they
        // came in.
        Assert.Equal(RiderContent.RiderNames.Order(), CharacterDatabase.dictionary!.Keys.Order());
        Assert.Equal(new[] { "Day", "Dusk", "Night" }, ThemeDatabase.dictionnary!.Keys.Order());
        // Spread over frames, not all in one.
        Assert.True(frames > 3, $"the catalogues came in {frames} frames");
    }

    [Fact]
    public void A_second_load_asked_while_the_first_runs_ends_only_once_the_catalogue_is_whole()
    {
        GameBoot.Initialize();
        var host = new HeadlessHost(1f / 60f);
        FrameTask first = FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());
        // One frame puts the first load under way but not at its end, so the second request meets
        // a catalogue still being filled.
        host.Step();
        FrameTask second = FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());

        while (!second.IsDone)
            host.Step();

        // Checked on the very frame the second task ends. A second load that returned at once on
        // finding another running would fail here.
        Assert.True(CharacterDatabase.loaded, "the second load ended before the catalogue was whole");
        Assert.True(first.IsDone);
        Assert.Equal(RiderContent.RiderNames.Count, CharacterDatabase.dictionary!.Count);
    }
}
