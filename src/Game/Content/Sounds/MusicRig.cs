using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// The music player's object as the scenes set it up: four looping stem sources and the
/// stinger's source on the "Music" group, all heard through the pause (the player lowers and
/// muffles them there), and the game's sound variations handed to the effects.
/// </summary>
public static class MusicRig
{
    /// <summary>Speed ratios from which the pad, the arpeggio and the lead join the groove.</summary>
    public static readonly float[] k_StemStartingRatios = { 0f, 0.2f, 0.45f, 0.7f };

    /// <summary>Louder than the player's default: the stems are mixed to leave the effects room at this level.</summary>
    public const float k_MaxVolume = 0.42f;

    /// <summary>
    /// Every level change of a stem, and its stop, is spread over this long: a new theme
    /// cross-fades with the old one, at equal power, instead of cutting it off mid-note.
    /// </summary>
    public const float k_CrossfadeTime = 0.4f;

    /// <summary>The pad: it alone stays, softly, under the stinger of a lost run.</summary>
    public const int k_CrashBedStem = 1;

    public static MusicPlayer CreatePlayer(AudioMixer mixer)
    {
        // The effects' takes and the stinger are made by the sound workers; nothing on the title
        // plays them, so neither is waited for here.
        SoundVariety.Use(static () => EffectVariations.All);
        var root = new SceneObject("MusicPlayer");
        AudioMixerGroup? music = mixer.FindGroup(AudioRouting.k_MusicGroup);
        // The title's theme and the run's upper stems come from the sound workers: in the window
        // the music starts once the theme is made (a headless session waits for it), the upper
        // stems join at the first restart after they are, and the title opens without waiting
        // for either.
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
            source.IgnoreListenerPause = true;
            int stem = i;
            stems[i] = i == 0
                ? new MusicPlayer.Stem { source = source, madeClip = SoundLibrary.MenuThemeIfReady, clipNow = static () => SoundLibrary.MenuTheme, startingSpeedRatio = k_StemStartingRatios[i] }
                : new MusicPlayer.Stem { source = source, madeClip = () => SoundLibrary.RunStemIfReady(stem), startingSpeedRatio = k_StemStartingRatios[i] };
        }

        var stingerObject = new SceneObject("Stinger");
        stingerObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        AudioSource stinger = stingerObject.AddComponent<AudioSource>();
        stinger.OutputGroup = music;
        stinger.Volume = k_MaxVolume * 2f;

        MusicPlayer player = root.AddComponent<MusicPlayer>();
        player.mixer = mixer;
        player.stems = stems;
        player.maxVolume = k_MaxVolume;
        player.stingerSource = stinger;
        player.crashStinger = static () => SoundLibrary.CrashStinger;
        player.crashBedStem = k_CrashBedStem;
        return player;
    }
}
