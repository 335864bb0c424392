using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content;

/// <summary>
/// The coin and the premium token. Each is one small mesh (one draw call) floating at about
/// the rider's waist above its path point and turning gently, with a trigger box on the
/// collectible layer.
/// </summary>
public static class CollectibleFactory
{
    public const int k_CollectibleLayer = 8;
    public const string k_CoinName = "Collectible/Coin";
    public const string k_PremiumName = "Collectible/PremiumGem";

    private const float k_CoinHeight = 0.55f;
    private const float k_GemHeight = 0.7f;
    private const float k_CoinSpin = 90f;
    private const float k_GemSpin = 60f;

    public static SceneObject CreateCoin()
    {
        var mb = new MeshBuilder();
        // Upright disc facing the rider: a short cylinder turned onto the z axis.
        mb.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, k_CoinHeight, -0.03f));
        mb.AddCylinder(Vector3.Zero, 0.25f, 0.06f, 14, Color.FromHex("#e0a81e"));
        mb.Pop();
        mb.Push(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, k_CoinHeight, -0.0375f));
        mb.AddCylinder(Vector3.Zero, 0.17f, 0.075f, 14, Color.FromHex("#ffd84a"), caps: true);
        mb.Pop();

        var material = new Material("Coin", Color.White) { Emission = new Color(0.35f, 0.25f, 0.05f) };
        return Create(k_CoinName, mb.ToMesh(k_CoinName), material, new Vector3(0.5f), k_CoinHeight, isPremium: false);
    }

    public static SceneObject CreatePremium()
    {
        var mb = new MeshBuilder();
        Color upper = Color.FromHex("#b04cff");
        Color lower = Color.FromHex("#33e0ff");
        // A six-sided gem: a short crown over a long point.
        mb.AddCone(new Vector3(0f, k_GemHeight, 0f), 0.26f, 0.2f, 6, upper, cap: false);
        mb.Push(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, k_GemHeight, 0f));
        mb.AddCone(Vector3.Zero, 0.26f, 0.36f, 6, lower, cap: false);
        mb.Pop();

        var material = new Material("PremiumGem", Color.White) { Emission = new Color(0.3f, 0.12f, 0.45f) };
        return Create(k_PremiumName, mb.ToMesh(k_PremiumName), material, new Vector3(0.6f), k_GemHeight, isPremium: true);
    }

    private static SceneObject Create(string name, Mesh mesh, Material material, Vector3 size, float height, bool isPremium)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Layer = k_CollectibleLayer;
        root.AddComponent<Coin>().isPremium = isPremium;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, height, 0f);
        box.IsTrigger = true;
        // The spin turns a child: the root keeps the placement the spawner gives it.
        SceneObject spinner = SceneObject.CreateTemplate("Spinner");
        spinner.Layer = k_CollectibleLayer;
        spinner.Transform.SetParent(root.Transform, worldPositionStays: false);
        spinner.AddComponent<MeshFilter>().Mesh = mesh;
        spinner.AddComponent<MeshRenderer>().Material = material;
        spinner.AddComponent<Spin>().degreesPerSecond = isPremium ? k_GemSpin : k_CoinSpin;
        return root;
    }
}
