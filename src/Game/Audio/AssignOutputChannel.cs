/*
 * Routes the audio source beside it to a named mixer group; the lookup runs only in Awake, so a
 * name set after that changes nothing.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Audio;

/// <summary>Sends the audio source of its object to the mixer group named <see cref="mixerGroup"/>.</summary>
public class AssignOutputChannel : Component
{
    public string mixerGroup = string.Empty;

    protected override void Awake()
    {
        AudioSource? source = GetComponent<AudioSource>();
        if (source is null)
        {
            Log.Error("That object don't have any audio source, can't change it's output", SceneObject);
            SceneObject.Destroy(this);
            return;
        }

        // Without a live music player, or when that player has no mixer, the main mixer is
        // searched instead.
        AudioMixer mixer = MusicPlayer.instance?.mixer ?? AudioMixer.Main;
        AudioMixerGroup[] groups = mixer.FindMatchingGroups(mixerGroup);
        if (groups.Length == 0)
        {
            Log.Error($"Could not find any group called {mixerGroup}", SceneObject);
            return;
        }

        foreach (AudioMixerGroup group in groups)
        {
            // Being returned by the search is not enough: the name must be equal, case included,
            // and the first such group wins.
            if (group.Name == mixerGroup)
            {
                source.OutputGroup = group;
                return;
            }
        }
    }
}
