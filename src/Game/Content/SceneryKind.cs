namespace KelvoChase.Game.Content;

/// <summary>What lines the road on a segment.</summary>
public enum SceneryKind
{
    /// <summary>Shops and blocks close to the road, lamps, the odd billboard.</summary>
    CITY,

    /// <summary>Trees behind a fence, lower houses further back.</summary>
    PARK,

    /// <summary>A few trees and a fence: quiet enough to read a lesson.</summary>
    OPEN,

    /// <summary>Sand, cacti and boulders by the road, wooden telegraph poles, red mesas on the skyline.</summary>
    DESERT,
}
