namespace KelvoChase.Engine.UI;

/// <summary>Where text sits in its rectangle (or around its point, for world text).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
