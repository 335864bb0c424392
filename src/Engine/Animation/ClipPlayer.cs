using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// Plays one clip on one object: keeps the unwrapped playback time, fires the events crossed by
/// each advance (once per pass, also across loop wraps), and writes the pose. Shared by the
/// state-machine animator and the simple clip player.
/// </summary>
internal sealed class ClipPlayer
{
    /// <summary>A frame that spans more loops than this (a stall) fires the events of the last few only.</summary>
    private const int MaxPassesPerAdvance = 4;

    private readonly Dictionary<AnimationClip, Binding> _bindings = new();
    private bool _atStart;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds since the clip started, not wrapped: 2.5 × length means the third pass of a loop.</summary>
    public double Time { get; private set; }

    public double NormalizedTime => Clip is null || Clip.Length <= 0f ? (Clip is null ? 0.0 : 1.0) : Time / Clip.Length;

    /// <summary>Time within the clip: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            if (Clip is null || Clip.Length <= 0f)
                return 0f;
            if (Clip.Loop)
                return (float)(Time % Clip.Length);
            return (float)Math.Min(Time, Clip.Length);
        }
    }

    /// <summary>A non-looping clip that has reached its end.</summary>
    public bool Finished => Clip is not null && !Clip.Loop && Time >= Clip.Length;

    public void Start(AnimationClip? clip, double time = 0.0)
    {
        Clip = clip;
        Time = Math.Max(0.0, time);
        _atStart = true;
    }

    /// <summary>Finds the clip's transforms again on their next use, in the arrays already made for them.</summary>
    public void ForgetBindings()
    {
        foreach (Binding binding in _bindings.Values)
            binding.Target = null;
    }

    /// <summary>
    /// Makes the arrays for the transforms <paramref name="clip"/> drives now, so that its first
    /// play does not make them in the middle of a run. That play fills them, in place, from the
    /// children there are then.
    /// </summary>
    public void Prepare(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out Binding? binding) || binding.Parts.Length != clip.Curves.Count)
            _bindings[clip] = new Binding(new Transform?[clip.Curves.Count]);
    }

    /// <summary>Moves on by <paramref name="delta"/> seconds and fires the events passed; events at the start time fire on the first advance.</summary>
    public void Advance(double delta, SceneObject target, HashSet<string> warned)
    {
        if (Clip is null)
        {
            Time += Math.Max(0.0, delta);
            return;
        }

        double from = Time;
        double to = from + Math.Max(0.0, delta);
        bool inclusive = _atStart;
        _atStart = false;
        Time = to;
        if (Clip.Events.Count == 0)
            return;
        AnimationClip clip = Clip;
        double length = clip.Length;
        if (!clip.Loop || length <= 0.0)
        {
            FireRange(clip, 0.0, from, Math.Min(to, length), inclusive, target, warned);
            return;
        }

        long firstPass = (long)Math.Floor(from / length);
        long lastPass = (long)Math.Floor(to / length);
        if (lastPass - firstPass >= MaxPassesPerAdvance)
        {
            firstPass = lastPass - MaxPassesPerAdvance + 1;
            from = firstPass * length;
            inclusive = true;
        }

        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            if (!ReferenceEquals(Clip, clip))
                return;
            FireRange(clip, pass * length, from, to, inclusive, target, warned);
        }
    }

    public void ApplyPose(SceneObject target)
    {
        if (Clip is null || Clip.Curves.Count == 0)
            return;
        Transform?[] bindings = Bind(Clip, target);
        float t = ClipTime;
        for (int i = 0; i < bindings.Length; i++)
        {
            Transform? transform = bindings[i];
            if (transform is not null && !transform.SceneObject.IsDestroyed)
                Clip.Curves[i].Apply(transform, t);
        }
    }

    /// <summary>Fires events whose absolute time (<paramref name="offset"/> + event time) lies in (from, to], or [from, to] when inclusive.</summary>
    private void FireRange(AnimationClip clip, double offset, double from, double to, bool inclusive, SceneObject target, HashSet<string> warned)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            double t = offset + events[i].Time;
            if (t > to)
                break;
            if (t < from || (t == from && !inclusive))
                continue;
            AnimationEventDispatcher.Fire(target, events[i], warned);

            // An event handler may have switched the animation: the rest of this pass is no longer ours to fire.
            if (!ReferenceEquals(Clip, clip) || target.IsDestroyed)
                return;
        }
    }

    private Transform?[] Bind(AnimationClip clip, SceneObject target)
    {
        if (_bindings.TryGetValue(clip, out Binding? binding) && binding.Parts.Length == clip.Curves.Count)
        {
            if (ReferenceEquals(binding.Target, target))
                return binding.Parts;
        }
        else
        {
            binding = new Binding(new Transform?[clip.Curves.Count]);
            _bindings[clip] = binding;
        }

        // Found again, in the same array, for a player another object has taken over (a reused runtime).
        binding.Target = target;
        Transform?[] parts = binding.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            string path = clip.Curves[i].Path;
            parts[i] = path.Length == 0 ? target.Transform : target.Find(path)?.Transform;
        }

        return parts;
    }

    private sealed class Binding(Transform?[] parts)
    {
        public Transform?[] Parts { get; } = parts;

        public SceneObject? Target { get; set; }
    }
}
