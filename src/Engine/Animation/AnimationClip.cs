using System.Numerics;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// A named motion of a given length: transform curves for the animated object and its
/// descendants (by relative path), and events at clip times. Clips are assets shared by every
/// animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsNaN(length) || length < 0f ? 0f : length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<TransformCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition) =>
        AddKey(path, TransformProperty.LocalPosition, time, new Vector4(localPosition, 0f));

    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation) =>
        AddKey(path, TransformProperty.LocalRotation, time, new Vector4(localRotation.X, localRotation.Y, localRotation.Z, localRotation.W));

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale) =>
        AddKey(path, TransformProperty.LocalScale, time, new Vector4(localScale, 0f));

    /// <summary>Adds an event; its time is kept within the clip.</summary>
    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        AnimationEvent e = animationEvent with { Time = Math.Clamp(animationEvent.Time, 0f, Length) };
        int index = _events.FindLastIndex(x => x.Time <= e.Time) + 1;
        _events.Insert(index, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => Name;

    private AnimationClip AddKey(string path, TransformProperty property, float time, Vector4 value)
    {
        path ??= string.Empty;
        TransformCurve? curve = _curves.Find(c => c.Path == path && c.Property == property);
        if (curve is null)
        {
            curve = new TransformCurve(path, property);
            _curves.Add(curve);
        }

        curve.SetKey(Math.Clamp(time, 0f, Length), value);
        return this;
    }
}
