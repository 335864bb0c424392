using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Bench;

/// <summary>The bare cost of the frame loop: 2,000 active objects, each with an Update that moves it.</summary>
public static class EngineFrameBenchmark
{
    public const int ObjectCount = 2000;

    public static void Run()
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        for (int i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject($"Drifter{i}");
            obj.Transform.LocalPosition = new Vector3(0, 0, i * 0.5f);
            Drifter drifter = obj.AddComponent<Drifter>();
            drifter.Phase = i * 0.01f;
        }

        FrameMeasurement.Measure(new HeadlessHost());
        Runtime.Reset();
    }
}
