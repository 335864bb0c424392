using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Animation;

/// <summary>
/// A plain clip player without a state machine: plays one of its clips by name, looping as the
/// clip says, and its default clip whenever it is enabled if <see cref="PlayAutomatically"/>.
/// A non-looping clip stops on its last pose.
/// </summary>
public sealed class SimpleAnimation : Component, IAnimated
{
    private Playback? _playback;

    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip <see cref="Play()"/> plays; the first clip when not set.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;

    public bool IsPlaying => P.Playing;

    public AnimationClip? CurrentClip => P.Playing ? P.Player.Clip : null;

    /// <summary>Seconds into the current clip, wrapped for a loop.</summary>
    public float Time => P.Player.ClipTime;

    /// <summary>Plays the default clip from its start.</summary>
    public void Play()
    {
        AnimationClip? clip = DefaultClip ?? (Clips.Count > 0 ? Clips[0] : null);
        if (clip is null)
        {
            Log.Warning($"{Name} has no clip to play.", SceneObject);
            return;
        }

        Start(clip);
    }

    /// <summary>Plays the clip named <paramref name="clipName"/> from its start; false when there is none.</summary>
    public bool Play(string clipName)
    {
        AnimationClip? clip = null;
        for (int i = 0; i < Clips.Count && clip is null; i++)
        {
            if (Clips[i].Name == clipName)
                clip = Clips[i];
        }

        if (clip is null && DefaultClip?.Name == clipName)
            clip = DefaultClip;
        if (clip is null)
        {
            Log.Warning($"{Name} has no clip called {clipName}.", SceneObject);
            return false;
        }

        Start(clip);
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => P.Playing = false;

    void IAnimated.Advance(float deltaTime, bool pose)
    {
        if (!P.Playing || IsDestroyed)
            return;
        AnimationClip? clip = P.Player.Clip;
        P.Player.Advance(Math.Max(0f, Speed) * deltaTime, SceneObject, P.WarnedEvents);
        if (!P.Playing || IsDestroyed || !ReferenceEquals(clip, P.Player.Clip))
            return;
        if (pose)
            P.Player.ApplyPose(SceneObject);
        if (P.Player.Finished)
            P.Playing = false;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && (DefaultClip is not null || Clips.Count > 0))
            Play();
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Remove(this);
        P.Playing = false;
    }

    /// <summary>Playback state, made on first use; a plain copy of the object gets its own instead of the original's.</summary>
    private Playback P => _playback is { } p && ReferenceEquals(p.Owner, this) ? p : _playback = Playback.For(this);

    /// <summary>Gives the playback back for another player of the same clip: obstacles come and go all run long, each with one.</summary>
    protected internal override void OnDestroy()
    {
        if (_playback is { } playback && ReferenceEquals(playback.Owner, this))
        {
            SparesOf(FirstClip).Push(playback);
            playback.Owner = null;
        }

        _playback = null;
    }

    /// <summary>
    /// A copy made ahead for a pool leaves a playback with its clips bound, for its first time
    /// out: an obstacle's first reaction then makes nothing in the middle of a run.
    /// </summary>
    internal override void PrepareForPool()
    {
        var playback = new Playback();
        for (int i = 0; i < Clips.Count; i++)
            playback.Player.Prepare(Clips[i]);
        if (DefaultClip is { } clip)
            playback.Player.Prepare(clip);
        SparesOf(FirstClip).Push(playback);
    }

    /// <summary>What tells players apart: those of the same first clip (copies of one template) bind the same clips.</summary>
    private AnimationClip? FirstClip => DefaultClip ?? (Clips.Count > 0 ? Clips[0] : null);

    /// <summary>Playbacks given back, by the first clip of their player.</summary>
    private static Stack<Playback> SparesOf(AnimationClip? clip) => SparesByKind<AnimationClip, Playback>.Current.Of(clip);

    private void Start(AnimationClip clip)
    {
        P.Player.Start(clip);
        P.Playing = true;
        if (Hosting.EngineInstance.Current.Presents)
            P.Player.ApplyPose(SceneObject);
    }

    private sealed class Playback
    {
        public SimpleAnimation? Owner;
        public readonly ClipPlayer Player = new();
        public readonly HashSet<string> WarnedEvents = new();
        public bool Playing;

        /// <summary>A playback as new for <paramref name="owner"/>: one given back for its clip, emptied, or a new one.</summary>
        public static Playback For(SimpleAnimation owner)
        {
            Stack<Playback> spares = SparesOf(owner.FirstClip);
            Playback playback = spares.Count > 0 ? spares.Pop() : new Playback();
            playback.Owner = owner;
            playback.Player.Start(null);
            playback.WarnedEvents.Clear();
            playback.Playing = false;
            return playback;
        }
    }
}
