using System.Collections;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Audio;

/// <summary>
/// Layered music that grows with the run's speed. Every stem plays all the time, started
/// together so the layers stay on the same beat; only their volumes change. A new theme comes in
/// on the playing one's next bar line. The music answers the run: it ducks under a hit, drops to
/// its bed under a stinger when the run is lost, and goes on lower and muffled under the pause.
/// One player lives from the first scene to the end of the app.
/// </summary>
public partial class MusicPlayer : Component
{
    protected const float k_FadeSpeed = 0.5f;
    protected const float k_RestartSettle = 0.05f;

    /// <summary>A hit ducks the music this far, holds it there a moment, then lets it back up.</summary>
    public const float k_HitDuckDb = -5f;
    protected const float k_HitDuckHold = 0.3f;
    protected const float k_HitDuckRelease = 1.2f;

    /// <summary>Under the pause the music goes on this much lower and through a low-pass at this cutoff, reached over a short fade.</summary>
    public const float k_PauseDb = -9f;
    public const float k_PauseLowPassHz = 900f;
    protected const float k_PauseFade = 0.35f;

    /// <summary>The share of its full level the bed plays at under the stinger of a lost run, whether or not the run had brought it in.</summary>
    public const float k_CrashBedLevel = 0.8f;

    /// <summary>The player record's mark for "no level stored yet".</summary>
    protected const float k_VolumeNotSet = float.MinValue;


    public AudioMixer? mixer = AudioMixer.Main;
    public Stem[] stems = Array.Empty<Stem>();
    public float maxVolume = 0.1f;

    /// <summary>Plays the music's own one-shots (the crash stinger) on the music's bus.</summary>
    public AudioSource? stingerSource;

    /// <summary>Where the crash stinger comes from, asked at the first lost run: a screen without a run never waits for it to be made.</summary>
    public Func<AudioClip?>? crashStinger;

    /// <summary>The stem left sounding, softly, under the stinger of a lost run; -1 drops them all.</summary>
    public int crashBedStem = -1;

    private bool m_Duplicate;
    private int m_Restarts;
    private float m_SinceHit = float.MaxValue;
    private float m_PauseBlend;

    public static MusicPlayer? instance => Application.Services.Get<MusicPlayer>() is { IsDestroyed: false } player ? player : null;

    /// <summary>Replaces a stem's clip; it is heard from the next <see cref="RestartAllStems"/>.</summary>
    public void SetStem(int index, AudioClip? clip)
    {
        if (index < 0 || index >= stems.Length || stems[index] is null)
        {
            Log.Error("Trying to set an undefined stem", SceneObject);
            return;
        }

        stems[index].clip = clip;
    }

    /// <summary>The stem's clip; null beyond the stems.</summary>
    public AudioClip? GetStem(int index) => index >= 0 && index < stems.Length ? stems[index]?.clip : null;

    /// <summary>
    /// What a screen does as it opens: puts <paramref name="theme"/> on stem 0 and restarts the
    /// music as a frame task of <paramref name="taskOwner"/>, unless stem 0 already holds it (then
    /// the music plays on undisturbed). True when the music was restarted.
    /// </summary>
    public bool SwapTheme(AudioClip? theme, Component taskOwner)
    {
        ArgumentNullException.ThrowIfNull(taskOwner);
        if (GetStem(0) == theme)
            return false;
        SetStem(0, theme);
        taskOwner.StartTask(RestartAllStems());
        return true;
    }

    /// <summary>
    /// Starts every stem from its beginning in the same frame, then lets the always-heard ones in.
    /// While a theme with a beat is heard, the restart waits for its next bar line, so the new
    /// music comes in on the old one's downbeat; a later restart takes over from one still waiting.
    /// </summary>
    // Waited on by every restart, a few frames after its screen opened: made with the player.
    private readonly WaitForSeconds m_RestartSettle = new(k_RestartSettle);

    public IEnumerator RestartAllStems()
    {
        int restart = ++m_Restarts;
        float waited = 0f;
        while (BarLineIn() is { } remaining && remaining > Time.UnscaledDeltaTime * 1.5f && waited <= MaxBarWait())
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        // The title opens before its theme is made: the music comes in as soon as it is, the
        // upper stems with it (a run's upper stems, still being made, never hold it back).
        while (restart == m_Restarts && stems.Length > 0 && stems[0] is { clip: null, madeClip: { } theme } first && theme() is null)
        {
            if (Application.IsHeadless && first.clipNow is { } now)
            {
                first.clip = now();
                break;
            }

            yield return null;
        }

        if (restart != m_Restarts)
            yield break;

        foreach (Stem stem in stems)
        {
            if (stem?.source is not { IsDestroyed: false } source)
                continue;
            if (stem.clip is null && stem.madeClip?.Invoke() is { } made)
                stem.clip = made;
            source.Clip = stem.clip;
            source.Volume = 0f;
            source.Play();
        }

        // The old music fades out over its sources' ramp while the new one waits a moment and then
        // fades in over the same ramp: the two cross instead of one cutting the other off.
        yield return m_RestartSettle;

        foreach (Stem stem in stems)
        {
            if (stem?.source is { IsDestroyed: false } source)
                source.Volume = stem.startingSpeedRatio > 0f ? 0f : maxVolume;
        }
    }

    /// <summary>The rider was hit: the music ducks under the crash and comes back.</summary>
    public void OnRiderHit() => m_SinceHit = 0f;

