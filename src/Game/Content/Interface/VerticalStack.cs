using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>Lays its active children out one under another, top first.</summary>
public sealed class VerticalStack : Component
{
    public float spacing = 60f;

    protected override void Update()
    {
        float y = 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsBeingDestroyed)
                continue;
            if (child.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= spacing;
        }
    }
}
