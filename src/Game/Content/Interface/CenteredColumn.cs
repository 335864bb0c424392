using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>Stacks its active children, each <see cref="lineHeight"/> tall, centred on its middle: one line alone sits in the middle.</summary>
public sealed class CenteredColumn : Component
{
    public float lineHeight = 36f;

    protected override void Update()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.ActiveSelf)
                count++;
        }

        float y = (count - 1) * lineHeight * 0.5f;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= lineHeight;
        }
    }
}