    /// <summary>
    /// The run is lost: the stinger plays and the layers drop away to the bed, which comes in if
    /// the run had not reached it yet (their fades take the stems' ramp), until the next screen's
    /// theme or a continued run brings them back.
    /// </summary>
    public void OnRunLost()
    {
        OnRiderHit();
        if (stingerSource is { IsDestroyed: false } stinger && stinger.IsActiveAndEnabled && crashStinger?.Invoke() is { } clip)
            stinger.PlayOneShot(clip);
        for (int i = 0; i < stems.Length; i++)
        {
            if (stems[i]?.source is { IsDestroyed: false } source)
                source.Volume = i == crashBedStem ? maxVolume * k_CrashBedLevel : 0f;
        }
    }

    /// <summary>The dip the music's bus has now, in decibels: the duck of a recent hit and the pause's.</summary>
    public float currentDipDb => DuckDb() + k_PauseDb * m_PauseBlend;

    /// <summary>Fades each layer toward full or silent by whether the run is fast enough for it.</summary>
    public void UpdateVolumes(float currentSpeedRatio)
    {
        float step = k_FadeSpeed * Time.DeltaTime;
        foreach (Stem stem in stems)
        {
            if (stem?.source is not { IsDestroyed: false } source)
                continue;
            float target = stem.startingSpeedRatio > currentSpeedRatio ? 0f : maxVolume;
            source.Volume = MathUtil.MoveTowards(source.Volume, target, step);
        }
    }

    protected override void Awake()
    {
        if (instance is { } other && other != this)
        {
            m_Duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }

        Application.Services.SetLive(this);
        Time.AudioPaused = false;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (m_Duplicate)
            return;
        RestoreMixerLevels();
        StartTask(RestartAllStems());
    }

    protected override void OnDestroy()
    {
        Application.Services.ForgetLive(this);
    }

    /// <summary>Moves the music's bus to the dip and the filter of this moment, in real time (the pause stops game time).</summary>
    protected override void Update()
    {
        if (m_Duplicate)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (m_SinceHit < float.MaxValue)
            m_SinceHit += dt;
        m_PauseBlend = MathUtil.MoveTowards(m_PauseBlend, Time.AudioPaused ? 1f : 0f, dt / k_PauseFade);
        if (mixer?.FindGroup(AudioRouting.k_MusicGroup) is not { } music)
            return;
        music.AttenuationDb = currentDipDb;
        music.LowPassHz = m_PauseBlend > 0f
            ? MathF.Exp(MathF.Log(AudioMixerGroup.MaxLowPassHz) + (MathF.Log(k_PauseLowPassHz) - MathF.Log(AudioMixerGroup.MaxLowPassHz)) * m_PauseBlend)
            : 0f;
    }

    private float DuckDb()
    {
        if (m_SinceHit <= k_HitDuckHold)
            return k_HitDuckDb;
        float release = (m_SinceHit - k_HitDuckHold) / k_HitDuckRelease;
        return release >= 1f ? 0f : k_HitDuckDb * (1f - release);
    }

    /// <summary>Seconds to the next bar line of the theme heard on stem 0, or null when none with a beat is heard.</summary>
    private float? BarLineIn()
    {
        if (stems.Length == 0 || stems[0]?.source is not { IsDestroyed: false } source || !source.IsPlaying || source.Volume <= 0f)
            return null;
        double bar = source.Clip?.BarSeconds ?? 0;
        if (bar <= 0)
            return null;
        double into = source.Time % bar;
        return (float)(bar - into);
    }

    private float MaxBarWait() => (float)(stems.Length > 0 && stems[0]?.source?.Clip is { } clip ? clip.BarSeconds : 0) + 0.1f;

    private void RestoreMixerLevels()
    {
        // On the title screen the music starts before the state manager has read the record;
        // once read, a second Create keeps the record in memory as it is.
        PlayerData.Create();
        PlayerData data = PlayerData.instance;
        if (mixer is null)
        {
            Log.Error("The music player has no mixer; the stored volumes were not applied.", SceneObject);
            return;
        }

        if (data.masterVolume > k_VolumeNotSet)
        {
            mixer.SetFloat(AudioRouting.k_MasterVolumeName, StoredLevel(data.masterVolume, AudioRouting.k_MasterVolumeName));
            mixer.SetFloat(AudioRouting.k_MusicVolumeName, StoredLevel(data.musicVolume, AudioRouting.k_MusicVolumeName));
            mixer.SetFloat(AudioRouting.k_MasterSFXVolumeName, StoredLevel(data.masterSFXVolume, AudioRouting.k_MasterSFXVolumeName));
            return;
        }

        data.masterVolume = MixerLevel(AudioRouting.k_MasterVolumeName);
        data.musicVolume = MixerLevel(AudioRouting.k_MusicVolumeName);
        data.masterSFXVolume = MixerLevel(AudioRouting.k_MasterSFXVolumeName);
        data.Save();
    }

    /// <summary>
    /// A level the settings could have written (-80..0 dB). A damaged record could hold anything;
    /// a level far above 0 dB would be painfully loud, so it is brought back into range.
    /// </summary>
    private float StoredLevel(float stored, string parameter)
    {
        if (float.IsFinite(stored) && stored >= AudioRouting.k_MinVolume && stored <= AudioRouting.k_MaxVolume)
            return stored;
        float level = float.IsNaN(stored) ? AudioRouting.k_MaxVolume : Math.Clamp(stored, AudioRouting.k_MinVolume, AudioRouting.k_MaxVolume);
        Log.Warning($"The stored {parameter} of {stored} dB is out of range; {level} dB is used.", SceneObject);
        return level;
    }

    private float MixerLevel(string parameter)
    {
        if (mixer!.GetFloat(parameter, out float value))
            return value;
        Log.Warning($"The mixer does not expose {parameter}; 0 dB is stored for it.", SceneObject);
        return 0f;
    }
}
