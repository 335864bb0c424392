using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Content.Characters;

/// <summary>The riders the game ships with, registered under their names and the "characters" label.</summary>
public static class RiderContent
{
    public const string k_Label = "characters";
    public const string k_FirstRider = "Kelvo Nomad";

    public static void Register()
    {
        if (AssetLoader.IsRegistered(k_FirstRider))
            return;
        AssetLoader.Register(k_FirstRider, () => BuildRider(k_FirstRider, new Color(0.85f, 0.25f, 0.2f)), k_Label);
    }

    private static SceneObject BuildRider(string name, Color bodyColor)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        Character character = root.AddComponent<Character>();
        character.characterName = name;
        AddPart(root, "Bike", Mesh.Box, new Vector3(0f, 0.35f, 0f), new Vector3(0.35f, 0.4f, 1.2f), new Material("Bike", new Color(0.15f, 0.15f, 0.18f)));
        AddPart(root, "Rider", Mesh.Box, new Vector3(0f, 0.95f, -0.1f), new Vector3(0.4f, 0.7f, 0.35f), new Material("RiderBody", bodyColor) { Blinks = true });
        AddPart(root, "Helmet", Mesh.Sphere, new Vector3(0f, 1.45f, -0.05f), new Vector3(0.32f), new Material("Helmet", Color.White) { Blinks = true });
        return root;
    }

    private static void AddPart(SceneObject root, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
