using KelvoChase.Engine.Assets;

namespace KelvoChase.Game.Track;

/// <summary>A stretch of a theme: the segments it draws from and how long it lasts.</summary>
public sealed class ThemeZone
{
    /// <summary>World units before the next zone begins.</summary>
    public int length;

    public AssetReference[] templateList = Array.Empty<AssetReference>();
}
