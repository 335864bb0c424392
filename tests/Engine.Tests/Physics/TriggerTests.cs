/*
 * Checks when a collider with DetectsTriggers reports the triggers it meets, both at rest and
 * swept between two frames. The constructor builds the runner with its sensor at the origin, and
 * Thing adds other trigger boxes, each object carrying a Probe that writes what it meets into the
 * engine's trace. Tests move, switch or destroy these objects between steps of the host and then
 * read the reports through Entries. One contact makes two lines, the runner's side first. Sweep
 * tests that need a known starting placement step once before anything moves.
 */
using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests.Physics;

public sealed class TriggerTests : EngineTest
{
    private readonly Probe _runner;
    private readonly BoxCollider _sensor;

    /// <summary>
    /// The sensor reaches 0.25 from its centre, a number the distances in the tests build on. The
    /// probe's label is "runner" while the object is named "Runner", so a line such as
    /// "runner:Enter:Coin" shows who received the report and "Coin:Enter:Runner" shows who was met.
    /// </summary>
    public TriggerTests()
    {
        var body = new SceneObject("Runner");
        _sensor = body.AddComponent<BoxCollider>();
        _sensor.DetectsTriggers = true;
        _sensor.IsTrigger = true;
        _sensor.Size = new Vector3(0.5f, 0.5f, 0.5f);
        _runner = body.AddComponent<Probe>();
        _runner.Label = "runner";
    }

