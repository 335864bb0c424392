using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Content;

/// <summary>
/// Everything authored about one theme: zones, palette, how dense the roadside is, sky and
/// clouds (its shop price is in the catalogue, under its name). The builders are shared; themes
/// differ only in these numbers.
/// </summary>
public sealed class ThemeStyle
{
    public string themeName = string.Empty;
    public ZoneRecipe[] zones = Array.Empty<ZoneRecipe>();

    // Road
    public Color asphalt;
    public Color laneMarking;
    public Color kerb;
    public Color sidewalk;
    public Color ground;
    public Color farGround;

    // Roadside
    public Color[] buildingColors = Array.Empty<Color>();
    public Color roof;
    public Color window;

    /// <summary>Windows that glow at night (drawn with the glow material); 0 keeps all dark.</summary>
    public float litWindowShare;
    public Color litWindow;
    public float buildingMinHeight = 3f;
    public float buildingMaxHeight = 12f;

    /// <summary>Gap between neighbouring buildings along the road, min and max.</summary>
    public Vector2 buildingGap = new(0.4f, 1.6f);
    public Color trunk;
    public Color[] leaves = Array.Empty<Color>();
    public float treeSpacing = 4f;
    public Color lampPole;
    public Color lampHead;

    /// <summary>Lamp heads glow (glow material) and throw a warm pool on the road.</summary>
    public bool lampsGlow;
    public Color lampPool;
    public float lampSpacing = 10f;
    public Color fence;
    public Color[] billboardColors = Array.Empty<Color>();

    /// <summary>Boulders and mesas of desert stretches; cacti take the <see cref="leaves"/> colours.</summary>
    public Color[] rockColors = Array.Empty<Color>();

    /// <summary>Added light of the glow material (lamp heads, lit windows, lit billboards).</summary>
    public Color glowEmission = Color.Black;

    // Sky and air

    /// <summary>A low sun on the horizon: the theme's icon paints a sunset over mesas.</summary>
    public bool sunset;
    public Color skyTop;
    public Color skyHorizon;
    public Color fogColor;
    public Color cloudColor;
    public Color cloudEmission = Color.Black;
    public int cloudTemplateCount = 3;
    public Vector3 cloudMinimumDistance = new(0f, 20f, 15f);
    public Vector3 cloudSpread = new(5f, 0f, 1f);
    public int cloudNumber = 10;

    // Loadout stand
    public Color standTop;
    public Color standRim;
}
