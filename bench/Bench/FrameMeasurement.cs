/*
 * Reports what one host.Step call costs the calling thread; the caller fills the scene first, as
 * EngineFrameBenchmark does with its drifters.
 */
using System.Diagnostics;
using KelvoChase.Engine.Hosting;

namespace KelvoChase.Bench;

/// <summary>Steps a host through a warm-up and then a measured stretch of frames, and prints the figures.</summary>
public static class FrameMeasurement
{
    public static void Measure(HeadlessHost host, int warmUpFrames = 600, int measuredFrames = 2000)
    {
        host.StepFrames(warmUpFrames);
        // The second collection frees what the finalizers released, so warm-up garbage is not left
        // to trigger collections in the measured stretch.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Times are taken into a buffer made beforehand, so measuring allocates nothing itself.
        long[] ticks = new long[measuredFrames];
        // The counter covers this thread only, and is read after the tick buffer exists so that
        // the buffer is not counted.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        for (int i = 0; i < measuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }

        long bytesAfter = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0) - collectionsBefore;

        Array.Sort(ticks);
        double median = ticks[ticks.Length / 2] * 1e6 / Stopwatch.Frequency;
        // The cast rounds down: of 2,000 sorted times this takes index 1900, leaving 99 slower
        // ones. At least one measured frame is needed, or the indexing throws.
        double p95 = ticks[(int)(ticks.Length * 0.95)] * 1e6 / Stopwatch.Frequency;
        double bytesPerFrame = (double)(bytesAfter - bytesBefore) / measuredFrames;
        Console.WriteLine($"frames measured:      {measuredFrames} (after {warmUpFrames} warm-up)");
        Console.WriteLine($"median frame time:    {median:F1} us");
        Console.WriteLine($"95th percentile:      {p95:F1} us");
        Console.WriteLine($"allocated per frame:  {bytesPerFrame:F1} bytes (goal 0)");
        Console.WriteLine($"gen-0 collections:    {collections}");
    }
}
