using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// Plays clips through <see cref="AudioMixer.Main"/>. The source's own clip is one voice
/// (<see cref="Play"/>); each <see cref="PlayOneShot"/> takes a voice of its own that follows the
/// source's volume, pitch and output but not its loop flag. Positions advance with real frame time,
/// as the mixer plays, and stand still while the global audio pause holds (unless
/// <see cref="IgnoreListenerPause"/>) or the source is paused.
/// </summary>
public sealed class AudioSource : Component
{
    private const float MaxPitch = 3f;

    /// <summary>Short enough to keep a drum's attack, long enough that a full-scale cut cannot click.</summary>
    public const float DefaultRampTime = 0.005f;
    private const float MinRampTime = 0.001f;
    private const float MaxRampTime = 2f;

    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private int m_Voice = -1;
    private bool m_Paused;
    private float m_Delay = -1f;
    private int m_DelaySetFrame;
    private float m_MinDistance = 1f;
    private float m_MaxDistance = 50f;
    private float m_Pan;
    private float m_RampTime = DefaultRampTime;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
                return;
            StopMainVoice();
            m_Clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0..3; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it: time goes on.</summary>
    public bool Mute { get; set; }

    /// <summary>Where the source is mixed; null means the mixer's Master group.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Plays the clip each time the component becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Keeps playing through the global audio pause (pause-menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>
    /// A sound of the world: heard from the <see cref="AudioListener"/>, quieter with distance
    /// (full up to <see cref="MinDistance"/>, silent from <see cref="MaxDistance"/>) and panned
    /// to the side it is on. Without a listener it plays as a plain sound.
    /// </summary>
    public bool Spatial { get; set; }

