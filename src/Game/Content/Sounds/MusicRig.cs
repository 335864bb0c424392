using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>The music player's object as the scenes set it up: four looping stem sources on the "Music" group.</summary>
public static class MusicRig
{
    /// <summary>Speed ratios from which the pad, the arpeggio and the lead join the groove.</summary>
    public static readonly float[] k_StemStartingRatios = { 0f, 0.2f, 0.45f, 0.7f };

    /// <summary>Louder than the player's default: the stems are mixed to leave the effects room at this level.</summary>
    public const float k_MaxVolume = 0.35f;

    /// <summary>
    /// Every level change of a stem, and its stop, is spread over this long: a new theme
    /// cross-fades with the old one instead of cutting it off mid-note.
    /// </summary>
    public const float k_CrossfadeTime = 0.25f;

    /// <summary>Where each stem sits left to right: the groove in the middle, the pad and the arpeggio a little apart.</summary>
    public static readonly float[] k_StemPans = { 0f, -0.3f, 0.3f, 0.15f };

    public static MusicPlayer CreatePlayer(AudioMixer mixer)
    {
        var root = new SceneObject("MusicPlayer");
        AudioMixerGroup? music = mixer.FindGroup(AudioRouting.k_MusicGroup);
        // The run's upper stems are silent until a run speeds up: the player takes them up once
        // the worker has made them, and the title starts without waiting for them.
        SoundLibrary.Prepare();
        var stems = new MusicPlayer.Stem[k_StemStartingRatios.Length];
        for (int i = 0; i < stems.Length; i++)
        {
            var stemObject = new SceneObject("Stem" + i);
            stemObject.Transform.SetParent(root.Transform, worldPositionStays: false);
            AudioSource source = stemObject.AddComponent<AudioSource>();
            source.Loop = true;
            source.Volume = 0f;
            source.OutputGroup = music;
            source.RampTime = k_CrossfadeTime;
            source.PanStereo = k_StemPans[i];
            int stem = i;
            stems[i] = i == 0
                ? new MusicPlayer.Stem { source = source, clip = SoundLibrary.MenuTheme, startingSpeedRatio = k_StemStartingRatios[i] }
                : new MusicPlayer.Stem { source = source, madeClip = () => SoundLibrary.RunStemIfReady(stem), startingSpeedRatio = k_StemStartingRatios[i] };
        }

        MusicPlayer player = root.AddComponent<MusicPlayer>();
        player.mixer = mixer;
        player.stems = stems;
        player.maxVolume = k_MaxVolume;
        return player;
    }
}
