using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Layout of an interface element inside its parent's rectangle (or the canvas). Anchors and
/// pivot are fractions of the parent (0..1, y up from the bottom); with both anchors at one
/// point the element has the fixed size <see cref="SizeDelta"/>, with anchors apart it
/// stretches with the parent and <see cref="SizeDelta"/> adds to the stretched size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches to fill the parent, less <paramref name="inset"/> on every side.</summary>
    public RectTransform Fill(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in canvas units.</summary>
    public Rect GetWorldRect() => Compute(ParentRect());

    /// <summary>The rectangle this element would have inside <paramref name="parent"/>.</summary>
    public Rect Compute(Rect parent)
    {
        Vector2 anchorMin = parent.Min + AnchorMin * parent.Size;
        Vector2 anchorMax = parent.Min + AnchorMax * parent.Size;
        Vector2 size = anchorMax - anchorMin + SizeDelta;
        Vector2 pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        Vector2 min = pivotPoint - Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The canvas this element belongs to, if any.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    private Rect ParentRect()
    {
        // The canvas object itself covers the whole canvas.
        Canvas? own = GetComponent<Canvas>();
        if (own is not null)
            return own.CanvasRect;
        Transform? parent = Transform.Parent;
        while (parent is not null)
        {
            Canvas? canvas = parent.SceneObject.GetComponent<Canvas>();
            RectTransform? rt = parent.SceneObject.GetComponent<RectTransform>();
            if (rt is not null)
                return rt.GetWorldRect();
            if (canvas is not null)
                return canvas.CanvasRect;
            parent = parent.Parent;
        }

        return new Rect(0f, 0f, Canvas.ScreenSize.X, Canvas.ScreenSize.Y);
    }
}
