using System.Numerics;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

/// <summary>Spatial sources heard from the listener: level by distance, side by pan, and the loudest-loops limit of a group.</summary>
public sealed class AudioSpatialTests
{
    private readonly HeadlessHost m_Host;
    private readonly AudioListener m_Listener;

    public AudioSpatialTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
        m_Listener = new SceneObject("Ears").AddComponent<AudioListener>();
    }

    private static AudioSource WorldSource(Vector3 position, string name = "Thing")
    {
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Constant("hum", 0.5f, 2f), name);
        source.Spatial = true;
        source.MinDistance = 1f;
        source.MaxDistance = 50f;
        source.Loop = true;
        source.Transform.Position = position;
        return source;
    }

    /// <summary>Left and right output after the fade-in, for a constant 0.5 clip.</summary>
    private (float Left, float Right) Heard()
    {
        m_Host.Step();
        float[] buffer = new float[(AudioMixerTests.RampFrames + AudioMixer.LimiterDelayFrames + 20) * 2];
        AudioMixer.Main.Render(buffer);
        return (buffer[^2], buffer[^1]);
    }

    public static TheoryData<float, float, float, float, float> Placements() => new()
    {
        // x (right), z (ahead), listener's heading in degrees, expected left and right gains
        // (level and an equal-power pan that keeps the centre at unity and gives a side +3 dB).
        { 0f, 0.5f, 0f, 1f, 1f },                 // within the minimum distance: full, centred
        { 0f, 4f, 0f, 0.25f, 0.25f },             // 1/distance beyond it
        { 0f, 45f, 0f, 1f / 45f * 0.5f, 1f / 45f * 0.5f }, // halfway through the fade before the maximum
        { 0f, 60f, 0f, 0f, 0f },                  // out of earshot
        { -2f, 0f, 0f, 0.6962f, 0.1238f },        // two lanes to the left, alongside: well over to the left
        { 2f, 0f, 0f, 0.1238f, 0.6962f },         // and to the right
        { -2f, 0f, 180f, 0.1238f, 0.6962f },      // turned round, left is right
        { 1f, 9.95f, 0f, 0.04722f, 0.13331f },    // ten ahead, one lane right: clearly on the right while it comes
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_world_source_falls_off_with_distance_and_pans_to_its_side(float x, float z, float heading, float left, float right)
    {
        m_Listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        WorldSource(new Vector3(x, 0f, z)).Play();

        (float l, float r) = Heard();

        Assert.Equal(0.5f * left, l, 1e-3f);
        Assert.Equal(0.5f * right, r, 1e-3f);
    }

    [Fact]
    public void A_world_source_follows_the_listener_from_lane_to_lane()
    {
        WorldSource(new Vector3(-1f, 0f, 0.5f)).Play();
        (float leftLaneL, float leftLaneR) = Heard();

        m_Listener.Transform.Position = new Vector3(-2f, 0f, 0f);
        (float passedL, float passedR) = Heard();

        Assert.True(leftLaneL > leftLaneR, "a source to the left is louder on the left");
        Assert.True(passedR > passedL, "once the listener moves left of it, it is heard on the right");
    }

    [Fact]
    public void Without_a_listener_a_spatial_source_plays_as_a_plain_one()
    {
        SceneObject.Destroy(m_Listener.SceneObject);
        m_Host.Step();
        WorldSource(new Vector3(30f, 0f, 30f)).Play();

        (float l, float r) = Heard();

        Assert.Equal(0.5f, l, 1e-4f);
        Assert.Equal(0.5f, r, 1e-4f);
    }

    [Fact]
    public void A_group_with_a_limit_lets_only_its_loudest_loops_be_heard()
    {
        AudioMixerGroup world = AudioMixer.Main.AddGroup("World")!;
        world.MaxAudibleLoops = 2;
        AudioSource[] sources = new[] { 20f, 3f, 8f, 40f }.Select((z, i) => WorldSource(new Vector3(0f, 0f, z), "Loop" + i)).ToArray();
        foreach (AudioSource s in sources)
        {
            s.OutputGroup = world;
            s.Play();
        }

        AudioSource oneShots = WorldSource(new Vector3(0f, 0f, 30f), "Bangs");
        oneShots.OutputGroup = world;
        oneShots.PlayOneShot(AudioSynth.Constant("bang", 0.5f, 1f));
        m_Host.Step();

        var voices = new List<VoiceInfo>();
        AudioMixer.Main.CopyVoices(voices);

        string[] heard = voices.Where(v => v.Level > 0f).Select(v => v.Source.SceneObject.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Bangs", "Loop1", "Loop2" }, heard);
        float nearest = voices.Single(v => v.Source == sources[1]).Level;
        Assert.Equal(1f / 3f, nearest, 1e-4f);
    }
}
