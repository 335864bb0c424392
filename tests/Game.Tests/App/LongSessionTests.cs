using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Tests.App;

/// <summary>A long ride with nothing drawing it: what the engine holds must not grow with the road ridden.</summary>
public sealed class LongSessionTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void Riding_on_headless_keeps_the_count_of_held_objects_bounded()
    {
        m_Fixture.Track.trackSeed = 3;
        m_Fixture.Track.invincible = true;
        m_Fixture.StartRunAndMove();

        m_Fixture.Host.StepFrames(60 * 60);
        (int renderers, int components, int instances) early = Held();
        int recycledEarly = m_Fixture.Track.segmentsRecycled;

        m_Fixture.Host.StepFrames(60 * 60 * 6);
        (int renderers, int components, int instances) late = Held();

        // Dozens of segments went by and were destroyed between the two counts.
        Assert.True(m_Fixture.Track.segmentsRecycled - recycledEarly > 40, $"only {m_Fixture.Track.segmentsRecycled - recycledEarly} segments went by");
        Assert.InRange(late.renderers, 0, early.renderers * 3 / 2);
        Assert.InRange(late.components, 0, early.components * 3 / 2);
        Assert.InRange(late.instances, 0, early.instances * 3 / 2);
    }

    private static (int, int, int) Held() => (RenderRegistry.HeldCount, Runtime.ComponentCount, AssetLoader.InstanceCount);
}