    /// <summary>Up to this distance a spatial source is heard at full volume; beyond it the level falls as 1/distance.</summary>
    public float MinDistance
    {
        get => m_MinDistance;
        set => m_MinDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>From this distance on a spatial source is silent; it fades out over the last fifth before it.</summary>
    public float MaxDistance
    {
        get => m_MaxDistance;
        set => m_MaxDistance = float.IsFinite(value) ? Math.Max(0.02f, value) : 50f;
    }

    /// <summary>Left (-1) to right (+1) for a plain source; a spatial source adds its own side to it.</summary>
    public float PanStereo
    {
        get => m_Pan;
        set => m_Pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// Seconds over which a start, a stop and every change of level are smoothed, so none of them
    /// clicks. A few milliseconds by default; music uses longer ramps to cross-fade.
    /// </summary>
    public float RampTime
    {
        get => m_RampTime;
        set => m_RampTime = float.IsFinite(value) ? Math.Clamp(value, MinRampTime, MaxRampTime) : DefaultRampTime;
    }

    /// <summary>True while the source's own clip plays (not while waiting on a delay, paused, or after it ended).</summary>
    public bool IsPlaying => OwnsVoice && !AudioMixer.Main.Voice(m_Voice).Ended && !m_Paused;

    /// <summary>True while any one-shot of this source still sounds.</summary>
    public bool IsPlayingOneShots => AudioMixer.Main.HasOneShots(this);

    /// <summary>Position of the own clip in seconds; setting it while playing jumps there.</summary>
    public float Time
    {
        get => OwnsVoice && !AudioMixer.Main.Voice(m_Voice).Ended ? (float)AudioMixer.Main.Voice(m_Voice).Time : 0f;
        set
        {
            if (OwnsVoice && !AudioMixer.Main.Voice(m_Voice).Ended)
                AudioMixer.Main.Seek(m_Voice, value);
        }
    }

    /// <summary>Routes the source to the first group named <paramref name="groupName"/>; false (and a warning) when there is none.</summary>
    public bool SetOutputGroup(string groupName)
    {
        AudioMixerGroup? group = AudioMixer.Main.FindGroup(groupName);
        if (group is null)
        {
            Log.Warning($"Could not find the mixer group {groupName}.", SceneObject);
            return false;
        }

        OutputGroup = group;
        return true;
    }

    /// <summary>Plays the clip from its start (restarting it if it plays).</summary>
    public void Play()
    {
        m_Delay = -1f;
        if (!CanPlay(m_Clip, "Play"))
            return;
        m_Paused = false;
        m_Voice = AudioMixer.Main.StartVoice(this, m_Clip!, oneShot: false, 1f, OwnsVoice ? m_Voice : -1);
    }

    /// <summary>
    /// Plays the looping clip from a point picked at random, so several copies of one loop never
    /// sound in phase. The point comes from the mixer's own generator: the game's sequence of
    /// random numbers (and so the road a seed gives) does not depend on what is heard.
    /// </summary>
    public void PlayFromRandomPoint()
    {
        m_Delay = -1f;
        if (!CanPlay(m_Clip, "PlayFromRandomPoint"))
            return;
        m_Paused = false;
        m_Voice = AudioMixer.Main.StartVoice(this, m_Clip!, oneShot: false, 1f, OwnsVoice ? m_Voice : -1);
        if (m_Voice >= 0)
            AudioMixer.Main.Seek(m_Voice, AudioMixer.Main.NextRandom() * m_Clip!.LengthExact);
    }

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of game time (a paused game holds the delay).</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(m_Clip, "PlayDelayed"))
            return;
        if (!(delay > 0f))
        {
            Play();
            return;
        }

        StopMainVoice();
        m_Delay = delay;
        m_DelaySetFrame = Timing.Time.FrameCount;
        AudioSystem.EnsureRegistered();
        AudioSystem.Instance!.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot"))
            return;
        AudioMixer.Main.StartVoice(this, clip!, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    /// <summary>Stops the clip, every one-shot, and a pending delayed start.</summary>
    public void Stop()
    {
        m_Delay = -1f;
        m_Paused = false;
        StopMainVoice();
        AudioMixer.Main.FreeVoicesOf(this, oneShotsOnly: true);
    }

    /// <summary>Holds the clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
            m_Paused = true;
    }

    public void UnPause() => m_Paused = false;

    /// <summary>True when the clip does not move this frame: paused here or by the global audio pause.</summary>
    internal bool IsHeld => m_Paused || (Timing.Time.AudioPaused && !IgnoreListenerPause);

    internal float EffectivePitch => m_Pitch;

    /// <summary>
    /// The slot in <see cref="m_Voice"/> still carries this source's clip. A plain copy of a playing
    /// source inherits the number but not the voice, and a freed slot may have gone to another source.
    /// </summary>
    private bool OwnsVoice
    {
        get
        {
            if (m_Voice < 0)
                return false;
            ref MixerVoice v = ref AudioMixer.Main.Voice(m_Voice);
            return v.InUse && !v.OneShot && ReferenceEquals(v.Owner, this);
        }
    }

    internal bool HasPendingDelay => m_Delay >= 0f;

    /// <summary>Counts the delay down; a delay set this frame starts counting next frame.</summary>
    internal void TickDelay(float gameDeltaTime)
    {
        if (m_Delay < 0f || m_DelaySetFrame == Timing.Time.FrameCount)
            return;
        m_Delay -= gameDeltaTime;
        if (m_Delay > 0f)
            return;
        m_Delay = -1f;
        Play();
    }

    protected internal override void Awake()
    {
        AudioSystem.EnsureRegistered();

        // A copy made while a delayed start was pending keeps it.
        if (m_Delay >= 0f)
            AudioSystem.Instance!.Track(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && m_Clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private bool CanPlay(AudioClip? clip, string what)
    {
        // Not IsActiveAndEnabled: a sibling's OnEnable may play this source before its own OnEnable has run.
        if (IsDestroyed || !Enabled || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{what} on a disabled audio source is ignored.", IsDestroyed ? null : SceneObject);
            return false;
        }

        return clip is not null;
    }

    private void StopMainVoice()
    {
        if (OwnsVoice)
            AudioMixer.Main.FreeVoice(m_Voice);
        m_Voice = -1;
        m_Paused = false;
    }
}
