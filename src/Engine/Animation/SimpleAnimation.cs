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
    private ClipPlayer m_Player = new();
    private HashSet<string> m_WarnedEvents = new();
    private bool m_Playing;

    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip <see cref="Play()"/> plays; the first clip when not set.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public float Speed { get; set; } = 1f;

    public bool IsPlaying => m_Playing;

    public AnimationClip? CurrentClip => m_Playing ? m_Player.Clip : null;

    /// <summary>Seconds into the current clip, wrapped for a loop.</summary>
    public float Time => m_Player.ClipTime;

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
        AnimationClip? clip = Clips.Find(c => c.Name == clipName);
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
    public void Stop() => m_Playing = false;

    void IAnimated.Advance(float deltaTime)
    {
        if (!m_Playing || IsDestroyed)
            return;
        AnimationClip? clip = m_Player.Clip;
        m_Player.Advance(Math.Max(0f, Speed) * deltaTime, SceneObject, m_WarnedEvents);
        if (!m_Playing || IsDestroyed || !ReferenceEquals(clip, m_Player.Clip))
            return;
        m_Player.ApplyPose(SceneObject);
        if (m_Player.Finished)
            m_Playing = false;
    }

    protected internal override void Awake()
    {
        m_Player = new ClipPlayer();
        m_WarnedEvents = new HashSet<string>();
        m_Playing = false;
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
        m_Playing = false;
    }

    private void Start(AnimationClip clip)
    {
        m_Player.Start(clip);
        m_Playing = true;
        m_Player.ApplyPose(SceneObject);
    }
}
