/*
 * Checks that coins keep clear of obstacles however many frames an asset takes to load. The test
 * registers a barricade and a segment with three obstacle positions, starts a run through
 * TrackFixture and then probes the physics world around each coin on the road. The templates have
 * to be registered before the run begins, because the first segments are laid during its start.
 */
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Track;

public sealed class CoinPlacementTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Coins_are_laid_only_after_the_segments_obstacles_stand_so_none_sits_inside_one(int latency)
    {
        // With a delay, an obstacle stands only some frames after it was asked for; coins laid
        // without waiting would find its lane free.
        AssetLoader.LatencyFrames = latency;
        SceneObject barricade = SceneObject.CreateTemplate("Obstacle/Barricade");
        barricade.Layer = 9;
        barricade.AddComponent<SimpleBarricade>();
        BoxCollider box = barricade.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.3f, 0.4f);
        // Half the height as centre puts the base of the box on the ground: 0.65 - 1.3 / 2 = 0.
        box.Center = new Vector3(0f, 0.65f, 0f);
        AssetLoader.RegisterTemplate("Obstacle/Barricade", barricade);

        SceneObject segment = TrackFixture.MakeStraightSegment(TrackFixture.SegmentKey, 20f);
        TrackSegment template = segment.GetComponent<TrackSegment>()!;
        template.possibleObstacles = new[] { new AssetReference("Obstacle/Barricade") };
        template.obstaclePositions = new[] { 0.25f, 0.5f, 0.75f };
        AssetLoader.RegisterTemplate(TrackFixture.SegmentKey, segment);

        m_Fixture.BeginAndStartMoving();
        m_Fixture.Runner.StepFrames(10);

        var hits = new Collider[4];
        int coins = 0;
        foreach (TrackSegment placed in m_Fixture.Track.segments)
        {
            for (int i = 0; i < placed.collectibleTransform!.ChildCount; i++)
            {
                coins++;
                Vector3 at = placed.collectibleTransform.GetChild(i).Position;
                // The mask holds only layer 9, the barricade's layer, so the coins on layer 8
                // don't count as hits.
                Assert.Equal(0, PhysicsWorld.OverlapSphereNonAlloc(at, 0.4f, hits, 1 << 9));
            }
        }

        // Without this minimum, a road with no coins at all would pass.
        Assert.True(coins > 20, $"only {coins} coins were laid");
    }
}
