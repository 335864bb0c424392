using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Audio;

/// <summary>
/// The mixer's layout: "Master" with "Music" and "SFX" under it, "World" (the sounds of things
/// on the road) under "SFX", and the three decibel parameters the settings and the player
/// record drive. Building it again (the main scene
/// reloads) keeps the groups and the levels the player has set.
/// </summary>
public static class AudioRouting
{
    public const string k_MasterGroup = "Master";
    public const string k_MusicGroup = "Music";
    public const string k_SFXGroup = "SFX";
    public const string k_WorldGroup = "World";

    /// <summary>More than two droning loops at once turn into noise that buries the music and the rider's own sounds.</summary>
    public const int k_MaxAudibleWorldLoops = 2;

    public const string k_MasterVolumeName = "MasterVolume";
    public const string k_MusicVolumeName = "MusicVolume";
    public const string k_MasterSFXVolumeName = "MasterSFXVolume";

    /// <summary>The authored levels a new player starts from, in decibels.</summary>
    public const float k_DefaultMasterVolume = 0f;
    public const float k_DefaultMusicVolume = 0f;
    public const float k_DefaultSFXVolume = 0f;

    /// <summary>The quietest and loudest level the settings can give a group; stored levels are kept inside them.</summary>
    public const float k_MinVolume = -80f;
    public const float k_MaxVolume = 0f;

    public static AudioMixerGroup? MusicGroup => AudioMixer.Main.FindGroup(k_MusicGroup);

    public static AudioMixerGroup? SFXGroup => AudioMixer.Main.FindGroup(k_SFXGroup);

    public static AudioMixerGroup? WorldGroup => AudioMixer.Main.FindGroup(k_WorldGroup);

    /// <summary>Lays out <paramref name="mixer"/>; a group that already exists keeps its level.</summary>
    public static void Configure(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        AudioMixerGroup master = mixer.Master;
        AudioMixerGroup? musicGroup = AddGroup(mixer, master, k_MusicGroup, k_DefaultMusicVolume);
        AudioMixerGroup? sfxGroup = AddGroup(mixer, master, k_SFXGroup, k_DefaultSFXVolume);
        if (sfxGroup is not null && AddGroup(mixer, sfxGroup, k_WorldGroup, 0f) is { } world)
            world.MaxAudibleLoops = k_MaxAudibleWorldLoops;
        if (!mixer.ExposedParameters.Contains(k_MasterVolumeName))
            master.VolumeDb = k_DefaultMasterVolume;

        mixer.ExposeParameter(k_MasterVolumeName, master);
        if (musicGroup is not null)
            mixer.ExposeParameter(k_MusicVolumeName, musicGroup);
        if (sfxGroup is not null)
            mixer.ExposeParameter(k_MasterSFXVolumeName, sfxGroup);
    }

    private static AudioMixerGroup? AddGroup(AudioMixer mixer, AudioMixerGroup parent, string name, float defaultDb)
    {
        foreach (AudioMixerGroup g in mixer.Groups)
        {
            if (g.Parent == parent && g.Name == name)
                return g;
        }

        AudioMixerGroup? group = mixer.AddGroup(name, parent);
        if (group is not null)
            group.VolumeDb = defaultDb;
        return group;
    }
}
