/*
 * Rides the same three seconds with reduced motion off and on, and compares world curve, camera
 * sway and blink rate. Ride sets the option before the run starts, steps the host while changing
 * lanes, and samples the camera and the global blink value after each step. Both tests judge the
 * figures it returns.
 */
using System.Numerics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Tests.App;

/// <summary>Reduced motion in a run: a flat world, a camera that rides rigidly, and a slow blink.</summary>
public sealed class ReducedMotionTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>What a run shows over three seconds with the rider changing lanes and invincible.</summary>
    private (float Curve, float CameraSway, int FlashesPerSecond) Ride(bool reduced)
    {
        Application.Services.Get<DisplayOptions>()!.SetReducedMotion(reduced);
        m_Fixture.Track.invincible = true;
        m_Fixture.StartRunAndMove(obstacles: false);
        CharacterInputController controller = m_Fixture.Track.Rider()!;
        // Three seconds of invincibility cover the 180 frames sampled below, so the rider blinks
        // throughout.
        controller.characterCollider!.SetInvincible(3f);

        float sway = 0f;
        int changes = 0;
        float last = RenderSettings.GetGlobalFloat(CharacterCollider.k_BlinkingValueName);
        for (int frame = 0; frame < 180; frame++)
        {
            // Frames 0 and 90 move one way, 45 and 135 the other, so the rider swings between two
            // lanes and gives the camera something to lag behind.
            if (frame % 45 == 0)
                controller.ChangeLane(frame % 90 == 0 ? 1 : -1);
            m_Fixture.Host.Step();
            // In the rider's own space X is the sideways offset, so turns of the road do not count
            // as sway.
            Vector3 fromRider = controller.Transform.InverseTransformPoint(Camera.Main!.Transform.Position);
            sway = MathF.Max(sway, MathF.Abs(fromRider.X));
            float blink = RenderSettings.GetGlobalFloat(CharacterCollider.k_BlinkingValueName);
            // Counts rises through 0.5, so a flash lasting several frames counts once. Division by
            // the three seconds rounds down: 9 rises give 3 a second, 8 give 2.
            if (blink > 0.5f && last <= 0.5f)
                changes++;
            last = blink;
        }

        return (RenderSettings.GetGlobalFloat(WorldCurver.k_CurveStrengthName), sway, changes / 3);
    }

    [Fact]
    public void Full_motion_bends_the_world_sways_the_camera_and_blinks_fast()
    {
        (float curve, float sway, int flashes) = Ride(reduced: false);

        Assert.True(curve > 0f);
        Assert.True(sway > 0.2f, $"the camera swayed only {sway:F2}");
        Assert.True(flashes >= 3, $"{flashes} flashes a second");
    }

    [Fact]
    public void Reduced_motion_keeps_the_world_flat_the_camera_steady_and_the_blink_under_three_a_second()
    {
        (float curve, float sway, int flashes) = Ride(reduced: true);

        Assert.Equal(0f, curve);
        Assert.True(sway < 0.01f, $"the camera swayed {sway:F2}");
        Assert.True(flashes < 3, $"{flashes} flashes a second");
    }
}
