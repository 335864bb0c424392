using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using EngineTime = KelvoChase.Engine.Timing.Time;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// Nothing the game does to a sound may click: every start, stop, level change, clip change,
/// jump and pause of a steady tone is heard as a fade, never as a step in the waveform.
/// </summary>
public sealed class AudioRampTests
{
    /// <summary>A 100 Hz sine at 0.8 never moves more than 0.0114 between samples by itself; a cut would move up to 0.8.</summary>
    private const float MaxStep = 0.02f;

    private readonly HeadlessHost m_Host;

    public AudioRampTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
        Log.ClearHistory();
        m_Host = new HeadlessHost(1f / 60f);
    }

    private static AudioClip Tone(string name = "tone") => AudioSynth.Sine(name, 100f, 2f, 0.8f);

    public static TheoryData<string> Changes() => new()
    {
        "start mid-waveform", "stop", "volume jump", "mute", "clip swap", "seek", "pause and resume", "destroy", "pitch jump", "stolen",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_steady_tone_changed_in_any_way_moves_by_no_more_than_its_own_slope(string change)
    {
        AudioSource source = AudioSourceTests.MakeSource(Tone());
        source.Loop = true;
        source.Play();
        source.Time = 0.0025f; // a quarter cycle in: the tone starts at its peak
        var output = new List<float>();
        Frames(output, 10);

        switch (change)
        {
            case "start mid-waveform":
                AudioSourceTests.MakeSource(Tone("second")).PlayFromRandomPoint();
                break;
            case "stop":
                source.Stop();
                break;
            case "volume jump":
                source.Volume = 0.1f;
                break;
            case "mute":
                source.Mute = true;
                break;
            case "clip swap":
                source.Clip = AudioSynth.Sine("other", 130f, 2f, 0.8f);
                source.Play();
                source.Time = 0.7f;
                break;
            case "seek":
                source.Time = 1.3f;
                break;
            case "pause and resume":
                EngineTime.AudioPaused = true;
                Frames(output, 5);
                EngineTime.AudioPaused = false;
                break;
            case "destroy":
                SceneObject.Destroy(source.SceneObject);
                break;
            case "pitch jump":
                source.Pitch = 1.5f;
                break;
            case "stolen":
                // The tone is the oldest of a full table: the last of these takes its slot.
                for (int i = 0; i < AudioMixer.MaxVoices; i++)
                    AudioSourceTests.MakeSource(AudioSynth.Silence("quiet", 2f), "Crowd" + i).Play();
                break;
        }

        Frames(output, 20);

        int worst = WorstStep(output, out float step);
        Assert.True(step <= MaxStep, $"{change}: a step of {step:0.000} at sample {worst}");
        Assert.True(output.Skip(output.Count - 400).Any(s => s != 0f) || change is "stop" or "destroy" or "mute" or "stolen", "the tone should still be heard");
    }

    [Fact]
    public void A_stopped_tone_fades_out_within_its_ramp_and_a_long_ramp_takes_longer()
    {
        AudioSource quick = AudioSourceTests.MakeSource(AudioSynth.Constant("dc", 0.25f, 2f));
        AudioSource slow = AudioSourceTests.MakeSource(AudioSynth.Constant("dc", 0.25f, 2f), "Slow");
        slow.RampTime = 0.2f;
        slow.PanStereo = 1f; // the slow one only in the right channel, the quick one in both
        quick.Play();
        slow.Play();
        var output = new List<float>();
        Frames(output, 20);
        quick.Stop();
        slow.Stop();
        output.Clear();
        Frames(output, 20);

        float[] left = output.Where((_, i) => i % 2 == 0).ToArray();
        float[] right = output.Where((_, i) => i % 2 == 1).ToArray();
        int delay = AudioMixer.LimiterDelayFrames;
        int quickGone = Array.FindIndex(left, s => Math.Abs(s) < 1e-6f);
        Assert.InRange(quickGone, delay + AudioMixerTests.RampFrames - 2, delay + AudioMixerTests.RampFrames + 2);

        // Halfway through an equal-power fade a sound stands at cos 45° of its level, not half of
        // it; hard right, the slow one is +3 dB in its channel.
        float slowAt100ms = right[delay + 4410] - left[delay + 4410];
        float level = 0.25f * MathF.Sqrt(2f);
        Assert.InRange(slowAt100ms, level * 0.69f, level * 0.73f);
        Assert.Equal(0f, right[^1], 1e-6f); // gone after 0.2 s
    }

    [Fact]
    public void With_every_voice_busy_a_new_sound_takes_the_oldest_slot_without_a_warning()
    {
        AudioSource crowd = AudioSourceTests.MakeSource(null, "Crowd");
        AudioClip first = AudioSynth.Silence("first", 5f);
        crowd.PlayOneShot(first);
        m_Host.Step();
        for (int i = 1; i < AudioMixer.MaxVoices; i++)
            crowd.PlayOneShot(AudioSynth.Silence("filler", 5f));
        m_Host.Step();

        AudioSource late = AudioSourceTests.MakeSource(AudioSynth.Constant("late", 0.3f, 1f), "Late");
        late.Play();
        m_Host.Step();

        var voices = new List<VoiceInfo>();
        AudioMixer.Main.CopyVoices(voices);
        Assert.True(late.IsPlaying);
        Assert.DoesNotContain(voices, v => v.Clip == first);
        Assert.Equal(AudioMixer.MaxVoices, voices.Count);
        Assert.False(Log.Contains(LogLevel.Warning, "voices"));
    }

    [Fact]
    public void Loops_started_from_a_random_point_start_apart_and_the_same_way_after_a_reset()
    {
        double[] Starts()
        {
            Runtime.Reset();
            AudioClip hum = AudioSynth.Sine("hum", 100f, 4f);
            return Enumerable.Range(0, 4).Select(i =>
            {
                AudioSource s = AudioSourceTests.MakeSource(hum, "Hum" + i);
                s.Loop = true;
                s.PlayFromRandomPoint();
                return (double)s.Time;
            }).ToArray();
        }

        double[] first = Starts();
        double[] again = Starts();

        Assert.Equal(first, again);
        Assert.Equal(4, first.Distinct().Count());
        Assert.All(first, t => Assert.InRange(t, 0.0, 4.0));
    }

    private void Frames(List<float> into, int count)
    {
        float[] buffer = new float[735 * 2];
        for (int i = 0; i < count; i++)
        {
            m_Host.Step();
            AudioMixer.Main.Render(buffer);
            into.AddRange(buffer);
        }
    }

    /// <summary>The largest move between consecutive samples of either channel.</summary>
    private static int WorstStep(List<float> interleaved, out float step)
    {
        step = 0f;
        int at = -1;
        for (int i = 2; i < interleaved.Count; i++)
        {
            float d = Math.Abs(interleaved[i] - interleaved[i - 2]);
            if (d > step)
            {
                step = d;
                at = i / 2;
            }
        }

        return at;
    }
}
