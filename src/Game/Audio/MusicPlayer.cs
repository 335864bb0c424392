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
/// together so the layers stay on the same beat; only their volumes change. One player lives
/// from the first scene to the end of the app.
/// </summary>
public partial class MusicPlayer : Component
{
    protected const float k_FadeSpeed = 0.5f;
    protected const float k_RestartSettle = 0.05f;

    /// <summary>The player record's mark for "no level stored yet".</summary>
    protected const float k_VolumeNotSet = float.MinValue;


    public AudioMixer? mixer = AudioMixer.Main;
    public Stem[] stems = Array.Empty<Stem>();
    public float maxVolume = 0.1f;

    private bool m_Duplicate;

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

    /// <summary>Starts every stem from its beginning in the same frame, then lets the always-heard ones in.</summary>
    public IEnumerator RestartAllStems()
    {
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
        yield return new WaitForSeconds(k_RestartSettle);

        foreach (Stem stem in stems)
        {
            if (stem?.source is { IsDestroyed: false } source)
                source.Volume = stem.startingSpeedRatio > 0f ? 0f : maxVolume;
        }
    }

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
