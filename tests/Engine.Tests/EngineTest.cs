using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

/// <summary>A clean engine per test, stepped by a headless host at 60 frames per second.</summary>
public abstract class EngineTest
{
    protected EngineTest()
    {
        // Each test has an engine of its own, so tests can run side by side.
        EngineInstance.Start();
        Log.EchoToConsole = false;
        Probe.Trace.Clear();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>Everything the probes of this test have recorded, in order.</summary>
    protected static List<string> Trace => Probe.Trace;
}
