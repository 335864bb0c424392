/*
 * Checks the running of a game by TrackManager: speed and multiplier, score, laying and advancing
 * segments, shifting the world origin, rank, boost and the end of a run. The usual path is to
 * start the run through TrackFixture, set an internal field such as m_Speed or
 * m_TotalWorldDistance, step a frame and read the public values. Such fields are set after the
 * start so that starting can't overwrite them, while speed limits and tutorial settings go in
 * before it.
 */
using System.Collections;
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Track;

public sealed class TrackManagerTests : IDisposable
{
    private readonly TrackFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// The pairs fit 1 + floor(4 * (speed - 5) / 5) for speeds from 5 to 10. At 6.24 the product is
    /// 0.992 and the result 1; at 6.26 it is 1.008 and the result 2.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 1)]
    [InlineData(6.24f, 1)]
    [InlineData(6.26f, 2)]
    [InlineData(7.5f, 3)]
    [InlineData(8.75f, 4)]
    [InlineData(10.0f, 5)]
    public void The_multiplier_follows_the_speed_in_four_steps(float speed, int expected)
    {
        // No run is started: the multiplier must follow from the speed and its limits alone.
        m_Fixture.Track.m_Speed = speed;
        Assert.Equal(expected, m_Fixture.Track.BaseMultiplier());
    }

    [Fact]
    public void A_run_places_its_first_segment_eight_units_behind_the_track_and_queues_ten()
    {
        m_Fixture.BeginAndStartMoving();
        TrackManager track = m_Fixture.Track;
        Assert.Equal(10, track.segments.Count);
        // Fraction 0 of a segment's path is its entry and fraction 1 its exit, so the loop below
        // compares each exit with the next entry and finds gaps as well as overlaps.
        track.segments[0].GetPointAt(0f, out Vector3 entry, out _);
        Assert.True(Vector3.Distance(track.Transform.Position + new Vector3(0, 0, -8), entry) < 1e-3f);
        for (int i = 1; i < track.segments.Count; i++)
        {
            track.segments[i - 1].GetPointAt(1f, out Vector3 exit, out _);
            track.segments[i].GetPointAt(0f, out Vector3 next, out _);
            Assert.True(Vector3.Distance(exit, next) < 1e-3f, $"segment {i} does not start where {i - 1} ends");
        }
    }

    [Fact]
    public void Speed_above_the_maximum_is_clipped_on_the_next_moving_frame_and_the_multiplier_reaches_five()
    {
        m_Fixture.BeginAndStartMoving();
        // Just over the maximum of 10, so one frame has to both clip the speed and work out the
        // multiplier from the clipped value.
        m_Fixture.Track.m_Speed = 10.05f;
        m_Fixture.Runner.Step();
        Assert.Equal(10f, m_Fixture.Track.speed);
        Assert.Equal(5, m_Fixture.Track.multiplier);
    }

    [Fact]
    public void A_score_doubler_in_the_modifier_chain_doubles_the_multiplier_while_it_is_there()
    {
        m_Fixture.BeginAndStartMoving();
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same text might not match, and the doubler would stay in the chain.
        MultiplierModifier doubler = m => m * 2;
        m_Fixture.Track.modifyMultiply += doubler;
        m_Fixture.Runner.Step();
        // The run has barely begun, so the base multiplier is still 1 and doubles to 2.
        Assert.Equal(2, m_Fixture.Track.multiplier);
        m_Fixture.Track.modifyMultiply -= doubler;
        m_Fixture.Runner.Step();
        Assert.Equal(1, m_Fixture.Track.multiplier);
    }

    [Fact]
    public void Modifiers_in_the_chain_each_take_the_result_of_the_one_before_in_the_order_they_joined()
    {
        m_Fixture.BeginAndStartMoving();
        MultiplierModifier addOne = m => m + 1;
        MultiplierModifier triple = m => m * 3;
        m_Fixture.Track.modifyMultiply += addOne;
        m_Fixture.Track.modifyMultiply += triple;
        m_Fixture.Runner.Step();
        // Invoking the combined delegate once would return only the last result, 1 * 3 = 3, and
        // the reverse order would give 1 * 3 + 1 = 4. Only passing each result on in joining order
        // gives 6.
        Assert.Equal((1 + 1) * 3, m_Fixture.Track.multiplier);
    }

