/*
 * Checks that the current engine is kept per thread and nests: starting one hides the one before,
 * and disposing it brings that one back with its scene and time scale untouched.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Tests;

/// <summary>Which engine the engine's names reach: the code's own, one at a time per thread.</summary>
public sealed class EngineInstanceTests
{
    [Fact]
    public void An_engine_started_over_another_hands_it_back_when_disposed()
    {
        using EngineInstance outer = EngineInstance.Start();
        new SceneObject("Outer");
        Time.TimeScale = 0.5f;

        using (EngineInstance inner = EngineInstance.Start())
        {
            // The inner engine begins with its own defaults, so neither the 0.5 time scale nor the
            // Outer object shows through.
            Assert.Same(inner, EngineInstance.Current);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Null(SceneManager.ActiveScene.Find("Outer"));
        }

        Assert.Same(outer, EngineInstance.Current);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.NotNull(SceneManager.ActiveScene.Find("Outer"));
    }

    [Fact]
    public void A_host_stepping_an_engine_from_another_thread_steps_that_engine_only()
    {
        using EngineInstance mine = EngineInstance.Start();
        EngineInstance? theirs = null;
        var made = new Thread(() => theirs = EngineInstance.Start());
        made.Start();
        // Joining before theirs is read makes sure the other thread has assigned it.
        made.Join();

        var host = new HeadlessHost { Engine = theirs };
        var stepping = new Thread(() => host.StepFrames(5));
        stepping.Start();
        stepping.Join();

        Assert.Equal(0, Time.FrameCount);
        // Time reads the current engine of this thread, so the other engine has to be entered
        // before its five frames can be seen; without that the count is still 0.
        using (theirs!.Enter())
            Assert.Equal(5, Time.FrameCount);
        theirs.Dispose();
    }
}
