/*
 * Follows the rider's animation and the run's movement through the countdown, a survived hit and a
 * fatal one. Hit feeds an obstacle's collider straight to the rider's trigger handler, so the
 * outcome does not depend on what the track has spawned.
 */
using KelvoChase.Engine.Animation;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Tests.App;

public sealed class RiderTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    private CharacterInputController Controller => m_Fixture.Track.Rider()!;

    /// <summary>
    /// Needs a rider on the track, so a run must have been started first. The handler runs within
    /// the call, and its effect can be checked without a step.
    /// </summary>
    private void Hit()
    {
        var obstacle = new SceneObject("Barricade") { Layer = 9 };
        obstacle.AddComponent<SimpleBarricade>();
        Controller.characterCollider!.HandleTrigger(obstacle.AddComponent<BoxCollider>());
    }

    [Fact]
    public void The_rider_plays_its_countdown_pose_then_rides()
    {
        m_Fixture.Manager.SwitchState("Game");
        // Entering the game state does not start the countdown at once; the pose is read after
        // timeToStart turns positive.
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.timeToStart > 0f, 300));
        m_Fixture.Host.Step();
        Animator animator = Controller.character!.animator!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Start"));
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 600));
        m_Fixture.Host.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void A_survived_hit_stops_the_run_until_the_hit_animation_ends()
    {
        m_Fixture.StartRunAndMove();
        Hit();
        Assert.False(m_Fixture.Track.isMoving);
        // Still inside the hit animation: a run that resumed on the next frame would be caught
        // here.
        m_Fixture.Host.StepSeconds(0.3f);
        Assert.False(m_Fixture.Track.isMoving);
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 120));
        Assert.Equal(2, Controller.currentLife);
        Assert.True(Controller.isRunning);
    }

    [Fact]
    public void A_fatal_hit_crashes_the_rider_and_the_run_does_not_restart()
    {
        m_Fixture.StartRunAndMove();
        // With one life left the same hit is fatal. The 1.5 s wait then leaves time for a wrong
        // restart to show.
        Controller.currentLife = 1;
        Hit();
        m_Fixture.Host.StepSeconds(1.5f);
        Assert.False(m_Fixture.Track.isMoving);
        Assert.True(Controller.character!.animator!.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        Assert.True(m_Fixture.Game.isFinished);
    }
}
