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

    /// <summary>
    /// The part of the canvas this graphic may show in: the overlap of the rectangles of every
    /// enabled <see cref="RectMask"/> above it. False when nothing clips it.
    /// </summary>
    public bool TryGetClipRect(out Rect clip)
    {
        clip = default;
        bool clipped = false;
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { IsActiveAndEnabled: true } mask || mask.ClipRect is not { } r)
                continue;
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        return clipped;
    }

    /// <summary>Whether a canvas point lies where this graphic may show (inside every mask above it).</summary>
    public bool IsInsideClip(System.Numerics.Vector2 canvasPoint) => !TryGetClipRect(out Rect clip) || clip.Contains(canvasPoint);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
