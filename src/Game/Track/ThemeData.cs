using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Track;

/// <summary>A track theme: its zones of segments, collectibles, clouds, sky, fog and price.</summary>
public sealed class ThemeData
{
    public string themeName = string.Empty;

    public int cost;

    public int premiumCost;

    public Sprite? themeIcon;

    public ThemeZone[] zones = Array.Empty<ThemeZone>();

    /// <summary>The coin, copied into the run's coin pool.</summary>
    public SceneObject? collectibleTemplate;

    /// <summary>The premium token, instantiated by its name.</summary>
    public SceneObject? premiumCollectible;

    public SceneObject?[] cloudTemplates = Array.Empty<SceneObject?>();

    public Vector3 cloudMinimumDistance = new(0f, 20f, 15f);

    public Vector3 cloudSpread = new(5f, 0f, 1f);

    public int cloudNumber = 10;

    public Mesh? skyMesh;

    public Mesh? UIGroundMesh;

    public Color fogColor;
}
