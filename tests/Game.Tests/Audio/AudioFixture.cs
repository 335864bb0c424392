using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>A clean engine with the game's mixer layout, a fresh data folder, and a music player made of plain test clips.</summary>
internal sealed class AudioFixture : IDisposable
{
    private readonly TestSession m_Session;

    public AudioFixture()
    {
        m_Session = new TestSession();
        Log.ClearHistory();
        AudioRouting.Configure(AudioMixer.Main);
        PlayerData.Create();
        Host = new HeadlessHost(1f / 60f);
    }

    public HeadlessHost Host { get; }

    public static PlayerData Record => PlayerData.instance!;

    /// <summary>A player whose stems start hearing at <paramref name="ratios"/>, each with its own clip of <paramref name="seconds"/>.</summary>
    public static MusicPlayer MakePlayer(float[] ratios, float seconds = 2f, Func<int, AudioClip>? clipOf = null)
    {
        // The player reads the record from the save file when it wakes, as the game does.
        Record.Save();

        var root = new SceneObject("Music");
        var stems = new MusicPlayer.Stem[ratios.Length];
        for (int i = 0; i < ratios.Length; i++)
        {
            var stemObject = new SceneObject("Stem" + i);
            stemObject.Transform.SetParent(root.Transform, worldPositionStays: false);
            AudioSource source = stemObject.AddComponent<AudioSource>();
            source.Loop = true;
            source.OutputGroup = AudioRouting.MusicGroup;
            AudioClip clip = clipOf?.Invoke(i) ?? AudioSynth.Sine("stem" + i, 220f * (i + 1), seconds);
            stems[i] = new MusicPlayer.Stem { source = source, clip = clip, startingSpeedRatio = ratios[i] };
        }

        MusicPlayer player = root.AddComponent<MusicPlayer>();
        player.stems = stems;
        return player;
    }

    public static float[] Volumes(MusicPlayer player) => player.stems.Select(s => s.source!.Volume).ToArray();

    public void Dispose() => m_Session.Dispose();
}
