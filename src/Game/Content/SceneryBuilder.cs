/*
 * Lays the roadside scenery of one road segment into two mesh builders, one for solid parts and
 * one for glowing ones. Build picks the helpers for the scenery kind; they push a frame taken at a
 * distance s along the path, add shapes in its local space and pop it again. Pushes and pops must
 * stay paired on the same builder, or later shapes land in the wrong place. The random choices
 * come from one Variation handed from helper to helper, so adding, dropping or reordering a draw
 * changes what is placed after it.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Content;

/// <summary>
/// What stands beside the road, so the speed is felt: buildings with windows, trees, houses,
/// lamp posts, fences and billboards. Everything is laid on level frames of the path (upright
/// even on a rise) and sunk a little into the ground so nothing floats where the road climbs.
/// Glowing parts (lit windows, lamp heads, lit boards) go to <c>glow</c> when the theme has them.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>
    /// Leaves 0.8 of open ground beyond the sidewalk's outer edge at 3.4.
    /// </summary>
    private const float k_BuildingFront = 4.2f;
    private const float k_Sink = 1.5f;
    /// <summary>
    /// Just off the sidewalk: with posts 0.1 thick the inner face is at 3.5, clear of the edge at
    /// 3.4.
    /// </summary>
    private const float k_FenceX = 3.55f;
    /// <summary>
    /// On the sidewalk, which begins at 1.75 behind the kerb.
    /// </summary>
    private const float k_LampX = 2.0f;

    public static void Build(MeshBuilder solid, MeshBuilder glow, SegmentPath path, SceneryKind kind, ThemeStyle style, Variation v)
    {
        // A kind with no case here adds nothing.
        switch (kind)
        {
            case SceneryKind.CITY:
                foreach (float side in stackalloc float[] { -1f, 1f })
                    Buildings(solid, glow, path, side, k_BuildingFront, style, v, 1f);
                Lamps(solid, glow, path, style, v);
                // Arguments are evaluated left to right, so the place is drawn before the side,
                // and Billboard draws its colour last.
                if (v.Next() < 0.6f)
                    Billboard(solid, glow, path, v.Range(0.3f, 0.7f) * path.length, v.Next() < 0.5f ? -1f : 1f, style, v);
                break;
            case SceneryKind.PARK:
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    Fence(solid, path, side, style);
                    Trees(solid, path, side, 4.4f, 7.5f, style.treeSpacing, style, v);
                    // A scale below 1 also switches Buildings to pyramid roofs, and the front at
                    // 11 keeps the houses behind the trees, whose trunks end at 7.5.
                    Buildings(solid, glow, path, side, 11f, style, v, 0.45f);
                }

                Lamps(solid, glow, path, style, v);
                break;
            case SceneryKind.DESERT:
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    Cacti(solid, path, side, style, v);
                    Boulders(solid, path, side, style, v);
                    Mesas(solid, path, side, style, v);
                }

                TelegraphPoles(solid, path, v.Next() < 0.5f ? -1f : 1f, style);
                break;
            case SceneryKind.OPEN:
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    Fence(solid, path, side, style);
                    Trees(solid, path, side, 5f, 9f, style.treeSpacing, style, v);
                }

                Lamps(solid, glow, path, style, v);
                break;
        }
    }

    /// <summary>A row of blocks along one side; <paramref name="heightScale"/> keeps houses behind a park low.</summary>
    private static void Buildings(MeshBuilder solid, MeshBuilder glow, SegmentPath path, float side, float front, ThemeStyle style, Variation v, float heightScale)
    {
        float length = path.length;
        float s = v.Range(0.2f, 1.2f);
        while (s < length - 2f)
        {
            float width = v.Range(3f, 6f);
            // The last block is cut to end 0.3 before the segment does. With length 20 and s 16.5,
            // a drawn width of 5 becomes 3.2; at s 17.9 only 1.8 would remain, which is under 2,
            // so the row stops.
            if (s + width > length - 0.3f)
                width = length - 0.3f - s;
            if (width < 2f)
                break;
            float depth = v.Range(4f, 7f);
            // The minimum of 2.5 still fits one row of windows: Windows needs 1.5 + 0.45 to stay
            // below 2.5 - 0.5.
            float height = MathF.Max(2.5f, v.Range(style.buildingMinHeight, style.buildingMaxHeight) * heightScale);
            Color wall = v.Pick(style.buildingColors);
            float centre = s + width * 0.5f;

            // Adding half the depth keeps the road-side wall at front, however deep the block is.
            Matrix4x4 place = path.LevelFrameAt(centre, side * (front + depth * 0.5f));
            solid.Push(place);
            glow.Push(place);
            // The box reaches k_Sink below ground while its top stays at height: for height 6 it
            // is 7.5 tall, centred at 2.25, and so spans -1.5 to 6.
            solid.AddBox(new Vector3(0f, (height - k_Sink) * 0.5f, 0f), new Vector3(depth, height + k_Sink, width), wall, bottom: false);
            if (heightScale < 1f)
            {
                // A house: a pyramid roof.
                solid.Push(Matrix4x4.CreateRotationY(MathF.PI / 4f));
                // Four sides make the cone a pyramid, and the quarter-pi turn lines its edges up
                // with the walls. The radius is measured to the corners: a 5 by 5 house has a half
                // diagonal of 3.54, so 0.72 * 5 = 3.6 gives slight eaves.
                solid.AddCone(new Vector3(0f, height, 0f), MathF.Min(depth, width) * 0.72f, 1.6f, 4, style.roof, cap: false);
                solid.Pop();
            }
            else
            {
                solid.AddBox(new Vector3(0f, height + 0.15f, 0f), new Vector3(depth * 0.92f, 0.3f, width * 0.92f), style.roof, bottom: false);
            }

            // The wall toward the road is at local -x on the right side and +x on the left, hence
            // -side. The extra 0.02 holds the panes off the wall so the two surfaces don't
            // flicker.
            Windows(solid, glow, -side * (depth * 0.5f + 0.02f), width, height, style, v);
            glow.Pop();
            solid.Pop();

            s += width + v.Range(style.buildingGap.X, style.buildingGap.Y);
        }
    }

    /// <summary>Windows on the face toward the road (at local x = <paramref name="faceX"/>, facing the road).</summary>
    private static void Windows(MeshBuilder solid, MeshBuilder glow, float faceX, float width, float height, ThemeStyle style, Variation v)
    {
        const float floor = 2.2f, column = 1.3f, w = 0.35f, h = 0.45f;
        // Columns are centred on the wall: width 5 gives (int)(4.4 / 1.3) = 3, with z0 = -1.3 and
        // panes at -1.3, 0 and 1.3.
        int columns = Math.Max(1, (int)((width - 0.6f) / column));
        float z0 = -(columns - 1) * column * 0.5f;
        float facing = faceX < 0f ? -1f : 1f;
        // Rows stop while the pane's top is still 0.5 under the roof: height 6 gets rows at 1.5
        // and 3.7, as 5.9 would reach 6.35.
        for (float y = 1.5f; y + h < height - 0.5f; y += floor)
        {
            for (int c = 0; c < columns; c++)
            {
                float z = z0 + c * column;
                // With a share of zero the test short-circuits and takes no draw from v.
                bool lit = style.litWindowShare > 0f && v.Next() < style.litWindowShare;
                MeshBuilder target = lit ? glow : solid;
                Color color = lit ? style.litWindow : style.window;
                // Corners ordered so the quad faces away from the building, toward the road.
                float za = facing < 0f ? z - w : z + w;
                float zb = facing < 0f ? z + w : z - w;
                target.AddQuad(
                    new Vector3(faceX, y - h, za),
                    new Vector3(faceX, y - h, zb),
                    new Vector3(faceX, y + h, zb),
                    new Vector3(faceX, y + h, za),
                    color);
            }
        }
    }

    private static void Trees(MeshBuilder solid, SegmentPath path, float side, float near, float far, float spacing, ThemeStyle style, Variation v)
    {
        float length = path.length;
        // The step is the spacing times a random factor, so spacing must be positive or s would
        // not advance.
        for (float s = v.Range(0.5f, spacing); s < length - 0.5f; s += spacing * v.Range(0.7f, 1.3f))
        {
            float x = side * v.Range(near, far);
            float scale = v.Range(0.8f, 1.3f);
            Color leaves = v.Pick(style.leaves);
            // The scale comes first in the product, so the tree grows about its own foot and its
            // place on the path is not scaled.
            solid.Push(Matrix4x4.CreateScale(scale) * path.LevelFrameAt(s, x));
            // The open top ends at 1.2, hidden inside the crown, as the cone's base is at 0.9.
            solid.AddCylinder(new Vector3(0f, -0.3f, 0f), 0.12f, 1.5f, 6, style.trunk, caps: false);
            if (v.Next() < 0.35f)
            {
                solid.AddCone(new Vector3(0f, 0.9f, 0f), 0.85f, 2.4f, 7, leaves);
            }
            else
            {
                solid.AddSphere(new Vector3(0f, 1.9f, 0f), new Vector3(0.95f, 1.1f, 0.95f), 8, 5, leaves);
            }

            solid.Pop();
        }
    }

    private static void Fence(MeshBuilder solid, SegmentPath path, float side, ThemeStyle style)
    {
        float length = path.length;
        float x = side * k_FenceX;
        List<Matrix4x4> frames = path.Frames(0f, length, RoadBuilder.k_Step);
        // The rails are swept along the path's frames and so follow its curves and climbs, while
        // the posts below stand on level frames.
        foreach (float y in stackalloc float[] { 0.45f, 0.8f })
            solid.AddSweep(frames, Rect(x - 0.03f, y - 0.05f, x + 0.03f, y + 0.05f), style.fence);
        // Starting at half the 2.5 period keeps the spacing even across joins when the length is a
        // multiple of it: on a 10-unit segment the last post is at 8.75 and the next segment's
        // first at 11.25.
        for (float s = 1.25f; s < length; s += 2.5f)
        {
            solid.Push(path.LevelFrameAt(s, x));
            // Spans -0.4 to 0.9, from below ground to just over the upper rail's top at 0.85.
            solid.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.1f, 1.3f, 0.1f), style.fence, bottom: false);
            solid.Pop();
        }
    }

    /// <summary>Lamp posts on alternate sides, arms reaching over the outer lanes.</summary>
    private static void Lamps(MeshBuilder solid, MeshBuilder glow, SegmentPath path, ThemeStyle style, Variation v)
    {
        float length = path.length;
        float side = v.Next() < 0.5f ? -1f : 1f;
        // Starts half a spacing in, so spacing 10 on a 30-unit segment gives lamps at 5, 15 and
        // 25. The spacing must be positive for the loop to end.
        for (float s = style.lampSpacing * 0.5f; s < length; s += style.lampSpacing)
        {
            solid.Push(path.LevelFrameAt(s, side * k_LampX));
            solid.AddCylinder(new Vector3(0f, -0.2f, 0f), 0.055f, 3.4f, 6, style.lampPole, caps: false);
            // The arm runs from the pole toward the road, hence -side; the head at its end hangs
            // about 1.3 from the road's centre line.
            solid.AddBox(new Vector3(-side * 0.35f, 3.15f, 0f), new Vector3(0.75f, 0.07f, 0.07f), style.lampPole);
            solid.Pop();

            // The head may go to the other builder, which has its own frame stack, so the lamp's
            // frame is pushed again there.
            MeshBuilder headTarget = style.lampsGlow ? glow : solid;
            headTarget.Push(path.LevelFrameAt(s, side * k_LampX));
            headTarget.AddBox(new Vector3(-side * 0.7f, 3.07f, 0f), new Vector3(0.4f, 0.1f, 0.22f), style.lampHead);
            headTarget.Pop();

            if (style.lampsGlow)
                RoadBuilder.AddLightPool(solid, path, s, side * 1.05f, style);
            // Flipped after everything for this lamp is placed, since the pole, head and light
            // pool must share one side.
            side = -side;
        }
    }

    /// <summary>A board on two posts at the roadside, turned a little toward oncoming traffic.</summary>
    private static void Billboard(MeshBuilder solid, MeshBuilder glow, SegmentPath path, float s, float side, ThemeStyle style, Variation v)
    {
        // An empty palette has nothing to pick from, so the board is left out before anything is
        // pushed.
        if (style.billboardColors.Length == 0)
            return;
        Color board = v.Pick(style.billboardColors);
        // The turn is applied before the path frame, so the board rotates about its own centre, by
        // 0.35 radians or about 20 degrees.
        Matrix4x4 place = Matrix4x4.CreateRotationY(-side * 0.35f) * path.LevelFrameAt(s, side * 3.0f);
        solid.Push(place);
        solid.AddBox(new Vector3(-0.9f, 1.0f, 0.1f), new Vector3(0.1f, 3f, 0.1f), style.lampPole, bottom: false);
        solid.AddBox(new Vector3(0.9f, 1.0f, 0.1f), new Vector3(0.1f, 3f, 0.1f), style.lampPole, bottom: false);
        solid.AddBox(new Vector3(0f, 2.9f, 0.14f), new Vector3(2.6f, 1.4f, 0.1f), style.roof);
        solid.Pop();

        MeshBuilder face = style.lampsGlow ? glow : solid;
        face.Push(place);
        // The layers step toward -z, the side an approaching rider sees: the backing's front is at
        // 0.09, this face at 0.08 and the white panel from 0.07 to 0.05, so none share a plane.
        face.AddQuad(new Vector3(1.2f, 2.3f, 0.08f), new Vector3(-1.2f, 2.3f, 0.08f), new Vector3(-1.2f, 3.5f, 0.08f), new Vector3(1.2f, 3.5f, 0.08f), board);
        face.AddBox(new Vector3(0.45f, 2.9f, 0.06f), new Vector3(0.7f, 0.5f, 0.02f), Color.White, bottom: false);
        face.Pop();
    }

    /// <summary>Saguaro-like cacti: a ribbed trunk with one or two arms turned up.</summary>
    private static void Cacti(MeshBuilder solid, SegmentPath path, float side, ThemeStyle style, Variation v)
    {
        float length = path.length;
        for (float s = v.Range(1.2f, style.treeSpacing); s < length - 1.2f; s += style.treeSpacing * v.Range(0.8f, 1.6f))
        {
            float x = side * v.Range(4.2f, 9f);
            float scale = v.Range(0.8f, 1.35f);
            Color green = v.Pick(style.leaves);
            solid.Push(Matrix4x4.CreateScale(scale) * path.LevelFrameAt(s, x));
            // The trunk's open top ends at 2.4, where the sphere of the same radius centred there
            // rounds it off.
            solid.AddCylinder(new Vector3(0f, -0.4f, 0f), 0.2f, 2.8f, 7, green, caps: false);
            solid.AddSphere(new Vector3(0f, 2.4f, 0f), 0.2f, 7, 4, green);
            int arms = v.Next() < 0.6f ? 2 : 1;
            for (int a = 0; a < arms; a++)
            {
                // The first arm points along +z and the second along -z, so two arms never
                // overlap.
                float dir = a == 0 ? 1f : -1f;
                float y = v.Range(0.9f, 1.5f);
                // The arm's box begins 0.1 from the axis, inside the trunk of radius 0.2, so no
                // gap shows where they join.
                solid.AddBox(new Vector3(0f, y, dir * 0.35f), new Vector3(0.26f, 0.22f, 0.5f), green);
                solid.AddCylinder(new Vector3(0f, y, dir * 0.55f), 0.13f, v.Range(0.6f, 1f), 6, green);
            }

            solid.Pop();
        }
    }

    private static void Boulders(MeshBuilder solid, SegmentPath path, float side, ThemeStyle style, Variation v)
    {
        if (style.rockColors.Length == 0)
            return;
        float length = path.length;
        // Kept off the ends, where the next segment's apron tucks under this one.
        for (float s = v.Range(1.5f, 6f); s < length - 1.5f; s += v.Range(4f, 9f))
        {
            float x = side * v.Range(3.9f, 7f);
            var size = new Vector3(v.Range(0.5f, 1.2f), v.Range(0.35f, 0.8f), v.Range(0.5f, 1.1f));
            solid.Push(path.LevelFrameAt(s, x));
            // The centre lies at only 0.3 of the vertical size, so the lower part is buried and
            // the boulder looks settled.
            solid.AddSphere(new Vector3(0f, size.Y * 0.3f, 0f), size, 7, 4, v.Pick(style.rockColors));
            solid.Pop();
        }
    }

    /// <summary>Flat-topped red rocks far out: two or three layers, each narrower than the one below.</summary>
    private static void Mesas(MeshBuilder solid, SegmentPath path, float side, ThemeStyle style, Variation v)
    {
        // Each call places at most one mesa, and about a third of them place none.
        if (style.rockColors.Length == 0 || v.Next() < 0.35f)
            return;
        float width = v.Range(7f, 13f);
        // Keeps the whole mesa inside the segment with 0.5 to spare: length 30 and width 10 allow
        // 5.5 to 24.5. Math.Clamp throws if the minimum exceeds the maximum, so the upper bound is
        // raised to the lower one on a segment too short for the width.
        float s = Math.Clamp(v.Range(0.2f, 0.8f) * path.length, width * 0.5f + 0.5f, MathF.Max(width * 0.5f + 0.5f, path.length - width * 0.5f - 0.5f));
        float x = side * v.Range(16f, 26f);
        float depth = v.Range(5f, 9f);
        float y = -k_Sink;
        solid.Push(path.LevelFrameAt(s, x));
        int layers = v.Next() < 0.5f ? 2 : 3;
        for (int i = 0; i < layers; i++)
        {
            // The bottom layer is thickened by the part below ground, so a drawn 3 becomes 4.5 and
            // spans -1.5 to 3.
            float h = v.Range(2.5f, 5f) + (i == 0 ? k_Sink : 0f);
            // The modulo reuses colours when the palette is shorter than the number of layers.
            Color rock = style.rockColors[i % style.rockColors.Length];
            solid.AddBox(new Vector3(0f, y + h * 0.5f, 0f), new Vector3(depth, h, width), rock, bottom: false);
            // The next layer starts on top of this one, and shrinking the sizes only after the box
            // is added leaves the first layer at full width.
            y += h;
            width *= v.Range(0.6f, 0.8f);
            depth *= v.Range(0.6f, 0.85f);
        }

        solid.Pop();
    }

    /// <summary>Wooden poles with a crossbar along one side of the road, a wire sagging between them.</summary>
    private static void TelegraphPoles(MeshBuilder solid, SegmentPath path, float side, ThemeStyle style)
    {
        float length = path.length;
        const float x = 3.9f;
        for (float s = style.lampSpacing * 0.5f; s < length; s += style.lampSpacing)
        {
            solid.Push(path.LevelFrameAt(s, side * x));
            solid.AddCylinder(new Vector3(0f, -0.3f, 0f), 0.08f, 4.3f, 6, style.lampPole, caps: false);
            solid.AddBox(new Vector3(0f, 3.75f, 0f), new Vector3(0.1f, 0.1f, 1.1f), style.lampPole);
            solid.Pop();
        }

        List<Matrix4x4> frames = path.Frames(0f, length, RoadBuilder.k_Step);
        // The wire runs the full segment at the poles' distance from the road, its underside at
        // 3.78 just within the crossbars, whose tops are at 3.8.
        solid.AddSweep(frames, Rect(side * x - 0.015f, 3.78f, side * x + 0.015f, 3.81f), style.fence);
    }

    /// <summary>
    /// A sweep joins neighbouring points only, so the first corner is repeated to close the
    /// outline. Going up the left side and across the top from left to right turns the faces
    /// outward, in the same order as the road's upward-facing strips.
    /// </summary>
    private static Vector2[] Rect(float x0, float y0, float x1, float y1) =>
        new[] { new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), new Vector2(x0, y0) };
}
