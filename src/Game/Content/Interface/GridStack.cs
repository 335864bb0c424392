/*
 * Repositions the children on every update, so ones added, hidden or removed are picked up without
 * a call. A first pass counts them, because a row's width must be known before its first cell is
 * placed; a second pass assigns the positions.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>Lays its active children out in rows of <see cref="columns"/>, left to right, top row first, the rows centred.</summary>
public sealed class GridStack : Component
{
    public int columns = 4;
    public Vector2 cell = new(160f, 64f);
    public Vector2 spacing = new(16f, 14f);

    protected override void Update()
    {
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            // A child on its way out is ignored, so it holds no empty cell.
            if (child.ActiveSelf && !child.IsBeingDestroyed)
                count++;
        }

        // A column count of zero or less becomes one, which keeps the division below valid.
        int perRow = Math.Max(1, columns);
        int placed = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsBeingDestroyed || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            int row = placed / perRow;
            int column = placed % perRow;
            // The last row may be short: six children in four columns give rows of 4 and 2, 688
            // and 336 wide at the default sizes, starting at x -344 and -168.
            int inThisRow = Math.Min(perRow, count - row * perRow);
            float rowWidth = inThisRow * cell.X + (inThisRow - 1) * spacing.X;
            rect.AnchorMin = rect.AnchorMax = UiKit.TopCenter;
            rect.Pivot = UiKit.TopLeft;
            rect.SizeDelta = cell;
            rect.AnchoredPosition = new Vector2(-rowWidth * 0.5f + column * (cell.X + spacing.X), -row * (cell.Y + spacing.Y));
            placed++;
        }
    }
}
