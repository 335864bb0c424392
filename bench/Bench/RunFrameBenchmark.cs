using System.Diagnostics;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Bench;

/// <summary>
/// The game's own frame: the whole main scene in a run that has started moving, with its ten
/// queued segments, coins and the rider swiping between lanes, jumping and sliding; then the
/// same with the multiplier, the magnet and invincibility running. The road is the main
/// scene's own, or the bench's busier one with every obstacle kind and clouds. The rider
/// is made invincible so the run never stops. Frames are sorted into those where the road only
/// moves and those where something is requested, placed, recycled, picked up or saved, since
/// only the first kind must not allocate.
/// </summary>
public static class RunFrameBenchmark
{
    public const float FrameTime = 1f / 60f;
    public const int Seed = 1234;
    public const int WarmUpFrames = 1200;
    public const int MeasuredFrames = 6000;
    public const int SwipePeriod = 45;

    private static readonly Vector2 s_swipeStart = new(640f, 360f);

    // Left, jump, right, slide, right, jump, left, slide: the rider keeps to the three lanes.
    private static readonly Vector2[] s_swipes =
    {
        new(-200f, 0f), new(0f, 200f), new(200f, 0f), new(0f, -200f),
        new(200f, 0f), new(0f, 200f), new(-200f, 0f), new(0f, -200f),
    };

    private static int s_inputFrame;

    public static void RunMainRoad() => Run(busyRoad: false);

    public static void RunBusyRoad() => Run(busyRoad: true);

    private static void Run(bool busyRoad)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kelvo-bench-" + Guid.NewGuid().ToString("N"));
        Log.EchoToConsole = false;
        GameServices.Reset();
        GameServices.Start(dataDir);
        try
        {
            MeasureRun(busyRoad);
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

    private static void MeasureRun(bool busyRoad)
    {
        var host = new HeadlessHost(FrameTime);
        BenchTheme.Register();
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        MainSceneRefs scene = MainScene.Current!;
        TrackManager track = scene.Track;
        track.trackSeed = Seed;
        track.invincible = true;
        PlayerData data = PlayerData.instance;
        data.tutorialDone = true;
        if (busyRoad)
        {
            if (!data.themes.Contains(BenchTheme.ThemeName))
                data.themes.Add(BenchTheme.ThemeName);
            data.usedTheme = data.themes.IndexOf(BenchTheme.ThemeName);
        }

        // The music player reads the record from the file again when it starts: keep the choices there.
        data.Save();

        if (!host.StepUntil(() => ThemeDatabase.loaded, 600))
        {
            Console.WriteLine("the theme catalogue never loaded; nothing measured");
            return;
        }

        scene.Manager.SwitchState("Game");
        if (!host.StepUntil(() => track.isMoving, 60 * 15))
        {
            Console.WriteLine("the run never started moving; nothing measured");
            return;
        }

        host.BeforeFrame = FeedSwipes;
        const double budgetMs = 1000.0 / 60.0;
        Console.WriteLine($"frame budget at 60 fps: {budgetMs:F2} ms (goal for game logic: under 0.2 ms a frame)");
        Console.WriteLine($"road: theme {data.themes[data.usedTheme]}, seed {Seed}, a swipe every {SwipePeriod} frames, {WarmUpFrames} moving warm-up frames before each stretch");

        host.StepFrames(WarmUpFrames);
        MeasureStretch("road only", host, track);

        CharacterInputController rider = track.Rider()!;
        StartPowerup<Score2Multiplier>(rider);
        StartPowerup<CoinMagnet>(rider);
        StartPowerup<Invincibility>(rider);
        host.StepFrames(WarmUpFrames);
        MeasureStretch($"with {rider.consumables.Count} power-ups running (x2, magnet, invincibility)", host, track);
        host.BeforeFrame = null;
        TouchInput.Clear();
    }

    /// <summary>A power-up as if just picked up, made to last longer than the benchmark.</summary>
    private static void StartPowerup<T>(CharacterInputController rider) where T : Consumable, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        T powerup = obj.AddComponent<T>();
        powerup.duration = 1e6f;
        rider.UseConsumable(powerup);
    }

