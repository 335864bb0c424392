using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Menus;

namespace KelvoChase.Game.Content.Scenes;

/// <summary>The scene "shop", loaded over the loadout or the results and unloaded by its close button.</summary>
public static class ShopScene
{
    public const string k_Name = ShopUI.k_SceneName;

    public static void Register()
    {
        SceneManager.Register(k_Name, Build);
        ShopRows.Register();
    }

    public static void Build(GameScene scene)
    {
        _ = scene;
        ShopRows.Register();
        ShopScreen.Build();
    }
}
