using System.Diagnostics;

namespace KelvoChase.Engine.Timing;

/// <summary>
/// Engine time. Game code reads time only from here, never from the wall clock, so that a
/// headless host with a manual clock replays the same run.
/// </summary>
public static class Time
{
    private static readonly Stopwatch s_realClock = Stopwatch.StartNew();
    private static double s_gameTime;
    private static double s_unscaledTime;
    private static float s_timeScale = 1f;

    /// <summary>Longest frame the game is allowed to see; a stall beyond it is cut short.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The fixed physics step (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Scaled time of the current frame, in seconds.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Time of the current frame before scaling, in seconds.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time: the sum of scaled frame times since the engine was reset.</summary>
    public static float GameTime => (float)s_gameTime;

    /// <summary>Game time at double precision, for waits that must not drift on long runs.</summary>
    public static double GameTimeExact => s_gameTime;

    /// <summary>Unscaled time since the engine was reset, following the frames it was given.</summary>
    public static float UnscaledTime => (float)s_unscaledTime;

    /// <summary>Wall-clock seconds since the program started (for the log and session length only).</summary>
    public static float RealTimeSinceStartup => (float)s_realClock.Elapsed.TotalSeconds;

    /// <summary>Number of frames stepped since the engine was reset.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>0 stops game time (and every wait measured in it); 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The global audio pause: set while the game is paused; sounds stand still.</summary>
    public static bool AudioPaused { get; set; }

    internal static void BeginFrame(float rawDeltaTime)
    {
        float unscaled = rawDeltaTime < 0f ? 0f : Math.Min(rawDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * s_timeScale;
        s_unscaledTime += unscaled;
        s_gameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        s_gameTime = 0;
        s_unscaledTime = 0;
        s_timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        AudioPaused = false;
        MaximumDeltaTime = 1f / 3f;
    }
}
