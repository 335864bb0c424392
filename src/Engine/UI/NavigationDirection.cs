namespace KelvoChase.Engine.UI;

/// <summary>Where a key or the d-pad moves the focus.</summary>
public enum NavigationDirection
{
    Left,
    Right,
    Up,
    Down,

    /// <summary>The next widget in reading order (Tab).</summary>
    Next,

    /// <summary>The one before it (Shift+Tab).</summary>
    Previous,
}