    /// <summary>
    /// DetectsTriggers is left alone, so in these pairs the runner's sensor does the detecting.
    /// Layer 9, the default, is the one Disabler reacts to.
    /// </summary>
    private static (BoxCollider Collider, Probe Probe) Thing(string name, Vector3 position, Vector3 size, int layer = 9)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.LocalPosition = position;
        BoxCollider collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = true;
        Probe probe = obj.AddComponent<Probe>();
        probe.Label = name;
        return (collider, probe);
    }

    /// <summary>
    /// The probes also trace their lifecycle calls and every Update, so only the contact lines are
    /// picked out.
    /// </summary>
    private string[] Entries() => Trace.Where(t => t.Contains(":Enter:", StringComparison.Ordinal)).ToArray();

    private void MoveRunnerTo(float z) => _runner.Transform.LocalPosition = new Vector3(0, 0, z);

    [Fact]
    public void An_overlap_is_reported_once_to_both_sides_and_again_only_after_it_ended()
    {
        (BoxCollider coin, _) = Thing("Coin", new Vector3(0, 0, 2), new Vector3(0.5f, 0.5f, 0.5f), layer: 8);
        Host.Step();
        Assert.Empty(Entries());

        MoveRunnerTo(2);
        // The overlap lasts for five frames and must still yield one report per side.
        Host.StepFrames(5);
        Assert.Equal(new[] { "runner:Enter:Coin", "Coin:Enter:Runner" }, Entries());
        Assert.Same(coin, Assert.Single(_runner.TriggerEntries));
        Assert.Same(_sensor, Assert.Single(coin.GetComponent<Probe>()!.TriggerEntries));

        // At z = 6 the sensor is clear of the coin, which ends the contact; coming back makes a
        // second one, hence four lines in all.
        MoveRunnerTo(6);
        Host.StepFrames(2);
        MoveRunnerTo(2);
        Host.StepFrames(2);
        Assert.Equal(4, Entries().Length);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void A_sensor_moving_one_unit_a_frame_still_meets_a_thin_obstacle_between_two_frames(float speed)
    {
        // At 10 frames per second the sensor stands at z = 0 and then at z = +-1: both placements miss the obstacle.
        Host.FrameTime = 0.1f;
        // The obstacle spans 0.35 to 0.65 in the direction of travel, while the sensor covers
        // -0.25 to 0.25 and then 0.75 to 1.25. Only a test of the way between the two placements
        // can find it.
        Thing("Barrier", new Vector3(0, 0, MathF.Sign(speed) * 0.5f), new Vector3(2, 2, 0.3f));
        // This step records the sensor's placement at z = 0 before the Mover is added, so the
        // first move has a start to be swept from.
        Host.Step();
        _runner.SceneObject.AddComponent<Mover>().velocity = new Vector3(0, 0, speed);

        Host.StepFrames(4);

        Assert.Equal(new[] { "runner:Enter:Barrier", "Barrier:Enter:Runner" }, Entries());
    }

    [Fact]
    public void A_thin_obstacle_flying_through_a_standing_sensor_is_met()
    {
        Host.FrameTime = 0.1f;
        (BoxCollider missile, _) = Thing("Missile", new Vector3(0, 0, 10.3f), new Vector3(0.5f, 0.5f, 0.3f));
        Host.Step();
        // The missile moves 1.2 a frame, from 10.3 down to 0.7 and then to -0.5. Its half depth is
        // 0.15, so it ends 0.3 clear of the sensor on one side and 0.1 clear on the other, and is
        // found only by sweeping its own motion.
        missile.SceneObject.AddComponent<Mover>().velocity = new Vector3(0, 0, -12f);

        Host.StepFrames(12);

        Assert.Equal(new[] { "runner:Enter:Missile", "Missile:Enter:Runner" }, Entries());
    }

    [Fact]
    public void A_sensor_moving_beside_an_obstacle_does_not_meet_it()
    {
        Host.FrameTime = 0.1f;
        // The obstacle begins at x = 1 and the sensor ends at 0.25, so the sweep along z passes it
        // with 0.75 to spare.
        Thing("NextLane", new Vector3(1.5f, 0, 0.5f), new Vector3(1, 1, 0.3f));
        _runner.SceneObject.AddComponent<Mover>().velocity = new Vector3(0, 0, 10);

        Host.StepFrames(4);

        Assert.Empty(Entries());
    }

    [Fact]
    public void A_world_shifted_back_as_a_whole_reports_nothing_it_passed_over()
    {
        var world = new SceneObject("World");
        _runner.Transform.SetParent(world.Transform, worldPositionStays: false);
        (BoxCollider coin, _) = Thing("Coin", new Vector3(0, 0, -4), Vector3.One, layer: 8);
        coin.Transform.SetParent(world.Transform, worldPositionStays: false);
        Host.Step();

        // The runner's own move crosses where the coin now stands; their relative move is nil.
        world.Transform.LocalPosition = new Vector3(0, 0, 8);
        Host.Step();
        // The first shift of 8 stays within the sweep limit of 10 and the second, of 192, goes
        // beyond it; neither may report the coin, which keeps its distance of 4 from the runner.
        world.Transform.LocalPosition = new Vector3(0, 0, 200);
        Host.Step();

        Assert.Empty(Entries());
    }

    [Fact]
    public void A_sensor_put_far_away_at_once_is_not_swept_across_the_way()
    {
        Thing("Coin", new Vector3(0, 0, 25), Vector3.One, layer: 8);
        Host.Step();

        // A move of 50 exceeds the sweep limit of 10, so it counts as a jump and the coin at 25 on
        // the way is not met.
        MoveRunnerTo(50);
        Host.Step();
        Assert.Empty(Entries());

        // With the limit raised to 100 the same way back is swept, which shows that the limit
        // alone kept the coin out before. The finally block restores 10 even if an assertion
        // throws, so the raised limit does not outlast this test.
        PhysicsWorld.MaxSweepDistance = 100f;
        try
        {
            MoveRunnerTo(0);
            Host.Step();
            Assert.Equal(2, Entries().Length);
        }
        finally
        {
            PhysicsWorld.MaxSweepDistance = 10f;
        }
    }

    /// <summary>
    /// The flag says whether the switching off and on happens with no step in between.
    /// </summary>
    public static TheoryData<string, bool> Interruptions => new()
    {
        { "collider switched off", false },
        { "object deactivated", false },
        { "sensor switched off", false },
        { "collider switched off", true },
        { "object deactivated", true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_contact_interrupted_while_overlapping_is_forgotten_and_reported_again(string interruption, bool withinOneFrame)
    {
        (BoxCollider coin, _) = Thing("Coin", Vector3.Zero, Vector3.One, layer: 8);
        Host.StepFrames(2);
        Assert.Equal(2, Entries().Length);

        // The sensor case is handled by the default branch, so a new text in Interruptions needs
        // its own case here or it will switch the sensor.
        void Switch(bool on)
        {
            switch (interruption)
            {
                case "collider switched off":
                    coin.Enabled = on;
                    break;
                case "object deactivated":
                    coin.SceneObject.SetActive(on);
                    break;
                default:
                    _sensor.Enabled = on;
                    break;
            }
        }

        // When no step follows, no frame ever runs with the collider off. The contact must then be
        // forgotten through the switching itself, not because a later frame finds the overlap
        // gone.
        Switch(false);
        if (!withinOneFrame)
        {
            Host.StepFrames(2);
            // Ending a contact adds no entry line, so the count stays at 2 until it is met again.
            Assert.Equal(2, Entries().Length);
        }

        Switch(true);
        Host.StepFrames(2);

        Assert.Equal(4, Entries().Length);
    }

    [Fact]
    public void A_collider_destroyed_in_contact_is_dropped_without_further_reports()
    {
        (BoxCollider coin, _) = Thing("Coin", Vector3.Zero, Vector3.One, layer: 8);
        Host.Step();
        int before = PhysicsWorld.ColliderCount;

        SceneObject.Destroy(coin.SceneObject);
        Host.StepFrames(3);

        Assert.Equal(2, Entries().Length);
        Assert.Equal(before - 1, PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void Each_pair_met_in_one_frame_is_reported_even_when_an_earlier_report_switches_colliders_off()
    {
        // All three boxes overlap the sensor in the same frame, and the reports are expected in
        // the order they were created.
        Thing("CoinA", new Vector3(0, 0, 0.2f), new Vector3(0.3f, 0.3f, 0.3f), layer: 8);
        (BoxCollider barrier, _) = Thing("Barrier", new Vector3(0, 0, -0.2f), new Vector3(0.3f, 0.3f, 0.3f));
        Thing("CoinB", new Vector3(0.1f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), layer: 8);
        _runner.SceneObject.AddComponent<Disabler>();

        Host.Step();

        // Barrier's own report is still expected although Disabler switches its collider off in
        // the same round, and CoinB after it must not be lost.
        Assert.Equal(
            new[] { "runner:Enter:CoinA", "CoinA:Enter:Runner", "runner:Enter:Barrier", "Barrier:Enter:Runner", "runner:Enter:CoinB", "CoinB:Enter:Runner" },
            Entries());
        Assert.False(barrier.Enabled);
        Host.StepFrames(3);
        Assert.Equal(6, Entries().Length);
    }

    /// <summary>Switches off every obstacle collider it meets, as the runner does on a hit.</summary>
    private sealed class Disabler : Component
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.SceneObject.Layer == 9)
                other.Enabled = false;
        }
    }

    [Fact]
    public void Two_sensors_meeting_make_a_single_contact()
    {
        (BoxCollider other, _) = Thing("OtherSensor", Vector3.Zero, Vector3.One, layer: 0);
        // Either sensor could now find the other, yet the pair must give two lines and not four.
        other.DetectsTriggers = true;

        Host.StepFrames(3);

        Assert.Equal(new[] { "runner:Enter:OtherSensor", "OtherSensor:Enter:Runner" }, Entries());
    }

    [Fact]
    public void A_sensor_ignores_the_other_colliders_of_its_own_object()
    {
        BoxCollider second = _runner.SceneObject.AddComponent<BoxCollider>();
        // The second box encloses the sensor completely, so the empty result comes from their
        // shared object and not from distance.
        second.Size = new Vector3(3, 3, 3);

        Host.StepFrames(2);

        Assert.Empty(Entries());
    }

    [Fact]
    public void A_copied_sensor_reports_its_own_contacts()
    {
        Thing("Coin", new Vector3(0, 0, 20), Vector3.One, layer: 8);
        Host.Step();

        SceneObject copy = SceneObject.Instantiate(_runner.SceneObject, new Vector3(0, 0, 20), Quaternion.Identity);
        copy.Name = "Copy";
        Host.Step();

        // The copied probe keeps the label "runner", so the first line comes from the copy at z =
        // 20; the original stays at the origin, far from the coin. The second line names the copy
        // by its new object name.
        Assert.Equal(new[] { "runner:Enter:Coin", "Coin:Enter:Copy" }, Entries());
        Assert.NotSame(_sensor, copy.GetComponent<BoxCollider>());
        Assert.True(copy.GetComponent<BoxCollider>()!.DetectsTriggers);
    }
}
