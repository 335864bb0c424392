using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Settings;

/// <summary>
/// The settings pop-up: three volume sliders and the way to deleting the player's progress.
/// A slider position s (0..1) stands for −80 × (1 − s) dB, so the middle is −40 dB and the
/// right end the mixer's full level. Each move is heard at once and kept in the player's
/// record; the record is written when the pop-up closes.
/// </summary>
public class SettingPopup : Component
{
    public const float k_MinVolume = -80.0f;
    public const string k_MasterVolumeFloatName = AudioRouting.k_MasterVolumeName;
    public const string k_MusicVolumeFloatName = AudioRouting.k_MusicVolumeName;
    public const string k_MasterSFXVolumeFloatName = AudioRouting.k_MasterSFXVolumeName;

    public AudioMixer? mixer;
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? masterSFXSlider;
    public ISettingsHost? loadoutState;
    public DataDeleteConfirmation? confirmationPopup;

    /// <summary>The controls that lead to the deletion; offered only over the loadout.</summary>
    public SceneObject? deletion;

    /// <summary>The pages behind the tabs: sound, controls, display.</summary>
    public SceneObject?[] pages = Array.Empty<SceneObject?>();

    /// <summary>The tabs' fills, lit for the page shown.</summary>
    public Image?[] tabs = Array.Empty<Image?>();

    public static readonly Color s_TabLit = Color.FromHex("#fb8b24");
    public static readonly Color s_TabDim = Color.FromHex("#5b6b8c");

    protected float m_MasterVolume;
    protected float m_MusicVolume;
    protected float m_MasterSFXVolume;

    public bool isOpen => SceneObject.ActiveSelf;

    /// <summary>Slider position for a mixer level in decibels.</summary>
    public static float SliderValue(float level) => 1f - level / k_MinVolume;

    /// <summary>Mixer level in decibels for a slider position.</summary>
    public static float Level(float sliderValue) => k_MinVolume * (1f - sliderValue);

    public void Open()
    {
        SceneObject.SetActive(true);

        // The loadout is where a player starts over; over a run the deletion is not offered.
        if (deletion is not null)
            deletion.SetActive(loadoutState?.canDeleteProgress == true);

        ShowPage(0);
        UpdateUI();
    }

    /// <summary>Shows one page of the settings and lights its tab.</summary>
    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Length; i++)
            pages[i]?.SetActive(i == index);
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] is { } tab)
                tab.Color = i == index ? s_TabLit : s_TabDim;
        }
    }

    public void Close()
    {
        PlayerData.instance.Save();
        SceneObject.SetActive(false);
    }

    public void DeleteData()
    {
        if (confirmationPopup is null || loadoutState is null)
        {
            Log.Warning("The settings have no deletion confirmation or loadout to refresh; nothing is deleted.", SceneObject);
            return;
        }

        confirmationPopup.Open(loadoutState);
    }

    public void MasterVolumeChangeValue(float value)
    {
        m_MasterVolume = Level(value);
        SetLevel(k_MasterVolumeFloatName, m_MasterVolume);
        PlayerData.instance.masterVolume = m_MasterVolume;
    }

    public void MusicVolumeChangeValue(float value)
    {
        m_MusicVolume = Level(value);
        SetLevel(k_MusicVolumeFloatName, m_MusicVolume);
        PlayerData.instance.musicVolume = m_MusicVolume;
    }

    public void MasterSFXVolumeChangeValue(float value)
    {
        m_MasterSFXVolume = Level(value);
        SetLevel(k_MasterSFXVolumeFloatName, m_MasterSFXVolume);
        PlayerData.instance.masterSFXVolume = m_MasterSFXVolume;
    }

    private void UpdateUI()
    {
        m_MasterVolume = ReadLevel(k_MasterVolumeFloatName);
        m_MusicVolume = ReadLevel(k_MusicVolumeFloatName);
        m_MasterSFXVolume = ReadLevel(k_MasterSFXVolumeFloatName);

        // Moving a slider calls its handler, which writes the same level back.
        if (masterSlider is not null)
            masterSlider.Value = SliderValue(m_MasterVolume);
        if (musicSlider is not null)
            musicSlider.Value = SliderValue(m_MusicVolume);
        if (masterSFXSlider is not null)
            masterSFXSlider.Value = SliderValue(m_MasterSFXVolume);
    }

    private float ReadLevel(string parameter)
    {
        if (mixer is not null && mixer.GetFloat(parameter, out float level))
            return level;
        Log.Warning($"The mixer does not expose {parameter}; its slider shows full volume.", SceneObject);
        return 0f;
    }

    private void SetLevel(string parameter, float level)
    {
        if (mixer is null || !mixer.SetFloat(parameter, level))
            Log.Warning($"The mixer does not expose {parameter}; the new level is kept in the record only.", SceneObject);
    }
}
