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
    private const float MinPitchScale = 0.25f;
    private const float MaxPitchScale = 4f;

    /// <summary>Short enough to keep a drum's attack, long enough that a full-scale cut cannot click.</summary>
    public const float DefaultRampTime = 0.005f;
    private const float MinRampTime = 0.001f;
    private const float MaxRampTime = 2f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice = -1;
    private bool _paused;
    private float _delay = -1f;
    private int _delaySetFrame;
    private float _minDistance = 1f;
    private float _maxDistance = 50f;
    private float _pan;
    private float _rampTime = DefaultRampTime;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            StopMainVoice();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0..3; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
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
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>From this distance on a spatial source is silent; it fades out over the last fifth before it.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(0.02f, value) : 50f;
    }

    /// <summary>
    /// Where a spatial source is heard from: this transform's position instead of the source's
    /// own (a sound of a body that an animation moves about while the source stays put); null
    /// for the source's own.
    /// </summary>
    public Transform? Emitter { get; set; }

    /// <summary>Left (-1) to right (+1) for a plain source; a spatial source adds its own side to it.</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>
    /// Seconds over which a start, a stop and every change of level are smoothed, so none of them
    /// clicks. A few milliseconds by default; music uses longer ramps to cross-fade.
    /// </summary>
    public float RampTime
    {
        get => _rampTime;
        set => _rampTime = float.IsFinite(value) ? Math.Clamp(value, MinRampTime, MaxRampTime) : DefaultRampTime;
    }

    /// <summary>True while the source's own clip plays (not while waiting on a delay, paused, or after it ended).</summary>
    public bool IsPlaying => OwnsVoice && !AudioMixer.Main.Voice(_voice).Ended && !_paused;

    /// <summary>True while any one-shot of this source still sounds.</summary>
    public bool IsPlayingOneShots => AudioMixer.Main.HasOneShots(this);

    /// <summary>Position of the own clip in seconds; setting it while playing jumps there.</summary>
    public float Time
    {
        get => OwnsVoice && !AudioMixer.Main.Voice(_voice).Ended ? (float)AudioMixer.Main.Voice(_voice).Time : 0f;
        set
        {
            if (OwnsVoice && !AudioMixer.Main.Voice(_voice).Ended)
                AudioMixer.Main.Seek(_voice, value);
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
        _delay = -1f;
        if (!CanPlay(_clip, "Play"))
            return;
        _paused = false;
        _voice = AudioMixer.Main.StartVoice(this, _clip!, oneShot: false, 1f, OwnsVoice ? _voice : -1);
    }

    /// <summary>
    /// Plays the looping clip from a point picked at random, so several copies of one loop never
    /// sound in phase. The point comes from the mixer's own generator: the game's sequence of
    /// random numbers (and so the road a seed gives) does not depend on what is heard.
    /// </summary>
    public void PlayFromRandomPoint()
    {
        _delay = -1f;
        if (!CanPlay(_clip, "PlayFromRandomPoint"))
            return;
        _paused = false;
        _voice = AudioMixer.Main.StartVoice(this, _clip!, oneShot: false, 1f, OwnsVoice ? _voice : -1);
        if (_voice >= 0)
            AudioMixer.Main.Seek(_voice, AudioMixer.Main.NextRandom() * _clip!.LengthExact);
    }

    /// <summary>Plays the clip after <paramref name="delay"/> seconds of game time (a paused game holds the delay).</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(_clip, "PlayDelayed"))
            return;
        if (!(delay > 0f))
        {
            Play();
            return;
        }

        StopMainVoice();
        _delay = delay;
        _delaySetFrame = Timing.Time.FrameCount;
        AudioSystem.EnsureRegistered();
        AudioSystem.Instance!.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f, 0f);

    /// <summary>
    /// Plays <paramref name="clip"/> once at volume × <paramref name="volumeScale"/>, at the
    /// source's pitch × <paramref name="pitchScale"/> (0.25..4) and moved <paramref name="pan"/>
    /// (−1..1) from the source's own place: one play of a sound that varies from play to play.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitchScale, float pan)
    {
        if (!CanPlay(clip, "PlayOneShot"))
            return;
        int slot = AudioMixer.Main.StartVoice(this, clip!, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
        if (slot < 0)
            return;
        ref MixerVoice voice = ref AudioMixer.Main.Voice(slot);
        voice.PitchScale = float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, MinPitchScale, MaxPitchScale) : 1f;
        voice.Pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
    }

    /// <summary>Stops the clip, every one-shot, and a pending delayed start.</summary>
    public void Stop()
    {
        _delay = -1f;
        _paused = false;
        StopMainVoice();
        AudioMixer.Main.FreeVoicesOf(this, oneShotsOnly: true);
    }

    /// <summary>Holds the clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (IsPlaying)
            _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>True when the clip does not move this frame: paused here or by the global audio pause.</summary>
    internal bool IsHeld => _paused || (Timing.Time.AudioPaused && !IgnoreListenerPause);

    internal float EffectivePitch => _pitch;

    /// <summary>Where a spatial source is heard from now.</summary>
    internal System.Numerics.Vector3 HeardFrom => Emitter is { } emitter ? emitter.Position : Transform.Position;

    /// <summary>
    /// The slot in <see cref="_voice"/> still carries this source's clip. A plain copy of a playing
    /// source inherits the number but not the voice, and a freed slot may have gone to another source.
    /// </summary>
    private bool OwnsVoice
    {
        get
        {
            if (_voice < 0)
                return false;
            ref MixerVoice v = ref AudioMixer.Main.Voice(_voice);
            return v.InUse && !v.OneShot && ReferenceEquals(v.Owner, this);
        }
    }

    internal bool HasPendingDelay => _delay >= 0f;

    /// <summary>Counts the delay down; a delay set this frame starts counting next frame.</summary>
    internal void TickDelay(float gameDeltaTime)
    {
        if (_delay < 0f || _delaySetFrame == Timing.Time.FrameCount)
            return;
        _delay -= gameDeltaTime;
        if (_delay > 0f)
            return;
        _delay = -1f;
        Play();
    }

    protected internal override void Awake()
    {
        AudioSystem.EnsureRegistered();

        // A copy made while a delayed start was pending keeps it.
        if (_delay >= 0f)
            AudioSystem.Instance!.Track(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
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
            AudioMixer.Main.FreeVoice(_voice);
        _voice = -1;
        _paused = false;
    }
}
