using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Support;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Content;

/// <summary>Turns a <see cref="ThemeStyle"/> into the theme asset and its materials.</summary>
public static class ThemeFactory
{
    public static ThemeData Create(ThemeStyle style, SceneObject coin, SceneObject premium, Material cloudMaterial)
    {
        // A theme the catalogue does not list (the tutorial's) is not for sale.
        CataloguePrice price = Catalogue.Instance.Price(CatalogueKind.THEME, style.themeName);
        var data = new ThemeData
        {
            themeName = style.themeName,
            cost = price.Cost,
            premiumCost = price.PremiumCost,
            themeIcon = ThemeIcons.Paint(style),
            zones = style.zones.Select(z => new ThemeZone
            {
                length = z.length,
                templateList = z.segments.Select(r => new AssetReference(SegmentFactory.KeyOf(style, r))).ToArray(),
            }).ToArray(),
            collectibleTemplate = coin,
            premiumCollectible = premium,
            cloudMinimumDistance = style.cloudMinimumDistance,
            cloudSpread = style.cloudSpread,
            cloudNumber = style.cloudNumber,
            skyMesh = SkyFactory.CreateSky(style),
            UIGroundMesh = SkyFactory.CreateStand(style),
            fogColor = style.fogColor,
        };

        var clouds = new SceneObject?[style.cloudTemplateCount];
        for (int i = 0; i < clouds.Length; i++)
            clouds[i] = CloudFactory.Create(style, i, cloudMaterial);
        data.cloudTemplates = clouds;
        return data;
    }

    /// <summary>The lit, curved material of a theme's road and scenery (colours come from the vertices).</summary>
    public static Material SolidMaterial(ThemeStyle style) => new(style.themeName + "/Track", Color.White);

    /// <summary>Lamp heads, lit windows and boards: the same vertex colours plus the theme's glow.</summary>
    public static Material GlowMaterial(ThemeStyle style) => new(style.themeName + "/Glow", Color.White) { Emission = style.glowEmission };

    public static Material CloudMaterial(ThemeStyle style) => new(style.themeName + "/Cloud", Color.White) { Emission = style.cloudEmission };
}
