using System.Diagnostics;
using System.Globalization;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.App;

namespace KelvoChase.Bench;

/// <summary>
/// The mix of a whole session, judged as a listener would: a 120-second autopilot render (title,
/// loadout, a run that is lost, the results screen, a second run) rendered three times with the
/// same seed: the full mix, the music alone (effects muted) and the effects alone (music
/// muted). Loudness is the RMS of both channels in dBFS; "in runs" counts only the frames where
/// a run's road moves, where music and effects meet. Each figure is printed beside its goal.
/// </summary>
public static class AudioMixBenchmark
{
    public const float Seconds = 120f;
    public const int Seed = 7;

    /// <summary>The loudness the mix is balanced to during a run, dBFS RMS.</summary>
    public const double TargetDb = -20.0;
    public const double BalanceToleranceDb = 6.0;
    public const double MusicBuriedDb = 8.0;
    public const int MaxWorldLoops = 2;

    public static void Run()
    {
        Log.EchoToConsole = false;
        var clock = Stopwatch.StartNew();
        AudioRenderResult full = Render(AudioRenderBus.None);
        double renderSeconds = clock.Elapsed.TotalSeconds;
        AudioRenderResult music = Render(AudioRenderBus.Effects);
        AudioRenderResult effects = Render(AudioRenderBus.Music);

        int clipped = CountClipped(full.Samples);
        int limited = CountAtOrAbove(full.Samples, AudioMixer.LimiterCeiling - 0.001f);
        double fullDb = RmsDb(full.Samples, null, 0);
        double musicDb = RmsDb(music.Samples, null, 0);
        double fullRunDb = RmsDb(full.Samples, full.RunFrames, full.SamplesPerFrame);
        double musicRunDb = RmsDb(music.Samples, music.RunFrames, music.SamplesPerFrame);
        double effectsRunDb = RmsDb(effects.Samples, effects.RunFrames, effects.SamplesPerFrame);
        double peakDb = 20.0 * Math.Log10(Math.Max(1e-9, Peak(full.Samples)));

        Console.WriteLine(Invariant($"session: {Seconds:0} s, seed {Seed}, {full.Runs} runs, run lost: {full.RunLost}, {full.ResultsFrames / 60.0:0.0} s on the results screen; one render took {renderSeconds:0.0} s"));
        Line("clipped samples (|x| at full scale)", clipped.ToString(CultureInfo.InvariantCulture), "0", clipped == 0);
        Line("peak of the mix", Invariant($"{peakDb:0.00} dBFS"), Invariant($"<= {20 * Math.Log10(AudioMixer.LimiterCeiling):0.00} dBFS (limiter ceiling)"), peakDb <= 20 * Math.Log10(AudioMixer.LimiterCeiling) + 0.01);
        Line("samples held at the limiter ceiling", limited.ToString(CultureInfo.InvariantCulture), "(information)", true);
        Line("full mix in runs", Db(fullRunDb), Invariant($"{TargetDb:0} dBFS +/- {BalanceToleranceDb:0}"), Within(fullRunDb));
        Line("effects alone in runs", Db(effectsRunDb), Invariant($"{TargetDb:0} dBFS +/- {BalanceToleranceDb:0}"), Within(effectsRunDb));
        Line("music alone in runs", Db(musicRunDb), Invariant($"{TargetDb:0} dBFS +/- {BalanceToleranceDb:0}"), Within(musicRunDb));
        Line("full mix, whole session", Db(fullDb), "(information)", true);
        Line("music alone, whole session", Db(musicDb), "(information)", true);
        Line("full mix minus music alone (whole session)", Invariant($"{fullDb - musicDb:0.0} dB"), Invariant($"< {MusicBuriedDb:0} dB"), Math.Abs(fullDb - musicDb) < MusicBuriedDb);
        Line("obstacle loops audible at once (max)", full.MaxWorldLoopsAudible.ToString(CultureInfo.InvariantCulture), Invariant($"<= {MaxWorldLoops}"), full.MaxWorldLoopsAudible <= MaxWorldLoops);
        Line("results-screen frames with a world source sounding", Invariant($"{full.ResultsFramesWithWorldSound} of {full.ResultsFrames}"), "0", full.ResultsFramesWithWorldSound == 0 && full.ResultsFrames > 0);
    }

    private static AudioRenderResult Render(AudioRenderBus mute)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kelvo-bench-audio-" + Guid.NewGuid().ToString("N"));
        GameServices.Reset();
        GameServices.Start(dataDir);
        try
        {
            return AudioRender.Render(new AudioRenderOptions(Seconds, Seed, Autopilot: true, mute));
        }
        finally
        {
            GameServices.Reset();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Within(double db) => Math.Abs(db - TargetDb) <= BalanceToleranceDb;

    /// <summary>Samples that reach full scale once written as 16 bits: the clicks and crackle of a clipping mix.</summary>
    private static int CountClipped(float[] samples) => CountAtOrAbove(samples, 32766.5f / 32767f);

    private static int CountAtOrAbove(float[] samples, float level)
    {
        int n = 0;
        foreach (float s in samples)
        {
            if (Math.Abs(s) >= level)
                n++;
        }

        return n;
    }

    private static float Peak(float[] samples)
    {
        float peak = 0f;
        foreach (float s in samples)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>RMS in dBFS of the frames marked in <paramref name="frames"/> (all of them when null).</summary>
    private static double RmsDb(float[] samples, bool[]? frames, int samplesPerFrame)
    {
        double sum = 0;
        long count = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            if (frames is not null && !frames[Math.Min(frames.Length - 1, i / 2 / samplesPerFrame)])
                continue;
            sum += samples[i] * (double)samples[i];
            count++;
        }

        return count == 0 ? double.NegativeInfinity : 10.0 * Math.Log10(Math.Max(1e-12, sum / count));
    }

    private static string Db(double db) => Invariant($"{db:0.0} dBFS");

    private static void Line(string what, string figure, string goal, bool met) =>
        Console.WriteLine(Invariant($"  {what,-52} {figure,-18} goal {goal,-38} {(met ? "met" : "MISSED")}"));

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
