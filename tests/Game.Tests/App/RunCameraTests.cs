/*
 * Rides a seeded, invincible run for 2400 frames and records how far the camera strays sideways
 * from the rider and how far the road turns. The turn is checked first, because a straight road
 * would prove nothing.
 */
using KelvoChase.Game.Runner;
using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Game.Tests.App;

public sealed class RunCameraTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void The_camera_stays_behind_the_rider_along_the_road_after_the_road_has_turned()
    {
        m_Fixture.Track.trackSeed = 7;
        m_Fixture.Track.invincible = true;
        m_Fixture.StartRunAndMove();
        var rider = m_Fixture.Track.Rider()!.Transform;
        Camera camera = Camera.Main!;

        float worstSideways = 0f, mostTurned = 0f;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            m_Fixture.Host.Step();
            Vector3 fromRider = camera.Transform.Position - rider.Position;
            Vector3 forward = rider.Forward;
            // The heading is measured from the Z axis: forward (0,0,1) gives 0 degrees and (1,0,0)
            // gives 90.
            mostTurned = MathF.Max(mostTurned, MathF.Abs(MathF.Atan2(forward.X, forward.Z)) * 180f / MathF.PI);
            // Projecting onto the rider's right ignores the camera's height and its distance
            // behind.
            worstSideways = MathF.Max(worstSideways, MathF.Abs(Vector3.Dot(fromRider, rider.Right)));
        }

        Assert.True(mostTurned > 10f, $"the road turned only {mostTurned:F1} degrees; the test shows nothing");
        // The rider keeps to the middle lane: the camera only lags a little on the bends.
        Assert.True(worstSideways < 1f, $"the camera was {worstSideways:F2} m to the side of the rider");
    }
}
