using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Content;

/// <summary>
/// The centre line of a segment in its own space: it starts at the origin heading +z, turns
/// evenly by <c>turn</c> degrees (an arc) and rises in a smooth hump of <c>rise</c> units that
/// is back down at the exit, so any segment meets any other level and on the centre line.
/// </summary>
public sealed class SegmentPath
{
    private readonly float m_Length;
    private readonly float m_TurnRadians;
    private readonly float m_Rise;

    public SegmentPath(float length, float turnDegrees, float rise)
    {
        m_Length = length;
        m_TurnRadians = turnDegrees * MathUtil.Deg2Rad;
        m_Rise = rise;
    }

    public float length => m_Length;

    public bool isStraightAndFlat => m_TurnRadians == 0f && m_Rise == 0f;

    /// <summary>Point of the centre line at distance <paramref name="s"/> from the entry.</summary>
    public Vector3 PositionAt(float s)
    {
        float a = HeadingAt(s);
        float x, z;
        if (MathF.Abs(m_TurnRadians) < 1e-6f)
        {
            x = 0f;
            z = s;
        }
        else
        {
            float radius = m_Length / m_TurnRadians;
            x = radius * (1f - MathF.Cos(a));
            z = radius * MathF.Sin(a);
        }

        return new Vector3(x, HeightAt(s), z);
    }

    /// <summary>The rider's orientation at <paramref name="s"/>: along the road, pitched with the slope, right axis level.</summary>
    public Quaternion RotationAt(float s)
    {
        float a = HeadingAt(s);
        var tangent = new Vector3(MathF.Sin(a), SlopeAt(s), MathF.Cos(a));
        return MathUtil.LookRotation(tangent, Vector3.UnitY);
    }

    /// <summary>Heading only, for things that stand upright beside the road.</summary>
    public Quaternion LevelRotationAt(float s) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingAt(s));

    /// <summary>A frame (local to segment space) at <paramref name="s"/>, pitched like the road.</summary>
    public Matrix4x4 FrameAt(float s) =>
        Matrix4x4.CreateFromQuaternion(RotationAt(s)) * Matrix4x4.CreateTranslation(PositionAt(s));

    /// <summary>A level frame at <paramref name="s"/>, shifted <paramref name="side"/> units along the road's right.</summary>
    public Matrix4x4 LevelFrameAt(float s, float side = 0f)
    {
        Quaternion q = LevelRotationAt(s);
        Vector3 p = PositionAt(s) + Vector3.Transform(new Vector3(side, 0f, 0f), q);
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>Frames from <paramref name="from"/> to <paramref name="to"/> no further apart than <paramref name="step"/>.</summary>
    public List<Matrix4x4> Frames(float from, float to, float step)
    {
        int count = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        var frames = new List<Matrix4x4>(count + 1);
        for (int i = 0; i <= count; i++)
            frames.Add(FrameAt(from + (to - from) * i / count));
        return frames;
    }

    private float HeadingAt(float s) => m_TurnRadians * s / m_Length;

    private float HeightAt(float s) => m_Rise * 0.5f * (1f - MathF.Cos(MathF.Tau * s / m_Length));

    private float SlopeAt(float s) => m_Rise * MathF.PI / m_Length * MathF.Sin(MathF.Tau * s / m_Length);
}
