using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.App;

/// <summary>Loads the rider and theme catalogues as frame tasks on the shared host, which outlives every scene.</summary>
public sealed class CatalogueLoading : ICatalogueLoading
{
    public void StartLoading()
    {
        FrameTaskHost.StartStaticTask(CharacterDatabase.LoadDatabase());
        FrameTaskHost.StartStaticTask(ThemeDatabase.LoadDatabase());
    }
}
