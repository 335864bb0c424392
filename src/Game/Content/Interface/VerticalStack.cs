using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Lays its active children out one under another, <see cref="spacing"/> apart, top first;
/// <see cref="centred"/> centres the column on its middle instead, so one line alone sits there.
/// </summary>
public sealed class VerticalStack : Component
{
    public float spacing = 60f;
    public bool centred;

    protected override void Update()
    {
        float y = centred ? (ActiveChildren() - 1) * spacing * 0.5f : 0f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!IsLaidOut(child))
                continue;
            if (child.GetComponent<RectTransform>() is { } rect)
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= spacing;
        }
    }

    private int ActiveChildren()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (IsLaidOut(Transform.GetChild(i).SceneObject))
                count++;
        }

        return count;
    }

    private static bool IsLaidOut(SceneObject child) => child.ActiveSelf && !child.IsBeingDestroyed;
}
