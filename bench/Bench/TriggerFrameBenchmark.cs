/*
 * Run lays out the colliders, adds a moving sensor whose Runner component advances it on each
 * update and counts trigger entries, and hands a headless host to FrameMeasurement. The runtime is
 * reset before building and again after printing, so the scene starts from a reset runtime and is
 * not left for the next benchmark.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Bench;

/// <summary>
/// The trigger pass on a road-like scene: a sensor running down three lanes of coins and
/// barriers (1,000 colliders), sent back to the start when it reaches the end.
/// </summary>
public static class TriggerFrameBenchmark
{
    public const int ColliderCount = 1000;

    public static void Run()
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        for (int i = 0; i < ColliderCount; i++)
        {
            var obj = new SceneObject($"Pickup{i}") { Layer = i % 5 == 0 ? 9 : 8 };
            // Lanes lie at x = -1.5, 0 and 1.5, with a collider every 0.6 along z: i = 4 lands at
            // x = 0, z = 2.4.
            obj.Transform.LocalPosition = new Vector3(((i % 3) - 1) * 1.5f, 0.5f, i * 0.6f);
            obj.AddComponent<BoxCollider>().IsTrigger = true;
        }

        var runner = new SceneObject("Runner");
        BoxCollider sensor = runner.AddComponent<BoxCollider>();
        sensor.DetectsTriggers = true;
        sensor.Size = new Vector3(0.5f, 1f, 0.5f);
        // The end is z = 600, just past the last collider at 599.4.
        runner.AddComponent<Runner>().End = ColliderCount * 0.6f;

        FrameMeasurement.Measure(new HeadlessHost());
        Console.WriteLine($"trigger entries:      {Runner.Entries}");
        Runtime.Reset();
    }

    private sealed class Runner : Component
    {
        public static int Entries;
        public float End;

        protected override void Update()
        {
            Vector3 p = Transform.LocalPosition;
            float z = p.Z + 10f * Time.DeltaTime;
            // The sine sways the sensor across all three lanes as it advances 10 units a second.
            // Going back to zero lets it enter the same colliders again.
            Transform.LocalPosition = new Vector3(MathF.Sin(z * 0.3f) * 1.5f, 0.5f, z > End ? 0f : z);
        }

        protected override void OnTriggerEnter(Collider other) => Entries++;
    }
}
