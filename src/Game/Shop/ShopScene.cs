using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Shop;

/// <summary>The scene "shop", loaded over the loadout or the results and unloaded by its close button.</summary>
public static class ShopScene
{
    public const string k_Name = ShopUI.k_SceneName;

    /// <param name="closed">What the screen under the shop does once the shop closes (the shop sits below the screens and does not know them).</param>
    public static void Register(Action? closed = null)
    {
        SceneManager.Register(k_Name, scene => Build(scene, closed));
        ShopRows.Register();
    }

    public static void Build(GameScene scene) => Build(scene, null);

    public static void Build(GameScene scene, Action? closed)
    {
        _ = scene;
        ShopRows.Register();
        ShopScreen.Build(closed);
    }
}
