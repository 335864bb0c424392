using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Content;

/// <summary>
/// The road surface and what lies flat beside it: three lanes one unit apart (lane centres at
/// -1, 0, +1, the track manager's default lane spacing), edge lines, dashed lane lines, kerbs,
/// sidewalks and the ground out to where the fog takes over.
/// </summary>
public static class RoadBuilder
{
    public const float k_RoadHalfWidth = 1.55f;
    public const float k_KerbWidth = 0.2f;
    public const float k_KerbHeight = 0.12f;
    public const float k_SidewalkOuter = 3.4f;
    public const float k_GroundOuter = 34f;

    /// <summary>
    /// The world bends with distance on screen, per vertex, so long flat pieces are cut this
    /// short along the road to bend smoothly instead of folding at their ends.
    /// </summary>
    public const float k_Step = 2f;

    /// <summary>How far the apron reaches back behind the entry, and how far below the surface it lies.</summary>
    public const float k_ApronLength = 6f;
    public const float k_ApronDrop = 0.03f;

    private const float k_MarkingLift = 0.015f;
    private const float k_LaneLineX = 0.5f;
    private const float k_DashLength = 1.2f;
    private const float k_DashPeriod = 2.5f;
    private const float k_MarkingHalfWidth = 0.035f;
    private const float k_EdgeLineX = 1.42f;

    public static void Build(MeshBuilder mesh, SegmentPath path, ThemeStyle style)
    {
        float length = path.length;
        List<Matrix4x4> frames = path.Frames(0f, length, k_Step);
        const float hw = k_RoadHalfWidth;
        const float kerbOuter = k_RoadHalfWidth + k_KerbWidth;
        const float kh = k_KerbHeight;

        mesh.AddSweep(frames, stackalloc Vector2[] { new(-hw, 0f), new(hw, 0f) }, style.asphalt);

        foreach (float x in stackalloc float[] { -k_EdgeLineX, k_EdgeLineX })
            mesh.AddSweep(frames, Strip(x, k_MarkingHalfWidth, k_MarkingLift), style.laneMarking);

        // Dashes are centred in each 2.5-unit period so a segment's ends fall in gaps.
        float first = (k_DashPeriod - k_DashLength) * 0.5f;
        for (float s = first; s + k_DashLength <= length; s += k_DashPeriod)
        {
            List<Matrix4x4> dash = path.Frames(s, s + k_DashLength, k_DashLength);
            mesh.AddSweep(dash, Strip(-k_LaneLineX, k_MarkingHalfWidth, k_MarkingLift), style.laneMarking);
            mesh.AddSweep(dash, Strip(k_LaneLineX, k_MarkingHalfWidth, k_MarkingLift), style.laneMarking);
        }

        // Kerbs: the face toward the road and the top.
        mesh.AddSweep(frames, stackalloc Vector2[] { new(hw, 0f), new(hw, kh), new(kerbOuter, kh) }, style.kerb);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-kerbOuter, kh), new(-hw, kh), new(-hw, 0f) }, style.kerb);

        // Sidewalks, with their outer face down to the ground.
        mesh.AddSweep(frames, stackalloc Vector2[] { new(kerbOuter, kh), new(k_SidewalkOuter, kh), new(k_SidewalkOuter, 0f) }, style.sidewalk);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-k_SidewalkOuter, 0f), new(-k_SidewalkOuter, kh), new(-kerbOuter, kh) }, style.sidewalk);

        // Ground in a few strips so it also bends smoothly across the road.
        mesh.AddSweep(frames, stackalloc Vector2[] { new(k_SidewalkOuter, 0f), new(9f, 0f), new(18f, 0f) }, style.ground);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(18f, 0f), new(k_GroundOuter, 0f) }, style.farGround);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-18f, 0f), new(-9f, 0f), new(-k_SidewalkOuter, 0f) }, style.ground);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-k_GroundOuter, 0f), new(-18f, 0f) }, style.farGround);

        AddApron(mesh, style);
    }

    /// <summary>
    /// The road's cross-section continued straight back behind the entry, a little below the
    /// surface. The segment before hides it; once that segment is recycled (its start 30
    /// units behind the rider, so just as the rider leaves it) the camera, a few units behind the
    /// rider, looks at this strip instead of into the gap.
    /// </summary>
    private static void AddApron(MeshBuilder mesh, ThemeStyle style)
    {
        var frames = new List<Matrix4x4>();
        for (float z = -k_ApronLength; z <= 0.001f; z += k_Step)
            frames.Add(Matrix4x4.CreateTranslation(0f, -k_ApronDrop, z));

        const float kerbOuter = k_RoadHalfWidth + k_KerbWidth;
        const float kh = k_KerbHeight;
        const float hw = k_RoadHalfWidth;
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-hw, 0f), new(hw, 0f) }, style.asphalt);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(hw, 0f), new(hw, kh), new(kerbOuter, kh) }, style.kerb);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-kerbOuter, kh), new(-hw, kh), new(-hw, 0f) }, style.kerb);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(kerbOuter, kh), new(k_SidewalkOuter, kh), new(k_SidewalkOuter, 0f) }, style.sidewalk);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-k_SidewalkOuter, 0f), new(-k_SidewalkOuter, kh), new(-kerbOuter, kh) }, style.sidewalk);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(k_SidewalkOuter, 0f), new(18f, 0f) }, style.ground);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-18f, 0f), new(-k_SidewalkOuter, 0f) }, style.ground);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(18f, 0f), new(k_GroundOuter, 0f) }, style.farGround);
        mesh.AddSweep(frames, stackalloc Vector2[] { new(-k_GroundOuter, 0f), new(-18f, 0f) }, style.farGround);

        // The step up to the entry, facing back, so no sliver of sky shows between the two.
        (float from, float to, float top, Color color)[] bands =
        {
            (-k_GroundOuter, -18f, 0f, style.farGround), (-18f, -k_SidewalkOuter, 0f, style.ground), (-k_SidewalkOuter, -kerbOuter, kh, style.sidewalk),
            (-kerbOuter, -k_RoadHalfWidth, kh, style.kerb), (-k_RoadHalfWidth, k_RoadHalfWidth, 0f, style.asphalt), (k_RoadHalfWidth, kerbOuter, kh, style.kerb),
            (kerbOuter, k_SidewalkOuter, kh, style.sidewalk), (k_SidewalkOuter, 18f, 0f, style.ground), (18f, k_GroundOuter, 0f, style.farGround),
        };
        foreach ((float from, float to, float top, Color color) in bands)
            mesh.AddQuad(new Vector3(from, top - k_ApronDrop, 0f), new Vector3(from, top, 0f), new Vector3(to, top, 0f), new Vector3(to, top - k_ApronDrop, 0f), color);
    }

    /// <summary>A warm pool of lamplight on the road, just above the surface.</summary>
    public static void AddLightPool(MeshBuilder mesh, SegmentPath path, float s, float side, ThemeStyle style)
    {
        mesh.Push(path.FrameAt(s));
        mesh.AddDisc(new Vector3(side, k_MarkingLift * 0.5f, 0f), 0.95f, 10, style.lampPool);
        mesh.Pop();
    }

    private static Vector2[] Strip(float centre, float halfWidth, float lift) =>
        new[] { new Vector2(centre - halfWidth, lift), new Vector2(centre + halfWidth, lift) };
}
