/*
 * Places looping sounds on the road of a real run and checks when they are audible. Thing puts a
 * WorldLoop at an offset from the rider, the host is stepped so the loop can react, and VoiceOf
 * looks in the main mixer for the voice its source owns. Checking both the loop's own state and
 * the mixer catches a loop that claims to be silent while its voice still sounds. The last test
 * instead counts voices as they start, to tell jump sounds from other events.
 */
using KelvoChase.Game.Runner;
using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Tests.App;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>The sounds of things on the road, in a real run: heard from the rider, only while near and ahead, and never once the run stops.</summary>
public sealed class WorldSoundTests : IDisposable
{
    private readonly GameFixture m_Game = new();
    private readonly AudioClip m_Hum = AudioSynth.Sine("test hum", 120f, 2f, 0.5f);

    public WorldSoundTests() => m_Game.StartRunAndMove();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// Looked up on each use, and its position changes as the run moves, so offsets are measured
    /// from where the rider is at that moment.
    /// </summary>
    private Transform Rider => m_Game.Track.Rider()!.characterCollider!.Transform;

    /// <summary>A thing on the road <paramref name="ahead"/> units in front of the rider and <paramref name="right"/> to its right, with a loop.</summary>
    private WorldLoop Thing(float ahead, float right = 0f)
    {
        var thing = new SceneObject("Thing");
        thing.Transform.Position = Rider.Position + Rider.Forward * ahead + Rider.Right * right;
        AudioSource source = thing.AddComponent<AudioSource>();
        return WorldLoop.Attach(source, m_Hum)!;
    }

    /// <summary>
    /// Finds the voice by its source. The cast to a nullable matters: VoiceInfo is a value type, so
    /// without it FirstOrDefault would give a default voice instead of null when none matches.
    /// </summary>
    private VoiceInfo? VoiceOf(WorldLoop loop)
    {
        var voices = new List<VoiceInfo>();
        AudioMixer.Main.CopyVoices(voices);
        AudioSource source = loop.SceneObject.GetComponent<AudioSource>()!;
        return voices.Where(v => v.Source == source).Select(v => (VoiceInfo?)v).FirstOrDefault();
    }

    [Fact]
    public void A_loop_waits_until_its_thing_is_within_earshot_then_fades_in_with_the_distance_on_the_world_bus()
    {
        // Twenty units beyond the range, so the rider's movement during the single step cannot
        // bring it within earshot.
        WorldLoop far = Thing(WorldLoop.k_Range + 20f);
        WorldLoop near = Thing(20f, right: 1f);
        m_Game.Host.Step();

        Assert.False(far.isPlaying);
        Assert.Null(VoiceOf(far));
        Assert.True(near.isPlaying);
        AudioSource source = near.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(source.Spatial);
        Assert.Same(AudioRouting.WorldGroup, source.OutputGroup);
        float level = VoiceOf(near)!.Value.Level;
        // The thing starts about 20.02 units away (20 ahead, 1 right) and the rider closes in
        // during the step. Dividing by 19 leaves about a unit for that movement, while the lower
        // bound shows that the loop is really audible.
        Assert.InRange(level, 0.05f, WorldLoop.k_NearDistance / 19f);
    }

    [Fact]
    public void A_loop_stops_for_good_once_the_rider_has_passed_it()
    {
        WorldLoop loop = Thing(6f);
        m_Game.Host.Step();
        Assert.True(loop.isPlaying);

        // One unit past the limit behind the rider, with a step so the loop notices. It is then
        // put back where it was first heard, which would start it again if passing were not final.
        loop.Transform.Position = Rider.Position - Rider.Forward * (WorldLoop.k_PassedDistance + 1f);
        m_Game.Host.Step();
        loop.Transform.Position = Rider.Position + Rider.Forward * 6f;
        m_Game.Host.Step();

        Assert.True(loop.isDone);
        Assert.False(loop.isPlaying);
        Assert.Null(VoiceOf(loop));
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("paused")]
    [InlineData("quit")]
    public void Every_loop_stops_when_the_run_ends_or_pauses(string how)
    {
        WorldLoop loop = Thing(10f);
        m_Game.Host.Step();
        Assert.True(loop.isPlaying);

        switch (how)
        {
            case "lost":
                m_Game.LoseLastLife();
                break;
            case "paused":
                m_Game.Game.Pause();
                break;
            default:
                m_Game.Game.QuitToLoadout();
                break;
        }

        // Several frames are allowed for the change of state to reach the loops.
        m_Game.Host.StepFrames(3);

        // The thing may be destroyed along with the run, and a destroyed loop counts as stopped;
        // its members are read only while it still exists.
        Assert.False(loop.IsDestroyed ? false : loop.isPlaying);
        if (!loop.IsDestroyed)
            Assert.Null(VoiceOf(loop));
    }

    [Fact]
    public void A_paused_run_hears_its_loops_again_when_it_goes_on()
    {
        WorldLoop loop = Thing(10f);
        m_Game.Host.Step();
        m_Game.Game.Pause();
        m_Game.Host.StepFrames(3);

        m_Game.Game.Resume();
        m_Game.Host.StepFrames(3);

        Assert.True(loop.isPlaying);
        Assert.NotNull(VoiceOf(loop));
    }

    [Fact]
    public void Another_sound_on_the_source_ends_the_loops_part()
    {
        WorldLoop loop = Thing(3f);
        m_Game.Host.Step();
        AudioSource source = loop.SceneObject.GetComponent<AudioSource>()!;

        // The source is changed directly, without telling the loop, so the loop has to notice by
        // itself that the clip is no longer its own.
        source.Loop = false;
        source.Clip = AudioSynth.Sine("impact", 200f, 0.3f);
        source.Play();
        m_Game.Host.StepFrames(30);

        Assert.True(loop.isDone);
        Assert.NotSame(m_Hum, source.Clip);
    }

    [Fact]
    public void The_jump_sound_plays_for_jumps_and_not_for_the_speed_recovery_after_a_hit()
    {
        AudioClip jump = m_Game.Track.Rider()!.character!.jumpSound!;
        // The jump may be voiced by any take in its set, so all of them count; a clip without a
        // set counts as its own single take.
        IReadOnlyList<AudioClip> takes = SoundVariety.SetOf(jump)?.Takes ?? new[] { jump };
        int jumps = 0;
        void Count(AudioSource source, AudioClip clip)
        {
            if (takes.Contains(clip))
                jumps++;
        }

        AudioMixer.Main.VoiceStarted += Count;
        try
        {
            m_Game.Track.BoostAcceleration();
            m_Game.Host.StepSeconds(1.5f);
            Assert.Equal(0, jumps);

            m_Game.Track.Rider()!.Jump();
            // No frame is stepped after Jump, so the voice has to start within the call itself.
            Assert.Equal(1, jumps);
        }
        finally
        {
            // Unsubscribed even when an assertion throws, so the handler does not outlive the test
            // on the mixer.
            AudioMixer.Main.VoiceStarted -= Count;
        }
    }
}
