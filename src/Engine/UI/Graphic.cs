using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>Something the host draws on a canvas: an image or a text, in its element's rectangle.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The interactable widget that tints this graphic with its state colours.</summary>
    internal Selectable? TintSource { get; set; }

    public RectTransform? RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>The colour to draw with: <see cref="Color"/> times the owning widget's state tint.</summary>
    public Color DrawColor
    {
        get
        {
            Selectable? s = TintSource;
            return s is { IsDestroyed: false } ? Color * s.CurrentTint : Color;
        }
    }

    public Rect GetWorldRect() => RectTransform?.GetWorldRect() ?? default;
}
