using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.App;

/// <summary>
/// Registers the game's scenes and assets with the engine. Hosts call <see cref="Initialize"/>
/// once, then load <see cref="StartScene"/>.
/// </summary>
public static class GameBoot
{
    public const string StartScene = "start";

    private static bool s_Initialized;

    public static void Initialize()
    {
        if (s_Initialized)
            return;
        s_Initialized = true;
        SceneManager.Register(StartScene, Content.StartScene.Build);
    }
}
