using System.Diagnostics;

namespace KelvoChase.Engine.Timing;

/// <summary>
/// Engine time. Game code reads time only from here, never from the wall clock, so that a
/// headless host with a manual clock replays the same run.
/// </summary>
public static class Time
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly Stopwatch RealClock = Stopwatch.StartNew();
        internal double GameTime;
        internal double UnscaledTime;
        internal float TimeScale = 1f;
        internal float MaximumDeltaTime = 1f / 3f;
        internal float DeltaTime;
        internal float UnscaledDeltaTime;
        internal int FrameCount;
        internal bool AudioPaused;
    }

    private static State S => Hosting.EngineInstance.Current.TimeState;

    /// <summary>Longest frame the game is allowed to see; a stall beyond it is cut short.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>The fixed physics step (50 Hz).</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Scaled time of the current frame, in seconds.</summary>
    public static float DeltaTime { get => S.DeltaTime; private set => S.DeltaTime = value; }

    /// <summary>Time of the current frame before scaling, in seconds.</summary>
    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; private set => S.UnscaledDeltaTime = value; }

    /// <summary>Game time: the sum of scaled frame times since the engine was reset.</summary>
    public static float GameTime => (float)S.GameTime;

    /// <summary>Game time at double precision, for waits that must not drift on long runs.</summary>
    public static double GameTimeExact => S.GameTime;

    /// <summary>Unscaled time since the engine was reset, following the frames it was given.</summary>
    public static float UnscaledTime => (float)S.UnscaledTime;

    /// <summary>Wall-clock seconds since the program started (for the log and session length only).</summary>
    public static float RealTimeSinceStartup => (float)S.RealClock.Elapsed.TotalSeconds;

    /// <summary>Number of frames stepped since the engine was reset.</summary>
    public static int FrameCount { get => S.FrameCount; private set => S.FrameCount = value; }

    /// <summary>0 stops game time (and every wait measured in it); 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f ? 0f : value;
    }

    /// <summary>The global audio pause: set while the game is paused; sounds stand still.</summary>
    public static bool AudioPaused { get => S.AudioPaused; set => S.AudioPaused = value; }

    internal static void BeginFrame(float rawDeltaTime)
    {
        float unscaled = rawDeltaTime < 0f ? 0f : Math.Min(rawDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * S.TimeScale;
        S.UnscaledTime += unscaled;
        S.GameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        S.GameTime = 0;
        S.UnscaledTime = 0;
        S.TimeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameCount = 0;
        AudioPaused = false;
        MaximumDeltaTime = 1f / 3f;
    }
}
