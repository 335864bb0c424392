using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Obstacles;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content;

/// <summary>
/// The road's assets: the themes "Day", "Night" and "Dusk" (labelled for the theme catalogue), the
/// tutorial theme (registered under "Tutorial" but not labelled, so the shop and the loadout
/// never offer it), every segment template under "{theme}/{segment}", the coin, the premium
/// token and the obstacles (<see cref="ObstacleContent"/>). Assets are built on first use and
/// kept for the app's life, so registering again, or after the loader forgot its
/// registrations, hands out the same objects.
/// </summary>
public static class TrackContent
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal readonly Dictionary<string, ThemeData> Themes = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, SceneObject> Segments = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, (Material solid, Material glow, Material cloud)> Materials = new(StringComparer.Ordinal);
        internal SceneObject? Coin;
        internal SceneObject? Premium;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    /// <summary>The tutorial theme's asset key and theme name.</summary>
    public const string k_TutorialKey = "Tutorial";

    /// <summary>Themes the player can own, in shop order.</summary>
    public static IReadOnlyList<ThemeStyle> shopStyles { get; } = new[] { ThemeStyles.Day, ThemeStyles.Night, ThemeStyles.Dusk };

    public static IReadOnlyList<ThemeStyle> allStyles { get; } = new[] { ThemeStyles.Day, ThemeStyles.Night, ThemeStyles.Dusk, ThemeStyles.Tutorial };

    /// <summary>The tutorial run's theme, for the track manager's tutorial field.</summary>
    public static ThemeData TutorialTheme => Theme(ThemeStyles.Tutorial);

    /// <summary>For the sky object: unlit, unbent, drawn with the dome's vertex colours.</summary>
    public static Material SkyMaterial { get; } = new("Sky", Color.White) { Unlit = true, Curved = false };

    /// <summary>For the loadout's stand under the rider: lit, not bent (the menu has no road to bend).</summary>
    public static Material StandMaterial { get; } = new("Stand", Color.White) { Curved = false };

    public static SceneObject CoinTemplate => S.Coin ??= CollectibleFactory.CreateCoin();

    public static SceneObject PremiumTemplate => S.Premium ??= CollectibleFactory.CreatePremium();

    /// <summary>Every segment key of a theme, zone by zone.</summary>
    public static IEnumerable<string> SegmentKeys(ThemeStyle style) =>
        style.zones.SelectMany(z => z.segments).Select(r => SegmentFactory.KeyOf(style, r)).Distinct();

    /// <summary>Registers everything with the asset loader; calling it again does nothing new.</summary>
    public static void Register()
    {
        ObstacleContent.Register();
        if (AllRegistered())
            return;

        AssetLoader.Register(CollectibleFactory.k_CoinName, static () => CoinTemplate);
        AssetLoader.Register(CollectibleFactory.k_PremiumName, static () => PremiumTemplate);
        // Premium tokens are laid and picked up all run long: their copies are used again.
        AssetLoader.PoolInstances(CollectibleFactory.k_PremiumName);
        foreach (ThemeStyle style in allStyles)
        {
            ThemeStyle s = style;
            string[] labels = s == ThemeStyles.Tutorial ? Array.Empty<string>() : new[] { ThemeDatabase.k_Label };
            AssetLoader.Register(s.themeName, () => Theme(s), labels);

            foreach (SegmentRecipe recipe in s.zones.SelectMany(z => z.segments))
            {
                SegmentRecipe r = recipe;
                string key = SegmentFactory.KeyOf(s, r);
                AssetLoader.Register(key, () => Segment(s, r));

                // The road lays and recycles segments all the time: their copies are used again.
                AssetLoader.PoolInstances(key);
            }
        }
    }

    /// <summary>The theme asset of <paramref name="style"/>, built on first use.</summary>
    public static ThemeData Theme(ThemeStyle style)
    {
        if (!S.Themes.TryGetValue(style.themeName, out ThemeData? data))
        {
            data = ThemeFactory.Create(style, CoinTemplate, PremiumTemplate, Materials(style).cloud);
            S.Themes.Add(style.themeName, data);
        }

        return data;
    }

    /// <summary>The segment template of <paramref name="recipe"/> in <paramref name="style"/>, built on first use.</summary>
    public static SceneObject Segment(ThemeStyle style, SegmentRecipe recipe)
    {
        string key = SegmentFactory.KeyOf(style, recipe);
        if (!S.Segments.TryGetValue(key, out SceneObject? template))
        {
            (Material solid, Material glow, _) = Materials(style);
            template = SegmentFactory.Create(style, recipe, solid, glow);
            S.Segments.Add(key, template);
        }

        return template;
    }

    private static (Material solid, Material glow, Material cloud) Materials(ThemeStyle style)
    {
        if (!S.Materials.TryGetValue(style.themeName, out var m))
        {
            m = (ThemeFactory.SolidMaterial(style), ThemeFactory.GlowMaterial(style), ThemeFactory.CloudMaterial(style));
            S.Materials.Add(style.themeName, m);
        }

        return m;
    }

    private static bool AllRegistered()
    {
        if (!AssetLoader.IsRegistered(CollectibleFactory.k_CoinName) || !AssetLoader.IsRegistered(CollectibleFactory.k_PremiumName))
            return false;
        foreach (ThemeStyle style in allStyles)
        {
            if (!AssetLoader.IsRegistered(style.themeName))
                return false;
            foreach (string key in SegmentKeys(style))
            {
                if (!AssetLoader.IsRegistered(key))
                    return false;
            }
        }

        return true;
    }
}
