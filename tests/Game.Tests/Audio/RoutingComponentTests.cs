/*
 * Tests two components that act on the AudioSource beside them: one picks the source's mixer group
 * by name, the other delays a countdown sound and then switches its object off. The routing tests
 * build a template and look at the instance made from it, while the countdown test builds its
 * object directly and steps the host around each deadline.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Tests.Audio;

public sealed class RoutingComponentTests : IDisposable
{
    private readonly AudioFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// "Mus" is only the beginning of a real group's name: it must not match, and it logs no error.
    /// "Voices" matches nothing at all, which is reported.
    /// </summary>
    [Theory]
    [InlineData("SFX", "Master/SFX", null)]
    [InlineData("Music", "Master/Music", null)]
    [InlineData("Mus", "Master", null)]
    [InlineData("Voices", "Master", "Could not find any group called Voices")]
    public void An_output_channel_routes_its_source_only_to_the_group_of_exactly_its_name(string group, string expectedPath, string? error)
    {
        SceneObject template = SceneObject.CreateTemplate("Speaker");
        AudioSource templateSource = template.AddComponent<AudioSource>();
        // Starting on Master makes a source that was left alone tell itself apart from one that
        // was rerouted.
        templateSource.OutputGroup = AudioMixer.Main.Master;
        template.AddComponent<AssignOutputChannel>().mixerGroup = group;

        SceneObject speaker = SceneObject.Instantiate(template);

        Assert.Equal(expectedPath, speaker.GetComponent<AudioSource>()!.OutputGroup!.Path);
        if (error is null)
            Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Error);
        else
            Assert.True(Log.Contains(LogLevel.Error, error));
    }

    [Fact]
    public void An_output_channel_without_a_source_says_so_and_removes_itself()
    {
        SceneObject template = SceneObject.CreateTemplate("Mute");
        template.AddComponent<AssignOutputChannel>().mixerGroup = "SFX";

        SceneObject mute = SceneObject.Instantiate(template);
        // The error comes from instantiating, but the removal is only checked after a step.
        m_Fixture.Host.Step();

        Assert.True(Log.Contains(LogLevel.Error, "That object don't have any audio source, can't change it's output"));
        Assert.Null(mute.GetComponent<AssignOutputChannel>());
    }

    [Fact]
    public void The_countdown_sound_starts_half_a_second_in_and_switches_off_one_clip_length_after_it_was_enabled()
    {
        var countdown = new SceneObject("Countdown");
        // The object stays inactive while it is put together, so the clock starts at
        // SetActive(true), with the clip already in place.
        countdown.SetActive(false);
        AudioSource source = countdown.AddComponent<AudioSource>();
        source.Clip = AudioSynth.Sine("beeps", 880f, 2f);
        countdown.AddComponent<CountdownSound>();

        countdown.SetActive(true);
        m_Fixture.Host.StepSeconds(0.45f);
        Assert.False(source.IsPlaying);

        m_Fixture.Host.StepSeconds(0.1f);
        Assert.True(source.IsPlaying);

        // This reaches 1.95 s, just short of the 2 s clip length, and the next step passes it at
        // 2.05 s. Since the sound began at half a second, its last half second is cut off.
        m_Fixture.Host.StepSeconds(1.4f);
        Assert.True(countdown.ActiveSelf);
        m_Fixture.Host.StepSeconds(0.1f);
        Assert.False(countdown.ActiveSelf);
        Assert.False(source.IsPlaying);
    }
}
