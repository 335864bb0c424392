/*
 * Checks the mixer by the samples it renders: group volumes, resampling, looping, fades, the
 * global pause, the limiter and rendering from a second thread. A typical test sets up sources,
 * calls m_Host.Step to publish the changes, discards the fade-in with Settle and compares the next
 * buffer with computed values. Buffers hold interleaved left and right samples, so frame n starts
 * at index 2n. Output lags the voices by the limiter's look-ahead, which tests that skip Settle
 * add to their indices themselves.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

public sealed class AudioMixerTests
{
    private readonly HeadlessHost m_Host;
    private readonly AudioMixer m_Mixer;

    public AudioMixerTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        m_Mixer = AudioMixer.Main;
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    /// <summary>Output frames of a default ramp: a voice is at its level this long after it starts.</summary>
    internal static readonly int RampFrames = (int)(AudioSource.DefaultRampTime * AudioMixer.SampleRate);

    /// <summary>
    /// Successive calls continue the same stream, so what one call renders is gone for the next;
    /// tests rely on this to skip ahead to a known frame.
    /// </summary>
    private float[] Render(int frames)
    {
        float[] buffer = new float[frames * 2];
        m_Mixer.Render(buffer);
        return buffer;
    }

    /// <summary>Renders past the fade-in of voices just started, and the limiter's look-ahead.</summary>
    private void Settle() => Render(RampFrames + 1 + AudioMixer.LimiterDelayFrames);

    /// <summary>
    /// Both groups are added without a parent and end up under Master. Parameter names are
    /// independent of group names: "MasterSFXVolume" drives the group "SFX". Only the music group
    /// is returned; tests reach the others by name or query.
    /// </summary>
    private AudioMixerGroup BuildGameLayout()
    {
        AudioMixerGroup music = m_Mixer.AddGroup("Music")!;
        AudioMixerGroup sfx = m_Mixer.AddGroup("SFX")!;
        m_Mixer.ExposeParameter("MasterVolume", m_Mixer.Master);
        m_Mixer.ExposeParameter("MusicVolume", music);
        m_Mixer.ExposeParameter("MasterSFXVolume", sfx);
        return music;
    }

    /// <summary>
    /// Gains multiply along the chain, so decibels add: −6 and −6 make −12 dB, or 10^(−12/20) =
    /// 0.251. By the same formula −80 dB is 0.0001, which the tolerance below can't tell from the
    /// expected 0.
    /// </summary>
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
        // The volumes are set after Play but before this step, so the start and both levels are
        // published together.
        m_Host.Step();
        Settle();

        float[] output = Render(256);

        // Clip level times source volume is 0.4 before the groups; the −6/−6 row therefore expects
        // about 0.1.
        float expected = 0.5f * 0.8f * expectedGain;
        Assert.All(output, s => Assert.Equal(expected, s, 0.002f));
    }

    [Fact]
    public void An_unknown_exposed_parameter_is_refused_and_changes_nothing()
    {
        BuildGameLayout();
        m_Mixer.SetFloat("MusicVolume", -12f);

        // Exposed names are case-sensitive: "musicvolume" is refused, and the −12 set above has to
        // survive the attempt.
        Assert.False(m_Mixer.SetFloat("musicvolume", 0f));
        Assert.False(m_Mixer.GetFloat("Nope", out float value));
        Assert.Equal(0f, value);
        Assert.True(m_Mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-12f, music);
    }

    /// <summary>
    /// A query is tested against the whole path, so "Music" also finds its child Stems, and case is
    /// ignored, as "sfx" shows. FindGroup is stricter: it takes "Music" but returns null for
    /// "music".
    /// </summary>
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

        // The 0.1 s clip is 4410 frames long at normal speed and 2205 at pitch 2, so this buffer
        // has room for the sound and the limiter's delay. Settle is left out because the fade-in
        // frames count as sounding too.
        float[] output = Render(4410);

        int sounding = 0;
        for (int i = 0; i < output.Length; i += 2)
        {
            if (output[i] != 0f)
                sounding++;
        }

        // One frame of leeway on either side covers a sample at the edge of the sound that happens
        // to be exactly zero.
        Assert.InRange(sounding, 2204, 2206);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_with_linear_interpolation()
    {
        // 0, 0.6, 0.3, 0.3 over and over (under the limiter's knee), at half the output rate: each output frame lands on a sample or halfway between two.
        float[] pattern = { 0f, 0.6f, 0.3f, 0.3f };
        var clip = new AudioClip("steps", Enumerable.Range(0, 1000).Select(i => pattern[i % 4]).ToArray(), 1, AudioMixer.SampleRate / 2);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();
        Settle();

        float[] output = Render(8);

        // Past the fade-in the voice stands at sample (RampFrames + 1) / 2 of the clip.
        double start = (RampFrames + 1) / 2.0;
        // Repeats the interpolation independently: position 1.5 lies between samples 1 and 2,
        // giving 0.6 + (0.3 − 0.6) × 0.5 = 0.45. The modulo carries the last sample of the pattern
        // over to its first.
        float[] expected = Enumerable.Range(0, 8).Select(j =>
        {
            double pos = start + j / 2.0;
            int i0 = (int)pos;
            float a = pattern[i0 % 4];
            return a + (pattern[(i0 + 1) % 4] - a) * (float)(pos - i0);
        }).ToArray();
        float[] left = output.Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(expected, left, new FloatTolerance(1e-5f));
        // No sample of the pattern is 0.45, so this value can only come from interpolating. Eight
        // frames at half speed cover four clip samples, one full pattern, so it must turn up
        // whichever sample the buffer starts on.
        Assert.Contains(0.45f, left, new FloatTolerance(1e-5f));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        // The channels differ in both sign and size, so swapping or blending them would show up in
        // the output.
        AudioClip clip = AudioSynth.GenerateStereo("wide", 0.1f, (_, channel) => channel == 0 ? 0.25f : -0.5f);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();
        Settle();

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
        // Past the delay, the voice must have played a multiple of three frames for the next
        // buffer to open on the clip's first sample, and more than a ramp to be at full level. A
        // ramp of 220 frames, for example, has remainder 1 and gives 222.
        Render(AudioMixer.LimiterDelayFrames + RampFrames + 3 - (RampFrames % 3));

        // Seven frames of a three-sample clip force two wraps within a single buffer.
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

        // Rendered after first.Play but before any step: the start isn't published yet, so this
        // must be silent, and first gets no lead over second.
        float[] midFrame = Render(64);
        second.Play();
        m_Host.Step();
        int delay = AudioMixer.LimiterDelayFrames;
        float[] afterFrame = Render(delay + RampFrames + 64);

        // Both fade in from the same sample (a quarter sine): halfway up together, then both at their level.
        Assert.All(midFrame, s => Assert.Equal(0f, s));
        Assert.All(afterFrame.Take(2 * delay), s => Assert.Equal(0f, s));
        // Halfway through the ramp a quarter sine stands at sin 45°, so the pair reaches 0.5 ×
        // 0.707 = 0.354. The tolerance absorbs the rounding of RampFrames / 2.
        Assert.Equal(0.5f * MathF.Sin(MathF.PI / 4f), afterFrame[2 * (delay + RampFrames / 2)], 0.01f);
        Assert.All(afterFrame.Skip(2 * (delay + RampFrames)), s => Assert.Equal(0.5f, s, 1e-6f));
    }

    [Fact]
    public void The_global_audio_pause_fades_the_render_out_and_resumes_where_it_died_away()
    {
        // Each sample is its own index divided by 10000, so once a fade is over the output level
        // tells the clip position: 0.03 means frame 300.
        var clip = new AudioClip("ramp", Enumerable.Range(0, 10000).Select(i => i / 10000f).ToArray(), 1);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Play();
        m_Host.Step();
        Render(300);

        EngineTime.AudioPaused = true;
        m_Host.Step();
        float[] pausing = Render(300);
        float[] paused = Render(300);
        EngineTime.AudioPaused = false;
        m_Host.Step();
        int delay = AudioMixer.LimiterDelayFrames;
        float[] resumed = Render(delay + RampFrames + 10);

        // The fade out takes one ramp, during which the clip moves on; then nothing moves or sounds.
        Assert.True(pausing[2 * delay] > 0.02f);
        Assert.All(pausing.Skip(2 * (delay + RampFrames + 1)), s => Assert.Equal(0f, s));
        Assert.All(paused, s => Assert.Equal(0f, s));
        // Counts the frames on which the clip moved: 300 before the pause, one ramp fading out,
        // one ramp fading in, then five more. The fully paused buffer must add none.
        float where = (300 + RampFrames + RampFrames + 5) / 10000f;
        Assert.Equal(where, resumed[2 * (delay + RampFrames + 5)], 2e-4f);
    }

    [Theory]
    [InlineData(3, 0.6f)]
    [InlineData(12, 0.9f)]
    [InlineData(40, 1f)]
    public void The_limiter_holds_a_stack_of_loud_one_shots_under_full_scale(int count, float amplitude)
    {
        AudioSource source = AudioSourceTests.MakeSource(null);
        AudioClip bang = AudioSynth.Sine("bang", 110f, 0.5f, amplitude);
        // The one-shots start in the same step and share one waveform, so their peaks line up and
        // add: three at 0.6 would reach 1.8 without the limiter.
        for (int i = 0; i < count; i++)
            source.PlayOneShot(bang);
        m_Host.Step();

        float[] output = Render(AudioMixer.SampleRate / 2);

        float peak = output.Max(MathF.Abs);
        // The lower bound matters as well: a limiter that crushed or muted the stack would pass a
        // check of the ceiling alone.
        Assert.InRange(peak, 0.7f, AudioMixer.LimiterCeiling);
    }

    [Fact]
    public void The_limiter_leaves_a_mix_below_its_knee_untouched()
    {
        AudioSourceTests.MakeSource(AudioSynth.Sine("quiet", 220f, 1f, 0.3f)).Play();
        AudioSourceTests.MakeSource(AudioSynth.Sine("quiet too", 330f, 1f, 0.3f)).Play();
        m_Host.Step();
        Settle();

        float[] output = Render(4000);

        // The two sines peak together below 0.6, under the −3 dB knee: plain sums, nothing scaled.
        float[] left = output.Where((_, i) => i % 2 == 0).ToArray();
        // Settle rendered the limiter's delay plus RampFrames + 1 frames. The output lags by that
        // same delay, so it cancels out and the next frame heard is frame RampFrames + 1 of both
        // sines.
        int start = RampFrames + 1;
        for (int j = 0; j < left.Length; j += 97)
        {
            double t = (start + j) / (double)AudioMixer.SampleRate;
            float expected = 0.3f * (float)(Math.Sin(2 * Math.PI * 220 * t) + Math.Sin(2 * Math.PI * 330 * t));
            Assert.Equal(expected, left[j], 1e-4f);
        }
    }

    [Fact]
    public void Rendering_on_another_thread_while_the_game_starts_and_stops_sounds_never_fails()
    {
        AudioClip[] clips = { AudioSynth.Sine("a", 440f, 0.05f), AudioSynth.Noise("b", 0.2f), AudioSynth.Sine("c", 220f, 1f) };
        var sources = Enumerable.Range(0, 12).Select(i => AudioSourceTests.MakeSource(clips[i % 3], "S" + i)).ToArray();
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        // An exception that escapes a raw thread would take the test process down, so the loop
        // stores it for the assertion after Join.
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
            // The operation repeats every 5 frames and the source every 12. These share no factor,
            // so 60 frames give each source each operation once, and 300 frames do so five times.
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
        // Join comes before the check so that the render thread has finished and anything it
        // stored in failure is visible here.
        renderer.Join();
        Assert.Null(failure);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
