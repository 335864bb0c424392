using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Content.Powerups;

/// <summary>
/// The four power-ups as pickups on the road: each a glowing token on the power-up layer with a
/// trigger box, registered under its own name (the spawner instantiates it by that name), and
/// the database that lists one template of each.
/// </summary>
public static class PowerupContent
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal ConsumableDatabase? Database;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const int k_PowerupLayer = 10;

    /// <summary>The power-up catalogue the scenes share.</summary>
    public static ConsumableDatabase Database => S.Database ??= Build();

    // The templates' keys, in the database's order. Registering them does not build them: the
    // start registers every power-up, and building their models, icons and sounds waits until
    // a scene asks for the database.
    private static readonly string[] s_TemplateKeys = { "Powerup/Magnet", "Powerup/x2", "Powerup/Invincible", "Powerup/Life" };

    /// <summary>The power-ups on sale by their catalogue names, in the database's order, without building anything.</summary>
    public static IReadOnlyList<string> ProductNames { get; } = new[] { CoinMagnet.k_Name, Score2Multiplier.k_Name, Invincibility.k_Name, ExtraLife.k_Name };

    public static void Register()
    {
        CatalogueCheck.Run();
        for (int i = 0; i < s_TemplateKeys.Length; i++)
        {
            int index = i;
            if (!AssetLoader.IsRegistered(s_TemplateKeys[i]))
            {
                AssetLoader.Register(s_TemplateKeys[i], () => Database.consumbales[index].SceneObject);
                // The road lays power-ups and the rider uses them up all run long: their copies are used again.
                AssetLoader.PoolInstances(s_TemplateKeys[i]);
            }
        }
    }

    private static ConsumableDatabase Build() => new()
    {
        consumbales = new Consumable[]
        {
            Make<CoinMagnet>(s_TemplateKeys[0], 15f, new Color(0.9f, 0.15f, 0.2f), SoundLibrary.MagnetLoop, MagnetShape),
            Make<Score2Multiplier>(s_TemplateKeys[1], 15f, new Color(0.95f, 0.75f, 0.1f), SoundLibrary.DoublerLoop, DoublerShape),
            Make<Invincibility>(s_TemplateKeys[2], 10f, new Color(0.55f, 0.3f, 0.95f), SoundLibrary.InvincibleLoop, ShieldShape),
            Make<ExtraLife>(s_TemplateKeys[3], 2f, new Color(0.2f, 0.85f, 0.35f), SoundLibrary.ExtraLife, HeartShape),
        },
    };

    private static T Make<T>(string name, float duration, Color color, Engine.Audio.AudioClip sound, Action<SceneObject, Material> shape)
        where T : Consumable, new()
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Layer = k_PowerupLayer;
        T consumable = root.AddComponent<T>();
        consumable.duration = duration;
        consumable.activatedSound = sound;
        consumable.icon = PowerupIcons.For(consumable.GetConsumableType());

        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.8f, 0.9f, 0.8f);
        box.Center = new Vector3(0f, 0.6f, 0f);

        var glow = new Material(name + " Glow", color) { Emission = color * 0.6f };
        var rim = new Material(name + " Rim", new Color(0.95f, 0.95f, 0.95f)) { Emission = new Color(0.3f, 0.3f, 0.3f) };
        var spinner = new SceneObject("Spinner");
        spinner.Transform.SetParent(root.Transform, worldPositionStays: false);
        spinner.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Part(spinner, Mesh.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.08f, 0.62f), rim, new Vector3(90f, 0f, 0f));
        Part(spinner, Mesh.Cylinder, new Vector3(0f, 0f, -0.01f), new Vector3(0.54f, 0.09f, 0.54f), glow, new Vector3(90f, 0f, 0f));
        shape(spinner, rim);
        spinner.AddComponent<Spin>();
        return consumable;
    }

    private static void MagnetShape(SceneObject s, Material m)
    {
        Part(s, Mesh.Box, new Vector3(-0.09f, 0.02f, -0.06f), new Vector3(0.07f, 0.24f, 0.05f), m);
        Part(s, Mesh.Box, new Vector3(0.09f, 0.02f, -0.06f), new Vector3(0.07f, 0.24f, 0.05f), m);
        Part(s, Mesh.Box, new Vector3(0f, -0.1f, -0.06f), new Vector3(0.25f, 0.07f, 0.05f), m);
    }

    private static void DoublerShape(SceneObject s, Material m)
    {
        Part(s, Mesh.Box, new Vector3(-0.07f, 0f, -0.06f), new Vector3(0.06f, 0.24f, 0.05f), m, new Vector3(0f, 0f, 35f));
        Part(s, Mesh.Box, new Vector3(-0.07f, 0f, -0.06f), new Vector3(0.06f, 0.24f, 0.05f), m, new Vector3(0f, 0f, -35f));
        Part(s, Mesh.Box, new Vector3(0.1f, 0f, -0.06f), new Vector3(0.12f, 0.05f, 0.05f), m);
        Part(s, Mesh.Box, new Vector3(0.1f, 0.08f, -0.06f), new Vector3(0.05f, 0.12f, 0.05f), m);
    }

    private static void ShieldShape(SceneObject s, Material m)
    {
        Part(s, Mesh.Box, new Vector3(0f, 0.03f, -0.06f), new Vector3(0.2f, 0.18f, 0.05f), m);
        Part(s, Mesh.Cone, new Vector3(0f, -0.1f, -0.06f), new Vector3(0.2f, 0.14f, 0.05f), m, new Vector3(0f, 0f, 180f));
    }

    private static void HeartShape(SceneObject s, Material m)
    {
        Part(s, Mesh.Sphere, new Vector3(-0.06f, 0.04f, -0.06f), new Vector3(0.15f, 0.15f, 0.06f), m);
        Part(s, Mesh.Sphere, new Vector3(0.06f, 0.04f, -0.06f), new Vector3(0.15f, 0.15f, 0.06f), m);
        Part(s, Mesh.Box, new Vector3(0f, -0.05f, -0.06f), new Vector3(0.15f, 0.15f, 0.06f), m, new Vector3(0f, 0f, 45f));
    }

    private static void Part(SceneObject parent, Mesh mesh, Vector3 position, Vector3 scale, Material material, Vector3? euler = null)
    {
        var part = new SceneObject(mesh.Name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (euler is { } e)
            part.Transform.LocalRotation = MathUtil.Euler(e);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
