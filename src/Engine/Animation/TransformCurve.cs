using System.Numerics;

namespace KelvoChase.Engine.Animation;

/// <summary>Keyframes of one transform property of one object, linearly interpolated (rotations slerped).</summary>
public sealed class TransformCurve
{
    private readonly List<float> m_Times = new();
    private readonly List<Vector4> m_Values = new();

    internal TransformCurve(string path, TransformProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>"/"-separated names from the animated object down; empty for the object itself.</summary>
    public string Path { get; }

    public TransformProperty Property { get; }

    public int KeyCount => m_Times.Count;

    /// <summary>Adds or replaces the key at <paramref name="time"/>, keeping keys in time order.</summary>
    internal void SetKey(float time, Vector4 value)
    {
        int index = m_Times.BinarySearch(time);
        if (index >= 0)
        {
            m_Values[index] = value;
            return;
        }

        index = ~index;
        m_Times.Insert(index, time);
        m_Values.Insert(index, value);
    }

    internal void Apply(Scene.Transform target, float time)
    {
        if (m_Times.Count == 0)
            return;
        switch (Property)
        {
            case TransformProperty.LocalPosition:
                target.LocalPosition = AsVector3(Evaluate(time, rotation: false));
                break;
            case TransformProperty.LocalScale:
                target.LocalScale = AsVector3(Evaluate(time, rotation: false));
                break;
            default:
                Vector4 q = Evaluate(time, rotation: true);
                target.LocalRotation = new Quaternion(q.X, q.Y, q.Z, q.W);
                break;
        }
    }

    public Vector4 Evaluate(float time, bool rotation)
    {
        int count = m_Times.Count;
        if (count == 0)
            return Vector4.Zero;
        if (time <= m_Times[0])
            return m_Values[0];
        if (time >= m_Times[count - 1])
            return m_Values[count - 1];
        int index = m_Times.BinarySearch(time);
        if (index >= 0)
            return m_Values[index];
        int upper = ~index;
        int lower = upper - 1;
        float t = (time - m_Times[lower]) / (m_Times[upper] - m_Times[lower]);
        Vector4 a = m_Values[lower];
        Vector4 b = m_Values[upper];
        if (!rotation)
            return Vector4.Lerp(a, b, t);
        Quaternion q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
