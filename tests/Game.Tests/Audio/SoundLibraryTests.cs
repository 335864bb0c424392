/*
 * Holds each clip of the sound library to the limits it needs to play cleanly: peak level, offset,
 * silent edges for one-shots, smooth seams for loops, and matching lengths for the run's stems.
 * The theories are fed clip names, and each test looks its clip up again by name.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Content.Sounds;

namespace KelvoChase.Game.Tests.Audio;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Names are plain strings that the runner can show for each case, so a failure says which
    /// sound is wrong.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (AudioClip clip in SoundLibrary.All)
            data.Add(clip.Name);
        return data;
    }

    public static TheoryData<string> Loops()
    {
        var data = new TheoryData<string>();
        foreach (AudioClip clip in SoundLibrary.Loops)
            data.Add(clip.Name);
        return data;
    }

    /// <summary>
    /// Whatever is not listed as a loop is tested as a one-shot, so a new looping clip must be
    /// added to Loops or it has to start and end in silence.
    /// </summary>
    public static TheoryData<string> OneShots()
    {
        var data = new TheoryData<string>();
        foreach (AudioClip clip in SoundLibrary.All.Except(SoundLibrary.Loops))
            data.Add(clip.Name);
        return data;
    }

    /// <summary>
    /// Single throws on a missing or a repeated name, so clip names must be unique.
    /// </summary>
    private static AudioClip Named(string name) => SoundLibrary.All.Single(c => c.Name == name);

    /// <summary>
    /// The largest jump between neighbouring samples, or 0 when there are fewer than two.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> data)
    {
        float largest = 0f;
        for (int i = 1; i < data.Length; i++)
            largest = Math.Max(largest, Math.Abs(data[i] - data[i - 1]));
        return largest;
    }

    [Fact]
    public async Task Sounds_made_on_the_workers_are_the_very_clips_the_library_hands_out_and_the_run_stems_come_ready()
    {
        await SoundLibrary.Prepare();

        // The order matters: the position in this array is the stem index passed to
        // RunStemIfReady.
        AudioClip[] stems = { SoundLibrary.GameTheme, SoundLibrary.RunPad, SoundLibrary.RunArpeggio, SoundLibrary.RunLead };
        for (int i = 0; i < stems.Length; i++)
            Assert.Same(stems[i], SoundLibrary.RunStemIfReady(i));
        Assert.All(SoundLibrary.All, clip => Assert.True(clip.Samples > 0, clip.Name));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_audible_never_clips_and_carries_no_offset(string name)
    {
        ReadOnlySpan<float> data = Named(name).Data;
        float peak = 0f;
        double sum = 0;
        foreach (float s in data)
        {
            // Checked first because a NaN would spread into both the peak and the sum and hide
            // which condition failed.
            Assert.False(float.IsNaN(s), name + " holds NaN");
            peak = Math.Max(peak, Math.Abs(s));
            sum += s;
        }

        Assert.InRange(peak, 0.1f, 0.95f);
        // The mean of all samples is the constant offset; a wave centred on zero averages out to
        // almost nothing.
        Assert.InRange(sum / data.Length, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        AudioClip clip = Named(name);
        Assert.InRange(Math.Abs(clip.Data[0]), 0f, 0.005f);
        Assert.InRange(Math.Abs(clip.Data[^1]), 0f, 0.005f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_across_its_seam_as_smoothly_as_anywhere_inside_it(string name)
    {
        ReadOnlySpan<float> data = Named(name).Data;
        // When a loop wraps, the last sample is followed by the first. That step may be as large
        // as the steepest one inside the clip, but no larger.
        float seam = Math.Abs(data[0] - data[^1]);
        Assert.True(seam <= LargestStep(data), $"{name} jumps by {seam} at its seam");
    }

    [Fact]
    public void The_run_stems_are_the_same_whole_number_of_bars_long()
    {
        AudioClip[] stems = { SoundLibrary.GameTheme, SoundLibrary.RunPad, SoundLibrary.RunArpeggio, SoundLibrary.RunLead };
        // Four beats at 140 a minute last 240 / 140, about 1.714 s.
        double bar = 4 * 60.0 / 140.0;
        foreach (AudioClip stem in stems)
        {
            // The stems loop side by side, so a difference of even one sample would grow with each
            // repeat.
            Assert.Equal(stems[0].Samples, stem.Samples);
            Assert.Equal(stems[0].SampleRate, stem.SampleRate);
        }

        double bars = stems[0].Samples / (double)stems[0].SampleRate / bar;
        Assert.Equal(Math.Round(bars), bars, 6);
    }
}
