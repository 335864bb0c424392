using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Clips everything under its element to the element's rectangle: drawn parts outside it are
/// cut away and the pointer does not reach them (a scrolled list's rows past its window).
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The rectangle in canvas units that this mask lets through, or null when it has no layout.</summary>
    public Rect? ClipRect => GetComponent<RectTransform>()?.GetWorldRect();
}
