using System.Collections;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.App;

/// <summary>
/// Loads the rider and theme catalogues as a frame task on the shared host, which outlives every
/// scene: the riders, then the themes, one asset a frame, so the title's first frames stay short.
/// </summary>
public sealed class CatalogueLoading : ICatalogueLoading
{
    public void StartLoading() => FrameTaskHost.StartStaticTask(LoadBoth());

    private static IEnumerator LoadBoth()
    {
        yield return CharacterDatabase.LoadDatabase();
        yield return ThemeDatabase.LoadDatabase();
    }
}
