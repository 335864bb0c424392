using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// What the mixer does to the whole mix and to a group: the equal-power pan, a one-shot's own
/// pitch and place, a group's dip and low-pass (and their coming and going without a click), and
/// the master limiter's hold on the true peak, between the samples as well as on them.
/// </summary>
public sealed class AudioBusTests
{
    private readonly HeadlessHost m_Host;

    public AudioBusTests()
    {
        EngineInstance.Start();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    private static float[] Render(int frames)
    {
        float[] buffer = new float[frames * 2];
        AudioMixer.Main.Render(buffer);
        return buffer;
    }

    /// <summary>Steps the game and renders one frame's worth at a time, <paramref name="frames"/> game frames long.</summary>
    private List<float> Play(int frames)
    {
        var output = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            output.AddRange(Render(735));
        }

        return output;
    }

    private static double RmsOf(IReadOnlyList<float> interleaved, int channel, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += interleaved[2 * i + channel] * (double)interleaved[2 * i + channel];
        return Math.Sqrt(sum / (to - from));
    }

    private static float LargestStep(IReadOnlyList<float> interleaved)
    {
        float largest = 0f;
        for (int i = 2; i < interleaved.Count; i++)
            largest = Math.Max(largest, Math.Abs(interleaved[i] - interleaved[i - 2]));
        return largest;
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_pan_moves_a_sound_without_changing_its_power_and_the_centre_is_unchanged(float pan)
    {
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Constant("dc", 0.3f, 1f));
        source.PanStereo = pan;
        source.Play();

        List<float> output = Play(3);

        float left = output[^2];
        float right = output[^1];
        Assert.Equal(2f * 0.3f * 0.3f, left * left + right * right, 1e-4f);
        Assert.True(pan < 0f ? left > right : pan > 0f ? right > left : left == 0.3f && right == 0.3f, $"left {left}, right {right}");
        if (Math.Abs(pan) == 1f)
            Assert.Equal(0f, Math.Min(Math.Abs(left), Math.Abs(right)), 1e-6f);
    }

    [Fact]
    public void A_one_shot_plays_at_its_own_pitch_and_place_over_its_sources()
    {
        AudioSource source = AudioSourceTests.MakeSource(null);
        source.Pitch = 1.5f;
        source.PlayOneShot(AudioSynth.Constant("blip", 0.3f, 0.3f), 1f, 2f, -1f);

        List<float> output = Play(12);

        int sounding = 0;
        for (int i = 0; i < output.Count; i += 2)
        {
            if (output[i] != 0f)
                sounding++;
            Assert.Equal(0f, output[i + 1], 1e-6f);
        }

        // 0.3 s at three times the speed: a tenth of a second, wholly on the left.
        Assert.InRange(sounding, 4400, 4420);
    }

    [Fact]
    public void A_dipped_group_glides_down_to_its_level_and_back_without_a_step()
    {
        AudioMixerGroup music = AudioMixer.Main.AddGroup("Music")!;
        AudioSource source = AudioSourceTests.MakeSource(AudioSynth.Sine("tone", 100f, 4f, 0.5f));
        source.OutputGroup = music;
        source.Loop = true;
        source.Play();
        List<float> before = Play(10);

        music.AttenuationDb = -12f;
        List<float> dipped = Play(20);
        music.AttenuationDb = 0f;
        List<float> after = Play(20);

        int last = dipped.Count / 2;
        Assert.Equal(0.5 / Math.Sqrt(2) * Math.Pow(10, -12 / 20.0), RmsOf(dipped, 0, last - 4410, last), 0.003);
        Assert.Equal(0.5 / Math.Sqrt(2), RmsOf(after, 0, after.Count / 2 - 4410, after.Count / 2), 0.003);
        Assert.True(LargestStep(before.Concat(dipped).Concat(after).ToList()) < 0.02f, "the dip should glide");
    }

    [Fact]
    public void A_filtered_group_keeps_its_lows_loses_its_highs_and_the_filter_comes_and_goes_without_a_click()
    {
        AudioMixerGroup music = AudioMixer.Main.AddGroup("Music")!;
        AudioSource low = AudioSourceTests.MakeSource(AudioSynth.Sine("low", 100f, 4f, 0.3f), "Low");
        AudioSource high = AudioSourceTests.MakeSource(AudioSynth.Sine("high", 6000f, 4f, 0.3f), "High");
        foreach (AudioSource s in new[] { low, high })
        {
            s.OutputGroup = music;
            s.Loop = true;
            s.Play();
        }

        List<float> open = Play(10);
        music.LowPassHz = 500f;
        List<float> filtered = Play(30);
        music.LowPassHz = 0f;
        List<float> reopened = Play(30);

        // Both tones at 0.3 give an RMS of 0.3; the 100 Hz alone, 0.212.
        int end = filtered.Count / 2;
        Assert.Equal(0.3, RmsOf(open, 0, open.Count / 2 - 4410, open.Count / 2), 0.005);
        Assert.Equal(0.3 / Math.Sqrt(2), RmsOf(filtered, 0, end - 4410, end), 0.01);
        Assert.Equal(0.3, RmsOf(reopened, 1, reopened.Count / 2 - 4410, reopened.Count / 2), 0.005);

        // The 6 kHz tone moves by up to 0.25 a sample by itself; a click would jump well past the sum's own slope.
        float ownSlope = LargestStep(open);
        float worst = LargestStep(open.Concat(filtered).Concat(reopened).ToList());
        Assert.True(worst <= ownSlope * 1.05f, $"a step of {worst:0.000} against the tones' own {ownSlope:0.000}");
    }

    public static TheoryData<float, bool> QuarterRateSines() => new()
    {
        // amplitude of a sine at a quarter of the sample rate whose samples fall at ±45°, and
        // whether it reaches the ceiling between its samples (its samples never do).
        { 0.8f, false },
        { 0.95f, true },
        { 1.2f, true },
    };

    [Theory]
    [MemberData(nameof(QuarterRateSines))]
    public void The_limiter_keeps_the_true_peak_under_its_ceiling_and_leaves_a_signal_under_it_as_it_was(float amplitude, bool over)
    {
        // Samples of a·sin(πn/2 + π/4): ±0.707a, while the wave between them reaches ±a.
        float s = amplitude * MathF.Sqrt(0.5f);
        var clip = new AudioClip("inter-sample over", Enumerable.Range(0, 44100).Select(i => i % 4 < 2 ? s : -s).ToArray(), 1);
        AudioSource source = AudioSourceTests.MakeSource(clip);
        source.Loop = true;
        source.Play();

        List<float> output = Play(30);

        float[] settled = output.Skip(output.Count - 2 * 4410).ToArray();
        float samplePeak = settled.Max(MathF.Abs);
        float truePeak = samplePeak * MathF.Sqrt(2f);
        Assert.True(truePeak <= AudioMixer.LimiterCeiling, $"true peak {truePeak:0.0000} over the ceiling");
        if (over)
            Assert.True(truePeak >= AudioMixer.LimiterCeiling * 0.9f, $"true peak {truePeak:0.0000}: turned down much further than needed");
        else
            Assert.All(settled, v => Assert.Equal(s, Math.Abs(v)));
    }
}
