using System.Globalization;
using KelvoChase.Desktop.Hosting;

namespace KelvoChase.Bench;

/// <summary>
/// A player's session in the window under Xvfb (Mesa's software GL), at 1280x720, one 1/60 s
/// step a frame drawn as fast as it can be: a fixed script through every screen (the title, the
/// loadout, the shop, the mission board and its house advertisement, the settings, the
/// leaderboard, a run, the results and back), played <see cref="Sessions"/> times. Prints each
/// screen's frames, the worst frame and where it happened, p99 and the bytes of steady frames
/// (those a second into a screen), then the start to the first frame beside the bare raylib
/// program's (median of <see cref="StartUpPairs"/> pairs), each beside its goal.
/// </summary>
public static class WindowSessionBenchmark
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int Sessions = 3;
    public const int StartUpPairs = 5;
    public const double HitchGoalMs = 4000.0 / 60.0;
    public const double StartUpRatioGoal = 3.0;
    public const double ShopRatioGoal = 1.1;

    // A frame is steady once its screen has been in front for this many frames.
    public const int SteadyAfter = 60;

    private const string LoadoutScreen = "Loadout";
    private const string ShopScreen = "Loadout/Shop_Display";

    /// <summary>Every screen, each held for a while so its steady frames are seen.</summary>
    public const string Script = """
        wait 2
        press Start
        wait-until Run! 20
        wait 3
        press Shop
        wait-until Magnet 5
        wait 2
        press Buy
        wait 2
        press Riders
        wait 2
        press Close
        wait 1
        press Missions
        wait 2
        press Watch
        wait-until Close 10
        wait 1
        press Close
        wait 1
        press Done
        wait 1
        press Settings
        wait 2
        press Close
        wait 1
        press Leaderboard
        wait 2
        press Close
        wait 1
        press Run!
        wait 3
        ride 20
        wait-until No thanks 180
        press No thanks
        wait 1
        press-if-shown Done
        wait-until Run again 10
        wait 3
        press Loadout
        wait-until Run! 10
        wait 3
        """;

    public static void Run()
    {
        if (WindowPrograms.Find() is not { } programs)
            return;

        using XvfbDisplay display = XvfbDisplay.Start(Width, Height);
        WindowPrograms.InWorkFolder(work =>
        {
            string script = Path.Combine(work, "session.txt");
            File.WriteAllText(script, Script);
            var sessions = new List<FrameTimesFile>();
            for (int i = 0; i < Sessions; i++)
            {
                string data = Path.Combine(work, "data" + i);
                // A record past the tutorial and its terms, as a returning player's, with the coins of
                // a ride for the session's purchase (the first power-up on sale).
                if (!WindowPrograms.Run(display.Display, programs.Game, "simulate", "--seconds", "150", "--autopilot", "--seed", "1", "--skip-tutorial", "--data-dir", data))
                    return;
                string times = Path.Combine(work, $"session{i}.txt");
                if (!WindowPrograms.Run(display.Display, programs.Game, "script", script, "--window", "--size", $"{Width}x{Height}", "--frame-times", times, "--data-dir", data))
                    return;
                sessions.Add(FrameTimesFile.Read(times));
            }

            Console.WriteLine($"{Sessions} sessions at {Width}x{Height} on {display.Display}, one 1/60 s step a frame; steady frames: {SteadyAfter} frames into a screen");
            for (int i = 0; i < sessions.Count; i++)
                PrintSession(i + 1, sessions[i]);
            PrintScreens(sessions);
            PrintTransitions(sessions);
            PrintShop(sessions);
            PrintStartUp(display.Display, programs, work);
        });
    }

    private static void PrintSession(int number, FrameTimesFile session)
    {
        IReadOnlyList<FrameLine> frames = session.Frames;
        int worst = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i].Ms > frames[worst].Ms)
                worst = i;
        }

        double p99 = FrameTimesFile.Quantile(frames.Select(static f => f.Ms), 0.99);
        var over = Enumerable.Range(0, frames.Count).Where(i => frames[i].Ms > HitchGoalMs).ToList();
        Console.WriteLine();
        Console.WriteLine($"-- session {number}: {frames.Count} frames");
        Console.WriteLine($"   worst frame  {frames[worst].Ms,7:F1} ms at frame {worst} ({At(worst)}, {frames[worst].Where}, {frames[worst].Bytes:N0} B)   (goal: none over {HitchGoalMs:F1} ms) {(over.Count == 0 ? "met" : "MISSED")}");
        Console.WriteLine($"   p99          {p99,7:F1} ms");
        foreach (int i in over.OrderByDescending(i => frames[i].Ms).Take(8))
            Console.WriteLine($"   over the goal: {frames[i].Ms,7:F1} ms at frame {i} ({At(i)}, {frames[i].Where}, {frames[i].Bytes:N0} B)");

        List<FrameLine> steady = Steady(frames);
        long allocating = steady.Count(static f => f.Bytes > 0);
        double perFrame = steady.Count == 0 ? 0 : steady.Average(static f => (double)f.Bytes);
        Console.WriteLine($"   steady frames {steady.Count}: {perFrame:F1} bytes a frame, {allocating} allocating   (goal: 0) {(allocating == 0 ? "met" : "MISSED")}");
    }

    private static void PrintScreens(List<FrameTimesFile> sessions)
    {
        Console.WriteLine();
        Console.WriteLine("-- each screen, all sessions: frames, median, p99 and worst ms; steady frames allocating and their bytes a frame");
        foreach (IGrouping<string, (FrameLine Frame, bool Steady)> screen in sessions
                     .SelectMany(static s => Marked(s.Frames))
                     .GroupBy(static f => f.Frame.Where)
                     .OrderBy(static g => g.Key, StringComparer.Ordinal))
        {
            double[] ms = screen.Select(static f => f.Frame.Ms).ToArray();
            FrameLine[] steady = screen.Where(static f => f.Steady).Select(static f => f.Frame).ToArray();
            Console.WriteLine(
                $"   {screen.Key,-34} {ms.Length,6} {FrameTimesFile.Quantile(ms, 0.5),7:F2} {FrameTimesFile.Quantile(ms, 0.99),7:F2} {ms.Max(),7:F1}"
                + $"   {steady.Count(static f => f.Bytes > 0),5} of {steady.Length,5} allocating, {(steady.Length == 0 ? 0 : steady.Average(static f => (double)f.Bytes)),8:F1} B");
        }
    }

    /// <summary>
    /// Every change of screen, with the worst of the frames around it (the last of the old
    /// screen, the first three of the new); a scene built behind the one shown ("start>main")
    /// counts all its frames.
    /// </summary>
    private static void PrintTransitions(List<FrameTimesFile> sessions)
    {
        var worst = new SortedDictionary<string, (int Count, double Ms)>(StringComparer.Ordinal);
        foreach (FrameTimesFile session in sessions)
        {
            IReadOnlyList<FrameLine> frames = session.Frames;
            for (int i = 1; i < frames.Count; i++)
            {
                if (frames[i].Where == frames[i - 1].Where)
                    continue;
                int end = i + 3;
                while (end < frames.Count && frames[end - 1].Where.Contains('>', StringComparison.Ordinal))
                    end++;
                double ms = 0;
                for (int j = i - 1; j < Math.Min(end, frames.Count); j++)
                    ms = Math.Max(ms, frames[j].Ms);
                string key = $"{frames[i - 1].Where} -> {frames[i].Where}";
                (int count, double most) = worst.GetValueOrDefault(key);
                worst[key] = (count + 1, Math.Max(most, ms));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"-- each change of screen, all sessions: how often, and the worst frame around it   (goal: none over {HitchGoalMs:F1} ms)");
        foreach ((string key, (int count, double ms)) in worst)
            Console.WriteLine($"   {key,-62} {count,3} {ms,7:F1} {(ms <= HitchGoalMs ? "met" : "MISSED")}");
    }

    private static void PrintShop(List<FrameTimesFile> sessions)
    {
        var ratios = new List<double>();
        foreach (FrameTimesFile session in sessions)
        {
            List<FrameLine> steady = Steady(session.Frames);
            double shop = FrameTimesFile.Quantile(steady.Where(static f => f.Where == ShopScreen).Select(static f => f.Ms), 0.5);
            double loadout = FrameTimesFile.Quantile(steady.Where(static f => f.Where == LoadoutScreen).Select(static f => f.Ms), 0.5);
            if (shop > 0 && loadout > 0)
                ratios.Add(shop / loadout);
        }

        Console.WriteLine();
        if (ratios.Count == 0)
        {
            Console.WriteLine($"the shop ({ShopScreen}) or the loadout ({LoadoutScreen}) was never steady in front; no shop ratio");
            return;
        }

        double median = FrameTimesFile.Quantile(ratios, 0.5);
        Console.WriteLine($"shop / loadout frame  {median,5:F2} (median of the sessions' median steady frames: {string.Join(", ", ratios.Select(static r => r.ToString("F2", CultureInfo.InvariantCulture)))})   (goal: at most {ShopRatioGoal:F2}) {(median <= ShopRatioGoal ? "met" : "MISSED")}");
    }

    /// <summary>
    /// The title's first frame against the bare program's, in pairs taken one right after the
    /// other, on a returning player's folder: the very first start also writes the new record
    /// (and waits for the disk), once in a player's life.
    /// </summary>
    private static void PrintStartUp(string display, WindowPrograms programs, string work)
    {
        var game = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        string data = Path.Combine(work, "start-data");
        if (!WindowPrograms.Run(display, programs.Game, "simulate", "--seconds", "1", "--skip-tutorial", "--data-dir", data))
            return;
        for (int i = 0; i < StartUpPairs; i++)
        {
            string gameTimes = Path.Combine(work, $"start-game{i}.txt");
            string bareTimes = Path.Combine(work, $"start-bare{i}.txt");
            if (!WindowPrograms.Run(display, programs.Game, "--frames", "1", "--size", $"{Width}x{Height}", "--frame-times", gameTimes, "--data-dir", data)
                || !WindowPrograms.Run(display, programs.Bare, "--frames", "1", "--frame-times", bareTimes))
                return;
            double g = FrameTimesFile.Read(gameTimes).StartUpMs, b = FrameTimesFile.Read(bareTimes).StartUpMs;
            game.Add(g);
            bare.Add(b);
            ratios.Add(g / b);
        }

        double ratio = FrameTimesFile.Quantile(ratios, 0.5);
        Console.WriteLine($"start to the first frame: the game {FrameTimesFile.Quantile(game, 0.5):F0} ms, the bare program {FrameTimesFile.Quantile(bare, 0.5):F0} ms (medians of {StartUpPairs}, a returning player's folder)");
        Console.WriteLine($"start-up ratio        {ratio,5:F2} (pairs: {string.Join(", ", ratios.Select(static r => r.ToString("F2", CultureInfo.InvariantCulture)))})   (goal: at most {StartUpRatioGoal:F1}) {(ratio <= StartUpRatioGoal ? "met" : "MISSED")}");
    }

    private static string At(int frame) => $"{frame / 60.0:F1} s in";

    private static List<FrameLine> Steady(IReadOnlyList<FrameLine> frames) =>
        Marked(frames).Where(static f => f.Steady).Select(static f => f.Frame).ToList();

    /// <summary>Each frame, and whether its screen had been in front for <see cref="SteadyAfter"/> frames already.</summary>
    private static IEnumerable<(FrameLine Frame, bool Steady)> Marked(IReadOnlyList<FrameLine> frames)
    {
        int since = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            since = i > 0 && frames[i].Where == frames[i - 1].Where ? since + 1 : 0;
            yield return (frames[i], since >= SteadyAfter);
        }
    }
}
