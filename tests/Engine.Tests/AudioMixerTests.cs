using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

public sealed class AudioMixerTests
{
    private readonly HeadlessHost m_Host;
    private readonly AudioMixer m_Mixer = AudioMixer.Main;

    public AudioMixerTests()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    private float[] Render(int frames)
    {
        float[] buffer = new float[frames * 2];
        m_Mixer.Render(buffer);
        return buffer;
    }

    private AudioMixerGroup BuildGameLayout()
    {
        AudioMixerGroup music = m_Mixer.AddGroup("Music")!;
        AudioMixerGroup sfx = m_Mixer.AddGroup("SFX")!;
        m_Mixer.ExposeParameter("MasterVolume", m_Mixer.Master);
        m_Mixer.ExposeParameter("MusicVolume", music);
        m_Mixer.ExposeParameter("MasterSFXVolume", sfx);
        return music;
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -6f, 0.501f)]
    [InlineData(-6f, -6f, 0.251f)]
    [InlineData(0f, -20f, 0.1f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-80f, 0f, 0f)]
    public void Group_volumes_along_the_chain_scale_the_rendered_output(float masterDb, float musicDb, float expectedGain)
    {
        AudioMixerGroup music = BuildGameLayout();
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Constant("pad", 0.5f, 1f));
        source.OutputGroup = music;
        source.Volume = 0.8f;
        source.Play();
        Assert.True(m_Mixer.SetFloat("MasterVolume", masterDb));
        Assert.True(m_Mixer.SetFloat("MusicVolume", musicDb));
        m_Host.Step();

        float[] output = Render(256);

        float expected = 0.5f * 0.8f * expectedGain;
        Assert.All(output, s => Assert.Equal(expected, s, 0.002f));
    }

    [Fact]
    public void An_unknown_exposed_parameter_is_refused_and_changes_nothing()
    {
        BuildGameLayout();
        m_Mixer.SetFloat("MusicVolume", -12f);

        Assert.False(m_Mixer.SetFloat("musicvolume", 0f));
        Assert.False(m_Mixer.GetFloat("Nope", out float value));
        Assert.Equal(0f, value);
        Assert.True(m_Mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-12f, music);
    }

    [Theory]
    [InlineData("Music", new[] { "Master/Music", "Master/Music/Stems" })]
    [InlineData("sfx", new[] { "Master/SFX" })]
    [InlineData("Master/Music/Stems", new[] { "Master/Music/Stems" })]
    [InlineData("Voice", new string[0])]
    public void FindMatchingGroups_matches_any_part_of_a_group_path(string query, string[] expected)
    {
        AudioMixerGroup music = BuildGameLayout();
        m_Mixer.AddGroup("Stems", music);

        string[] found = m_Mixer.FindMatchingGroups(query).Select(g => g.Path).ToArray();

        Assert.Equal(expected, found);
        Assert.Same(music, m_Mixer.FindGroup("Music"));
        Assert.Null(m_Mixer.FindGroup("music"));
    }

    [Fact]
    public void Pitch_two_renders_a_clip_in_half_the_time()
    {
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Constant("beep", 0.5f, 0.1f));
        source.Pitch = 2f;
        source.Play();
        m_Host.Step();

        float[] output = Render(4410);

        int sounding = 0;
        for (int i = 0; i < output.Length; i += 2)
        {
            if (output[i] != 0f)
                sounding++;
        }

        Assert.InRange(sounding, 2204, 2206);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_with_linear_interpolation()
    {
        var clip = new AudioClip("steps", new[] { 0f, 0.8f, 0.4f, 0.4f }, 1, AudioMixer.SampleRate / 2);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();

        float[] output = Render(9);

        float[] left = output.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(new[] { 0f, 0.4f, 0.8f, 0.6f, 0.4f, 0.4f, 0.4f, 0.4f, 0f }, left, new FloatTolerance(1e-5f));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        AudioClip clip = AudioSynth.GenerateStereo("wide", 0.1f, (_, channel) => channel == 0 ? 0.25f : -0.5f);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();

        float[] output = Render(16);

        for (int i = 0; i < output.Length; i += 2)
        {
            Assert.Equal(0.25f, output[i], 1e-6f);
            Assert.Equal(-0.5f, output[i + 1], 1e-6f);
        }
    }

    [Fact]
    public void A_looping_voice_wraps_inside_a_buffer()
    {
        var clip = new AudioClip("tick", new[] { 0.1f, 0.2f, 0.3f }, 1);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Loop = true;
        source.Play();
        m_Host.Step();

        float[] output = Render(7);

        float[] left = output.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f }, left, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void Changes_reach_the_audio_thread_together_at_the_end_of_the_frame()
    {
        AudioSource first = AudioSourceTests.MakeSource(AudioSynth.Constant("bass", 0.25f, 1f));
        AudioSource second = AudioSourceTests.MakeSource(AudioSynth.Constant("drums", 0.25f, 1f));
        first.Play();

        float[] midFrame = Render(64);
        second.Play();
        m_Host.Step();
        float[] afterFrame = Render(64);

        Assert.All(midFrame, s => Assert.Equal(0f, s));
        Assert.All(afterFrame, s => Assert.Equal(0.5f, s, 1e-6f));
    }

    [Fact]
    public void The_global_audio_pause_silences_the_render_and_resumes_where_it_stood()
    {
        var clip = new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), 1);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();
        Render(100);

        EngineTime.AudioPaused = true;
        m_Host.Step();
        float[] paused = Render(100);
        EngineTime.AudioPaused = false;
        m_Host.Step();
        float[] resumed = Render(1);

        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.Equal(0.1f, resumed[0], 1e-6f);
    }

    [Fact]
    public void Mixed_voices_are_clipped_to_full_scale()
    {
        for (int i = 0; i < 3; i++)
            AudioSourceTests.MakeSource(AudioSynth.Constant("loud", 0.6f, 1f)).Play();
        m_Host.Step();

        float[] output = Render(32);

        Assert.All(output, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Rendering_on_another_thread_while_the_game_starts_and_stops_sounds_never_fails()
    {
        AudioClip[] clips = { AudioSynth.Sine("a", 440f, 0.05f), AudioSynth.Noise("b", 0.2f), AudioSynth.Sine("c", 220f, 1f) };
        var sources = Enumerable.Range(0, 12).Select(i => AudioSourceTests.MakeSource(clips[i % 3], "S" + i)).ToArray();
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var renderer = new Thread(() =>
        {
            float[] buffer = new float[512];
            try
            {
                while (!stop.IsCancellationRequested)
                    m_Mixer.Render(buffer);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        renderer.Start();

        for (int frame = 0; frame < 300; frame++)
        {
            AudioSource s = sources[frame % sources.Length];
            switch (frame % 5)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clips[frame % 3]); break;
                case 2: s.Clip = clips[(frame + 1) % 3]; break;
                case 3: s.Pitch = 0.5f + frame % 3; s.Play(); break;
                default: s.Stop(); break;
            }

            m_Host.Step();
        }

        stop.Cancel();
        renderer.Join();
        Assert.Null(failure);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }
}