    /// <summary>One swipe per period: a touch begins, moves past the swipe threshold, and lifts.</summary>
    private static void FeedSwipes(int frame)
    {
        _ = frame;
        int step = s_inputFrame % SwipePeriod;
        Vector2 swipe = s_swipes[s_inputFrame / SwipePeriod % s_swipes.Length];
        s_inputFrame++;
        switch (step)
        {
            case 0:
                TouchInput.SetTouch(new Touch(0, s_swipeStart, TouchPhase.Began));
                break;
            case 1:
                TouchInput.SetTouch(new Touch(0, s_swipeStart + swipe, TouchPhase.Moved));
                break;
            case 2:
                TouchInput.SetTouch(new Touch(0, s_swipeStart + swipe, TouchPhase.Ended));
                break;
            case 3:
                TouchInput.Clear();
                break;
        }
    }

    private static void MeasureStretch(string label, HeadlessHost host, TrackManager track)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Everything the loop records goes into buffers made beforehand, so measuring allocates nothing itself.
        var ticks = new long[MeasuredFrames];
        var bytes = new long[MeasuredFrames];
        var quiet = new bool[MeasuredFrames];
        int collectionsBefore = GC.CollectionCount(0);
        int movingFrames = 0;
        int placedBefore = track.segmentsPlaced;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            FrameMarks before = FrameMarks.Take(track);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            FrameMarks after = FrameMarks.Take(track);
            quiet[i] = before == after && after.Moving;
            if (after.Moving)
                movingFrames++;
        }

        int collections = GC.CollectionCount(0) - collectionsBefore;

        var quietTicks = new List<long>();
        var quietBytes = new List<long>();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            if (!quiet[i])
                continue;
            quietTicks.Add(ticks[i]);
            quietBytes.Add(bytes[i]);
        }

        Console.WriteLine();
        Console.WriteLine($"-- {label}: {MeasuredFrames} frames, {movingFrames} moving, {track.segmentsPlaced - placedBefore} segments placed, {track.segments.Count} queued at the end");
        CharacterInputController rider = track.Rider()!;
        Console.WriteLine($"   speed {track.speed:F2}, multiplier x{track.multiplier}, distance {track.worldDistance:F0}, {collections} gen-0 collections");
        Console.WriteLine($"   rider so far: {rider.laneChangeCount} lane changes, {rider.jumpCount} jumps, {rider.slideCount} slides, {rider.coins} coins; {Runtime.ComponentCount} components live");
        PrintRow("all frames", ticks, bytes);
        PrintRow("frames spawning nothing", quietTicks.ToArray(), quietBytes.ToArray());
    }

    private static void PrintRow(string label, long[] ticks, long[] bytes)
    {
        if (ticks.Length == 0)
        {
            Console.WriteLine($"   {label,-24} none");
            return;
        }

        long[] sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        double median = ToMs(sorted[sorted.Length / 2]);
        double p95 = ToMs(sorted[(int)(sorted.Length * 0.95)]);
        long total = 0;
        long most = 0;
        int allocating = 0;
        foreach (long b in bytes)
        {
            total += b;
            most = Math.Max(most, b);
            if (b > 0)
                allocating++;
        }

        Console.WriteLine(
            $"   {label,-24} {ticks.Length,5} frames | median {median:F4} ms ({median / (1000.0 / 60.0) * 100:F2}% of budget), p95 {p95:F4} ms"
            + $" | {(double)total / bytes.Length:F1} bytes/frame on average, {most} at most, {allocating} frames allocating");
    }

    private static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The counters that move when a frame requests, places, recycles, picks up or saves something.</summary>
    private readonly record struct FrameMarks(
        int Placed, int Recycled, int Queued, int FreeCoins, int Coins, int Premium,
        int AssetRequests, int Instances, int Components, int Rank, bool Moving)
    {
        public static FrameMarks Take(TrackManager track) => new(
            track.segmentsPlaced,
            track.segmentsRecycled,
            track.segments.Count,
            Coin.coinPool?.FreeCount ?? -1,
            track.Rider()!.coins,
            track.Rider()!.premium,
            AssetLoader.RequestCount,
            AssetLoader.InstanceCount,
            Runtime.ComponentCount,
            PlayerData.instance.rank,
            track.isMoving);
    }
}
