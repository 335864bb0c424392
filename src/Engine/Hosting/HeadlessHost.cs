using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Hosting;

/// <summary>
/// Steps the engine with a manual clock and no window: tests, the command line's headless
/// modes and benchmarks. Every frame has the same length, so a seed and the same inputs
/// replay the same run anywhere.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f) => FrameTime = frameTime;

    /// <summary>The engine this host steps; null: the calling code's current one.</summary>
    public EngineInstance? Engine { get; set; }

    public float FrameTime { get; set; }

    public int FramesStepped { get; private set; }

    /// <summary>Called before each frame, to feed input.</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Called where a windowed host would draw.</summary>
    public Action? Render { get; set; }

    public void Step() => Step(FrameTime);

    public void Step(float frameTime)
    {
        using EngineInstance.EnteredScope entered = (Engine ?? EngineInstance.Current).Enter();
        Application.IsHeadless = true;
        BeforeFrame?.Invoke(FramesStepped);
        Runtime.Step(frameTime, Render);
        FramesStepped++;
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
