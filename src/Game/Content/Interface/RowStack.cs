using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Lays its active children out one under another from the top, each as tall as it is, and
/// grows to their total height, so a scrolled list knows how far it reaches.
/// </summary>
public sealed class RowStack : Component
{
    public float spacing = 8f;
    public float padding = 8f;

    protected override void Update() => Layout();

    public void Layout()
    {
        float y = padding;
        int placed = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsBeingDestroyed || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -y);
            y += rect.SizeDelta.Y + spacing;
            placed++;
        }

        float height = placed == 0 ? 0f : y - spacing + padding;
        if (GetComponent<RectTransform>() is { } own)
            own.SizeDelta = new Vector2(own.SizeDelta.X, height);
    }
}