    [Fact]
    public void At_a_steady_five_units_a_second_the_score_grows_five_points_a_second_without_losing_distance()
    {
        TrackManager track = m_Fixture.Track;
        track.tutorialThemeData = m_Fixture.Theme;
        // Tutorial mode holds the speed at its minimum of 5, which a steady run needs; in a normal
        // run it would climb.
        track.isTutorial = true;
        m_Fixture.BeginAndStartMoving();
        int startScore = track.score;
        float startDistance = track.worldDistance;

        // 3600 frames are 60 seconds, and at 5 units a second that makes 300 units.
        m_Fixture.Runner.StepFrames(60 * 60);

        Assert.Equal(5f, track.speed);
        float travelled = track.worldDistance - startDistance;
        Assert.InRange(travelled, 299.9f, 300.1f);
        // At multiplier 1 the score counts whole units and must carry the fractions over from
        // frame to frame. Dropping them would lose ground, as a single frame covers only 5 / 60,
        // about 0.083 units.
        Assert.Equal((int)MathF.Floor(track.worldDistance), track.score - startScore + (int)MathF.Floor(startDistance));
    }

    [Fact]
    public void Straying_past_a_hundred_units_shifts_the_world_back_and_keeps_everything_relative()
    {
        TrackManager track = m_Fixture.Track;
        // At 40 units a second or more, the hundred units are passed in about two and a half
        // seconds, well within the ten allowed below.
        track.minSpeed = 40f;
        track.maxSpeed = 50f;
        m_Fixture.BeginAndStartMoving();

        Transform runner = m_Fixture.Controller.Transform;
        int shiftsBefore = track.originShifts;
        Vector3 offsetBefore = default;
        float distanceBefore = 0f;
        int scoreBefore = 0;
        Assert.True(m_Fixture.Runner.StepUntil(() =>
        {
            if (track.originShifts > shiftsBefore)
                return true;
            // Stored after each frame without a shift, so the comparison later spans just the
            // frame in which the shift happens.
            offsetBefore = track.segments[^1].Transform.Position - runner.Position;
            distanceBefore = track.worldDistance;
            scoreBefore = track.score;
            return false;
        }, 60 * 10));

        // The distance is compared squared: 10000 is 100 * 100.
        Assert.True(runner.Position.LengthSquared() < 10000f);
        Vector3 offsetAfter = track.segments[^1].Transform.Position - runner.Position;
        float step = track.worldDistance - distanceBefore;
        // The rider may have moved on by one frame's step, and the small margin covers rounding.
        // If the shift had missed the rider or the segment, the offset would jump by about a
        // hundred units.
        Assert.True(Vector3.Distance(offsetBefore, offsetAfter) <= step + 1e-2f, $"relative placement moved by {Vector3.Distance(offsetBefore, offsetAfter)}");
        Assert.True(track.score >= scoreBefore);
    }

    [Fact]
    public void Passing_several_segment_lengths_in_one_frame_advances_only_one_segment()
    {
        m_Fixture.BeginAndStartMoving();
        TrackManager track = m_Fixture.Track;
        TrackSegment first = track.currentSegment;
        TrackSegment second = track.segments[1];
        // Three lengths are covered at once, but one frame takes off only one. About two remain,
        // more than the next segment's length, and are kept for the following frames.
        track.m_CurrentSegmentDistance = first.worldLength * 3f;
        m_Fixture.Runner.Step();
        Assert.Same(second, track.currentSegment);
        Assert.True(track.currentSegmentDistance > track.currentSegment.worldLength);
    }

