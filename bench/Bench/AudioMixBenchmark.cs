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
/// muted). Level is the RMS of both channels in dBFS, loudness the gated integrated loudness
/// (LUFS) of each screen; "in runs" counts only the frames where a run's road moves, where music
/// and effects meet. Peaks are true peaks (4× oversampled), width the side signal against the mid
/// during runs, and the pause the level under the pause menu. Each figure is printed beside its goal.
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

    public const double TruePeakCeilingDb = -1.0;
    public const double RunLufsLow = -20.0;
    public const double RunLufsHigh = -16.0;

    /// <summary>The effects may stand this far above the music in runs, in LU.</summary>
    public const double EffectsOverMusicLu = 3.0;

    /// <summary>During runs the side signal is at most this far under the mid: the mix has a width.</summary>
    public const double SideUnderMidDb = -20.0;

    /// <summary>The music goes on under the pause menu, above this level.</summary>
    public const double PauseFloorDb = -45.0;

    private static readonly string[] s_screens = { "Title", "Loadout", "Game", AudioRender.k_PauseScreen, "GameOver" };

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

        double truePeak = Math.Max(TruePeakMeter.Of(full.Samples, 2, 0), TruePeakMeter.Of(full.Samples, 2, 1));
        double truePeakDb = 20.0 * Math.Log10(Math.Max(1e-9, truePeak));
        Line("true peak of the mix (4x oversampled)", Invariant($"{truePeakDb:0.00} dBTP"), Invariant($"<= {TruePeakCeilingDb:0.0} dBTP"), truePeakDb <= TruePeakCeilingDb);

        var fullMeter = new LoudnessMeter(full.Samples, AudioMixer.SampleRate);
        var musicMeter = new LoudnessMeter(music.Samples, AudioMixer.SampleRate);
        var effectsMeter = new LoudnessMeter(effects.Samples, AudioMixer.SampleRate);
        double runLufs = fullMeter.Integrated(InRun(full));
        double musicRunLufs = musicMeter.Integrated(InRun(music));
        double effectsRunLufs = effectsMeter.Integrated(InRun(effects));
        Line("loudness of the mix in runs", Lufs(runLufs), Invariant($"{RunLufsLow:0} to {RunLufsHigh:0} LUFS"), runLufs >= RunLufsLow && runLufs <= RunLufsHigh);
        Line("loudness of the music alone in runs", Lufs(musicRunLufs), "(information)", true);
        Line("loudness of the effects alone in runs", Lufs(effectsRunLufs), "(information)", true);
        Line("effects over music in runs", Invariant($"{effectsRunLufs - musicRunLufs:+0.0;-0.0} LU"), Invariant($"<= +{EffectsOverMusicLu:0} LU"), effectsRunLufs - musicRunLufs <= EffectsOverMusicLu);
        foreach (string screen in s_screens)
        {
            double lufs = fullMeter.Integrated(frame => ScreenAt(full, frame) == screen);
            Line(Invariant($"loudness on the {screen} screen"), Lufs(lufs), "(information)", true);
        }

        double sideDb = SideToMidDb(full, index => full.RunFrames[index]);
        Line("side under mid in runs", Invariant($"{sideDb:0.0} dB"), Invariant($">= {SideUnderMidDb:0} dB"), sideDb >= SideUnderMidDb);
        foreach (string screen in new[] { "Title", "Loadout", "GameOver" })
        {
            double screenSideDb = SideToMidDb(full, index => full.FrameScreens[index] == screen);
            Line(Invariant($"side under mid on the {screen} screen"), Invariant($"{screenSideDb:0.0} dB"), "(information)", true);
        }

        bool[] underPause = Settled(full.FrameScreens, AudioRender.k_PauseScreen);
        double pauseDb = RmsDb(full.Samples, underPause, full.SamplesPerFrame);
        Line(Invariant($"level under the pause menu ({underPause.Count(p => p) / 60.0:0.0} s)"), Db(pauseDb), Invariant($"> {PauseFloorDb:0} dBFS"), underPause.Any(p => p) && pauseDb > PauseFloorDb);
    }

    /// <summary>
    /// The frames of each stretch of <paramref name="screen"/> less its first half second and last
    /// quarter: what plays under the screen once it has settled, without the clicks of the buttons
    /// that opened and closed it.
    /// </summary>
    private static bool[] Settled(string[] screens, string screen)
    {
        const int skipStart = 30;
        const int skipEnd = 15;
        var settled = new bool[screens.Length];
        int start = -1;
        for (int i = 0; i <= screens.Length; i++)
        {
            bool on = i < screens.Length && screens[i] == screen;
            if (on && start < 0)
                start = i;
            if (on || start < 0)
                continue;
            for (int f = start + skipStart; f < i - skipEnd; f++)
                settled[f] = true;
            start = -1;
        }

        return settled;
    }

    /// <summary>The screen at stereo frame <paramref name="frame"/> of the render.</summary>
    private static string? ScreenAt(AudioRenderResult result, int frame)
    {
        int index = frame / result.SamplesPerFrame;
        return index < result.FrameScreens.Length ? result.FrameScreens[index] : null;
    }

    private static Func<int, bool> InRun(AudioRenderResult result) =>
        frame => frame / result.SamplesPerFrame is int index && index < result.RunFrames.Length && result.RunFrames[index];

    /// <summary>The side signal (L − R) against the mid (L + R) over the frames <paramref name="counted"/> accepts (by frame index), in dB.</summary>
    private static double SideToMidDb(AudioRenderResult result, Func<int, bool> counted)
    {
        double side = 0;
        double mid = 0;
        float[] s = result.Samples;
        for (int i = 0; i + 1 < s.Length; i += 2)
        {
            if (!counted(Math.Min(result.RunFrames.Length - 1, i / 2 / result.SamplesPerFrame)))
                continue;
            double l = s[i];
            double r = s[i + 1];
            side += (l - r) * (l - r);
            mid += (l + r) * (l + r);
        }

        return 10.0 * Math.Log10(Math.Max(1e-20, side) / Math.Max(1e-20, mid));
    }

    private static string Lufs(double lufs) => double.IsNegativeInfinity(lufs) ? "silent" : Invariant($"{lufs:0.0} LUFS");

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

    private static string Db(double db) => double.IsNegativeInfinity(db) || db <= -119.0 ? "silent" : Invariant($"{db:0.0} dBFS");

    private static void Line(string what, string figure, string goal, bool met) =>
        Console.WriteLine(Invariant($"  {what,-52} {figure,-18} goal {goal,-38} {(met ? "met" : "MISSED")}"));

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
