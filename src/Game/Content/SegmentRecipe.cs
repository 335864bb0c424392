namespace KelvoChase.Game.Content;

/// <summary>
/// How one segment template is made: its path (length, turn, rise), what stands beside it and
/// what may block it. The theme's palette decides the colours.
/// </summary>
/// <param name="name">Last part of the asset key ("Straight" gives "Day/Straight").</param>
/// <param name="length">Path length in world units along the centre lane.</param>
/// <param name="turn">Yaw over the whole segment in degrees; positive bends right.</param>
/// <param name="rise">Height of the hump at mid-segment (0 for a flat road).</param>
/// <param name="scenery">What lines the road.</param>
/// <param name="slots">Obstacle slots as path fractions.</param>
/// <param name="obstacles">Keys of the obstacle kinds that may fill the slots.</param>
public sealed record SegmentRecipe(
    string name,
    float length,
    float turn,
    float rise,
    SceneryKind scenery,
    float[] slots,
    string[] obstacles);