    [Fact]
    public void A_run_of_exactly_three_hundred_units_does_not_raise_rank_zero_but_the_next_unit_does()
    {
        m_Fixture.BeginAndStartMoving();
        TrackManager track = m_Fixture.Track;
        PlayerData.instance.rank = 0;
        // At zero speed the frame adds no distance, so the rank is judged on exactly 300. The
        // speed is set to zero again below, because a moving frame can raise it.
        track.m_Speed = 0f;
        track.m_TotalWorldDistance = 300f;
        m_Fixture.Runner.Step();
        Assert.Equal(0, PlayerData.instance.rank);

        track.m_TotalWorldDistance = 300.5f;
        track.m_Speed = 0f;
        m_Fixture.Runner.Step();
        Assert.Equal(1, PlayerData.instance.rank);
    }

    [Fact]
    public void A_boost_drops_to_the_minimum_then_climbs_faster_until_the_best_speed_and_a_second_boost_restarts_it()
    {
        m_Fixture.BeginAndStartMoving();
        TrackManager track = m_Fixture.Track;
        track.m_Speed = 9f;
        // The best speed so far is set by hand, as it marks where the boost has to end.
        track.m_lastMaxSpeed = 9f;

        track.BoostAcceleration();
        Assert.Equal(track.minSpeed, track.speed);

        // The booster takes time to build up, so the climb is measured only once it has reached 3.
        m_Fixture.Runner.StepSeconds(1.1f);
        Assert.Equal(3f, track.m_accerlationBooster);
        float before = track.speed;
        m_Fixture.Runner.StepSeconds(0.5f);
        // A booster of 3 gives 1.5 in half a second; the upper bound leaves room for the normal
        // acceleration on top.
        Assert.InRange(track.speed - before, 1.5f, 1.65f);

        // The first boost is still climbing here, so this call tests a restart and not a fresh
        // start.
        track.BoostAcceleration();
        Assert.Equal(track.minSpeed, track.speed);

        // The climb from 5 back to 9 ends the boost: the booster must be 0 again with the speed at
        // its former best.
        Assert.True(m_Fixture.Runner.StepUntil(() => track.m_accerlationBooster == 0f && track.speed >= 9f, 60 * 10));
    }

    [Fact]
    public void Ending_a_run_gives_a_carried_power_up_back_to_the_stock_and_releases_the_road()
    {
        m_Fixture.BeginAndStartMoving();
        var carried = new SceneObject("Carried");
        CarriedPowerup powerup = carried.AddComponent<CarriedPowerup>();
        m_Fixture.Controller.inventory = powerup;
        // Emptied first, so that the count of 1 below can only come from the power-up handed back
        // by End.
        PlayerData.instance.consumables.Clear();

        m_Fixture.Track.End();
        m_Fixture.Runner.Step();

        Assert.Null(m_Fixture.Controller.inventory);
        Assert.Equal(1, PlayerData.instance.consumables[Consumable.ConsumableType.COIN_MAG]);
        Assert.Empty(m_Fixture.Track.segments);
        Assert.False(m_Fixture.Track.SceneObject.ActiveSelf);
        Assert.False(m_Fixture.Controller.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_two_segments_of_a_normal_run_are_safe_and_the_third_carries_coins()
    {
        m_Fixture.BeginAndStartMoving();
        List<TrackSegment> segments = m_Fixture.Track.segments;
        Assert.Equal(0, segments[0].collectibleTransform!.ChildCount);
        Assert.Equal(0, segments[1].collectibleTransform!.ChildCount);
        // Exactly eight coins fit here because the fixture's segment is 20 units long and has no
        // obstacle to block a position.
        Assert.Equal(8, segments[2].collectibleTransform!.ChildCount);
    }

    /// <summary>
    /// The least a power-up needs to be carried; its type is the key under which End books it back
    /// into the stock.
    /// </summary>
    private sealed class CarriedPowerup : Consumable
    {
        public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;

        public override string GetConsumableName() => "Magnet";

        public override int GetPrice() => 0;

        public override int GetPremiumCost() => 0;
    }
}
