/*
 * Stores timed keys for one transform property, samples them at any time and writes the result to
 * a target. SetKey fills two parallel lists in time order, Evaluate searches them, and Apply uses
 * Property to choose the blend and the member to set. Times outside the keys hold the nearest end
 * value, so looping is left to the caller.
 */
using System.Numerics;

namespace KelvoChase.Engine.Animation;

/// <summary>Keyframes of one transform property of one object, linearly interpolated (rotations slerped).</summary>
public sealed class TransformCurve
{
    /// <summary>
    /// Entry i here pairs with entry i of _values, so both lists must change together; times stay
    /// ascending and unique, as the binary searches need.
    /// </summary>
    private readonly List<float> _times = new();
    private readonly List<Vector4> _values = new();

    internal TransformCurve(string path, TransformProperty property)
    {
        Path = path;
        Property = property;
    }

    /// <summary>"/"-separated names from the animated object down; empty for the object itself.</summary>
    public string Path { get; }

    public TransformProperty Property { get; }

    public int KeyCount => _times.Count;

    /// <summary>Adds or replaces the key at <paramref name="time"/>, keeping keys in time order.</summary>
    internal void SetKey(float time, Vector4 value)
    {
        int index = _times.BinarySearch(time);
        if (index >= 0)
        {
            _values[index] = value;
            return;
        }

        // A missed search returns the complement of the first later key's index, or of the count
        // when none is later, so inserting there keeps the order.
        index = ~index;
        _times.Insert(index, time);
        _values.Insert(index, value);
    }

    internal void Apply(Scene.Transform target, float time)
    {
        // Without this check, the zero vector Evaluate returns for no keys would overwrite the
        // target, collapsing its scale for instance.
        if (_times.Count == 0)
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

    /// <summary>
    /// Property is not consulted here: pass true for rotation keys, or their quaternions are
    /// blended component by component.
    /// </summary>
    public Vector4 Evaluate(float time, bool rotation)
    {
        int count = _times.Count;
        if (count == 0)
            return Vector4.Zero;
        if (time <= _times[0])
            return _values[0];
        if (time >= _times[count - 1])
            return _values[count - 1];
        int index = _times.BinarySearch(time);
        if (index >= 0)
            return _values[index];
        // The end checks above leave a key on both sides. With keys at 0, 1 and 3, time 1.5 gives
        // upper 2, lower 1 and t = 0.5 / 2 = 0.25.
        int upper = ~index;
        int lower = upper - 1;
        float t = (time - _times[lower]) / (_times[upper] - _times[lower]);
        Vector4 a = _values[lower];
        Vector4 b = _values[upper];
        if (!rotation)
            return Vector4.Lerp(a, b, t);
        Quaternion q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
