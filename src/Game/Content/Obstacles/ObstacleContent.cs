using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Content.Obstacles;

/// <summary>
/// The obstacle assets, each registered under its template's own name (a kind's placement
/// instantiates the asset named like the template it runs on). Templates are built on first
/// use and kept for the app's life.
/// </summary>
public static class ObstacleContent
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const string k_Barricade = "Obstacle/Barricade";
    public const string k_LowBarrier = "Obstacle/LowBarrier";
    public const string k_HighBar = "Obstacle/HighBar";
    public const string k_Patrol = "Obstacle/Patrol";
    public const string k_Missile = "Obstacle/Missile";

    private static readonly Dictionary<string, Func<string, SceneObject>> s_Builders = new(StringComparer.Ordinal)
    {
        [k_Barricade] = BarricadeFactory.Create,
        [k_LowBarrier] = BarrierFactory.CreateLow,
        [k_HighBar] = BarrierFactory.CreateHigh,
        [k_Patrol] = PatrolFactory.Create,
        [k_Missile] = MissileFactory.Create,
    };

    public static IReadOnlyList<string> keys { get; } = new[] { k_Barricade, k_LowBarrier, k_HighBar, k_Patrol, k_Missile };

    /// <summary>Registers every obstacle with the asset loader (again after the loader forgot them), its copies pooled: the road places and recycles them all the time.</summary>
    public static void Register()
    {
        foreach (string key in keys)
        {
            string k = key;
            if (!AssetLoader.IsRegistered(k))
            {
                AssetLoader.Register(k, () => Template(k));
                AssetLoader.PoolInstances(k);
            }
        }
    }

    public static bool AllRegistered() => keys.All(AssetLoader.IsRegistered);

    /// <summary>The template registered under <paramref name="key"/>, built on first use.</summary>
    public static SceneObject Template(string key)
    {
        if (!S.Templates.TryGetValue(key, out SceneObject? template))
        {
            if (!s_Builders.TryGetValue(key, out Func<string, SceneObject>? build))
                throw new ArgumentException($"There is no obstacle called {key}.", nameof(key));
            template = build(key);
            S.Templates.Add(key, template);
        }

        return template;
    }
}
