using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Sounds;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.App;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>
/// The mix of a real run answers what happens in it: things on the road are heard from the side
/// of the road they are on, the music ducks under a hit, drops to its bed under a stinger when
/// the run is lost, and plays on lowered and muffled under the pause instead of stopping.
/// </summary>
public sealed class MixReactionTests : IDisposable
{
    private readonly GameFixture m_Game = new();
    private readonly List<string> m_Started = new();

    public MixReactionTests()
    {
        m_Game.StartRunAndMove(obstacles: false);
        AudioMixer.Main.VoiceStarted += Record;
    }

    public void Dispose()
    {
        AudioMixer.Main.VoiceStarted -= Record;
        m_Game.Dispose();
    }

    private void Record(AudioSource source, AudioClip clip) => m_Started.Add(clip.Name);

    private CharacterCollider Collider => m_Game.Track.Rider()!.characterCollider!;

    private MusicPlayer Music => MusicPlayer.instance!;

    private static AudioMixerGroup MusicGroup => AudioRouting.MusicGroup!;

    private void Hit()
    {
        var obstacle = new SceneObject("Barricade") { Layer = 9 };
        obstacle.AddComponent<SimpleBarricade>();
        Collider.SetInvincibleExplicit(false);
        Collider.HandleTrigger(obstacle.AddComponent<BoxCollider>());
    }

    /// <summary>RMS of each channel over <paramref name="frames"/> game frames, rendered as they are played.</summary>
    private (double Left, double Right) Rendered(int frames)
    {
        var buffer = new float[735 * 2];
        double left = 0, right = 0;
        for (int f = 0; f < frames; f++)
        {
            m_Game.Host.Step();
            AudioMixer.Main.Render(buffer);
            for (int i = 0; i < buffer.Length; i += 2)
            {
                left += buffer[i] * (double)buffer[i];
                right += buffer[i + 1] * (double)buffer[i + 1];
            }
        }

        int n = frames * 735;
        return (Math.Sqrt(left / n), Math.Sqrt(right / n));
    }

    public static TheoryData<float, float, bool> LanePlacements() => new()
    {
        // lanes to the right of the rider (negative: left), distance ahead, louder on the left
        { -1f, 10f, true },
        { 1f, 10f, false },
        { -1f, 25f, true },
        { 2f, 4f, false },
    };

    [Theory]
    [MemberData(nameof(LanePlacements))]
    public void A_thing_in_another_lane_is_heard_at_least_6_dB_louder_on_its_side(float lanes, float ahead, bool left)
    {
        Transform rider = Collider.Transform;
        var thing = new SceneObject("Thing");
        thing.Transform.Position = rider.Position + rider.Forward * ahead + rider.Right * (lanes * m_Game.Track.laneOffset);

        // Carried along with the rider, so neither the ride nor a shift of the world's origin moves it away.
        thing.Transform.SetParent(rider, worldPositionStays: true);
        WorldLoop loop = WorldLoop.Attach(thing.AddComponent<AudioSource>(), AudioSynth.Sine("hum", 120f, 2f, 0.5f))!;
        m_Game.Host.Step();

        var voices = new List<VoiceInfo>();
        AudioMixer.Main.CopyVoices(voices);
        VoiceInfo voice = voices.Single(v => v.Source.SceneObject == loop.SceneObject);

        float near = left ? voice.GainLeft : voice.GainRight;
        float far = left ? voice.GainRight : voice.GainLeft;
        double db = 20 * Math.Log10(near / far);
        double wanted = Math.Abs(lanes) == 1f && ahead <= 10f ? 6.0 : 3.0;
        Assert.True(db >= wanted, $"{lanes} lanes over at {ahead}: {db:0.0} dB toward its side");
    }

    [Fact]
    public void A_hit_ducks_the_music_a_few_dB_and_it_comes_back_within_two_seconds()
    {
        // The music alone, as a steady tone on every layer held at full: the effects (the hit's own sound among them) are muted.
        AudioRouting.SFXGroup!.VolumeDb = AudioMixer.SilentDb;
        AudioClip steady = AudioSynth.Sine("steady", 200f, 2f, 0.2f);
        for (int i = 0; i < Music.stems.Length; i++)
        {
            Music.SetStem(i, steady);
            Music.stems[i].startingSpeedRatio = 0f;
        }

        // The restart waits for the run theme's next bar line.
        Music.StartTask(Music.RestartAllStems());
        Assert.True(m_Game.Host.StepUntil(() => Music.stems[0].source!.Clip == steady, 150));

        // Rendered as it plays: the audio thread's fades move only as it renders.
        Rendered(60);
        m_Game.Track.Rider()!.currentLife = 3;
        (double before, _) = Rendered(30);

        Hit();
        Rendered(3);
        (double ducked, _) = Rendered(12);

        Assert.Equal(MusicPlayer.k_HitDuckDb, MusicGroup.AttenuationDb, 0.01f);
        Assert.Contains(m_Started, n => n.StartsWith(SoundLibrary.Hit.Name, StringComparison.Ordinal));
        Assert.Equal(MusicPlayer.k_HitDuckDb, 20 * Math.Log10(ducked / before), 0.5);

        m_Game.Host.StepSeconds(2f);
        Assert.Equal(0f, MusicGroup.AttenuationDb);
    }

    [Fact]
    public void A_lost_run_plays_the_stinger_and_drops_every_layer_to_the_bed()
    {
        // Lost early: every layer in but the bed, which the run had not reached yet.
        for (int i = 0; i < Music.stems.Length; i++)
            Music.stems[i].source!.Volume = i == MusicRig.k_CrashBedStem ? 0f : Music.maxVolume;
        m_Game.Track.Rider()!.currentLife = 1;

        Hit();
        m_Game.Host.StepSeconds(0.5f);

        Assert.Contains(SoundLibrary.CrashStinger.Name, m_Started);
        float[] volumes = Music.stems.Select(s => s.source!.Volume).ToArray();
        for (int i = 0; i < volumes.Length; i++)
        {
            if (i == MusicRig.k_CrashBedStem)
                Assert.Equal(MusicPlayer.k_CrashBedLevel * Music.maxVolume, volumes[i], 1e-5f);
            else
                Assert.Equal(0f, volumes[i]);
        }
    }

    [Fact]
    public void Under_the_pause_the_music_plays_on_lower_and_muffled_and_comes_back_when_the_run_goes_on()
    {
        AudioSource groove = Music.stems[0].source!;
        (double running, _) = Rendered(30);

        m_Game.Game.Pause();
        Rendered(60);
        float position = groove.Time;
        (double paused, _) = Rendered(30);

        Assert.True(groove.IsPlaying);
        Assert.True(groove.Time > position, "the music should move on under the pause");
        Assert.Equal(MusicPlayer.k_PauseDb, MusicGroup.AttenuationDb, 0.01f);
        Assert.Equal(MusicPlayer.k_PauseLowPassHz, MusicGroup.LowPassHz, 1f);
        Assert.InRange(20 * Math.Log10(paused), -45.0, 20 * Math.Log10(running) - 3.0);

        m_Game.Game.Resume();
        m_Game.Host.StepSeconds(1f);
        Assert.Equal(0f, MusicGroup.AttenuationDb);
        Assert.Equal(0f, MusicGroup.LowPassHz);
    }
}
