using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Shop;

namespace KelvoChase.Game.App;

/// <summary>
/// Registers the game's scenes and assets with the engine. Hosts call <see cref="Initialize"/>
/// once, then load <see cref="StartScene"/>.
/// </summary>
public static class GameBoot
{
    public const string StartScene = "start";

    /// <summary>
    /// Starts, on worker threads, the making of what the game builds from code and never
    /// changes (its sounds), so the start and the first screens do not wait for it. A host calls
    /// it as early as it can; it is safe to call more than once.
    /// </summary>
    public static Task PrepareAhead() => Content.Sounds.SoundLibrary.Prepare();

    /// <summary>Registers everything; safe to call again (tests clear the registrations between runs).</summary>
    public static void Initialize()
    {
        SceneManager.Register(StartScene, Content.StartScene.Build);
        SceneManager.RegisterInSteps(MainScene.k_Name, MainScene.Build);
        // The loadout shows what was bought once the shop closes over it.
        ShopScene.Register(() =>
        {
            if (GameManager.instance?.topState is LoadoutState loadout)
                loadout.Refresh();
        });
        RiderContent.Register();
        Content.Powerups.PowerupContent.Register();
        TrackContent.Register();
        if (GameServices.IsStarted)
            GameServices.MakeSessionComponents();
    }
}
