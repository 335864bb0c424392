/*
 * Checks the missions one kind at a time: how a target and reward are drawn, how the text and
 * stored form look, and how progress grows over a run. The constructor builds a bare track and
 * rider with no run going, and the tests write distance, sliding and multiplier straight into
 * them. A mission is driven as in play, RunStart first and then Update for each frame, because
 * some kinds measure from what they saw last. The last test drives the missions through the player
 * record instead.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.App;
using KelvoChase.Game.Obstacles;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Progress;

public class MissionTests
{
    private readonly TrackManager m_Track;
    private readonly CharacterInputController m_Runner;

    /// <summary>
    /// Services are reset before any scene object is made, so nothing is carried over from an
    /// earlier test. The rider gets its body and collider and is then tied to the track, which is
    /// what RunStart and Update are given.
    /// </summary>
    public MissionTests()
    {
        Log.EchoToConsole = false;
        GameServices.Reset();
        m_Track = new SceneObject("Track").AddComponent<TrackManager>();
        var rider = new SceneObject("Rider");
        m_Runner = rider.AddComponent<CharacterInputController>();
        m_Runner.characterCollider = rider.AddComponent<CharacterCollider>();
        rider.AddComponent<BoxCollider>();
        m_Track.characterController = m_Runner;
    }

    /// <summary>
    /// The order within each table matters, because the reward is the target's index plus one: 1500
    /// in a single run stands at index 2 and pays 3.
    /// </summary>
    public static TheoryData<MissionType, float[]> TargetTables => new()
    {
        { MissionType.SINGLE_RUN, new float[] { 500, 1000, 1500, 2000 } },
        { MissionType.PICKUP, new float[] { 1000, 2000, 3000, 4000 } },
        { MissionType.OBSTACLE_JUMP, new float[] { 20, 50, 75, 100 } },
        { MissionType.SLIDING, new float[] { 20, 30, 75, 150 } },
        { MissionType.MULTIPLIER, new float[] { 3, 5, 8, 10 } },
    };

    [Theory]
    [MemberData(nameof(TargetTables))]
    public void A_new_mission_draws_a_target_from_its_table_and_pays_its_index_plus_one(MissionType type, float[] targets)
    {
        var seen = new HashSet<float>();
        // A fixed seed for each pass keeps the draws repeatable, and 200 of them are plenty to hit
        // each of the four targets, which the count after the loop relies on.
        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.Seed(seed);
            MissionBase mission = MissionBase.GetNewMissionFromType(type)!;
            mission.Created();

            // Exact comparison of floats is fine here, since the targets are small whole numbers
            // that a float holds exactly. IndexOf gives -1 for a target outside the table.
            int index = Array.IndexOf(targets, mission.max);
            Assert.True(index >= 0, $"{mission.max} is not in the table");
            Assert.Equal(index + 1, mission.reward);
            Assert.Equal(0, mission.progress);
            Assert.Equal(type, mission.GetMissionType());
            seen.Add(mission.max);
        }

        Assert.Equal(targets.Length, seen.Count);
    }

    [Theory]
    [InlineData(MissionType.SINGLE_RUN, 1500f, "Go 1500m in a single ride")]
    [InlineData(MissionType.PICKUP, 1000f, "Pickup 1000 Coins")]
    [InlineData(MissionType.OBSTACLE_JUMP, 75f, "Jump over 75 barriers")]
    [InlineData(MissionType.SLIDING, 150f, "Slide for 150m")]
    [InlineData(MissionType.MULTIPLIER, 8f, "Reach a x8 multiplier")]
    public void Each_kind_describes_its_target(MissionType type, float max, string text)
    {
        MissionBase mission = MissionBase.GetNewMissionFromType(type)!;
        mission.max = max;

        Assert.Equal(text, mission.GetMissionDesc());
    }

    [Theory]
    [InlineData(MissionType.SINGLE_RUN)]
    [InlineData(MissionType.PICKUP)]
    [InlineData(MissionType.OBSTACLE_JUMP)]
    [InlineData(MissionType.SLIDING)]
    [InlineData(MissionType.MULTIPLIER)]
    public void The_stored_record_is_twelve_bytes_of_progress_target_and_reward(MissionType type)
    {
        MissionBase mission = MissionBase.GetNewMissionFromType(type)!;
        (mission.progress, mission.max, mission.reward) = (12.5f, 75f, 3);
        using var buffer = new MemoryStream();
        // The inner using closes the writer, and so flushes it, before the bytes are taken;
        // leaveOpen keeps the buffer from being closed along with it.
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
            mission.Serialize(w);
        byte[] bytes = buffer.ToArray();

        // Progress is at offset 0, the target at 4 and the reward at 8. The kind is not among the
        // twelve bytes, so a reader must know it beforehand and create the right mission before
        // calling Deserialize.
        Assert.Equal(12, bytes.Length);
        Assert.Equal(12.5f, BitConverter.ToSingle(bytes, 0));
        Assert.Equal(75f, BitConverter.ToSingle(bytes, 4));
        Assert.Equal(3, BitConverter.ToInt32(bytes, 8));

        MissionBase read = MissionBase.GetNewMissionFromType(type)!;
        read.Deserialize(new BinaryReader(new MemoryStream(bytes)));
        Assert.Equal((12.5f, 75f, 3), (read.progress, read.max, read.reward));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(42)]
    public void A_code_that_names_no_kind_gives_no_mission(int code)
    {
        // C# lets any int be cast to an enum, so an unknown code from a file gets as far as this
        // call and must come back as null.
        Assert.Null(MissionBase.GetNewMissionFromType((MissionType)code));
    }

    [Fact]
    public void A_target_of_zero_is_met_by_any_progress_above_zero()
    {
        // With both at zero the mission is still open, so reaching the target is not enough by
        // itself; some progress is needed too.
        var mission = new PickupMission { max = 0 };
        Assert.False(mission.isComplete);
        mission.progress = 1;
        Assert.True(mission.isComplete);
    }

    [Fact]
    public void A_single_run_mission_counts_one_run_only_and_starts_again_at_the_next()
    {
        var mission = new SingleRunMission { max = 1000 };
        mission.RunStart(m_Track);
        Frame(distance: 600);
        mission.Update(m_Track);
        Frame(distance: 1000);
        mission.Update(m_Track);
        Assert.True(mission.isComplete);

        // The track still stands at 1000 here, so the zero comes from the new start and not from
        // the distance.
        mission.RunStart(m_Track);
        Assert.Equal(0, mission.progress);
    }

    [Fact]
    public void A_pickup_mission_adds_up_the_coins_of_several_runs()
    {
        // The run's tally lives in the player's wallet; a record with no file is enough here.
        Wallet wallet = Application.Services.Add(new PlayerData()).wallet;
        var mission = new PickupMission { max = 1000 };
        // The numbers are running totals within a run. The first run ends at 600 and the second at
        // 400, which makes the 1000 expected below.
        foreach (int[] run in new[] { new[] { 100, 250, 600 }, new[] { 0, 400 } })
        {
            // The wallet's run must start before the mission's, so that the mission begins from
            // the new run's tally and not from the 600 of the last one.
            wallet.StartRun();
            mission.RunStart(m_Track);
            foreach (int coins in run)
            {
                // Collect takes an amount and not a total, so the tally so far is subtracted: 100,
                // 250 and 600 are collected as 100, 150 and 350.
                wallet.Collect(coins - wallet.runCoins, 0);
                mission.Update(m_Track);
            }
        }

        Assert.Equal(1000, mission.progress);
        Assert.True(mission.isComplete);
    }

    [Fact]
    public void A_sliding_mission_grows_only_on_sliding_frames_by_the_distance_since_the_last_frame()
    {
        var mission = new SlidingMission { max = 20 };
        Frame(distance: 100);
        mission.RunStart(m_Track);
        Frame(distance: 105, sliding: true);
        mission.Update(m_Track);
        // This frame adds nothing but must still move the remembered distance to 130. The sum is
        // then 5 (100 to 105) plus 8 (130 to 138), which is 13; measured from 105 the last step
        // would add 33.
        Frame(distance: 130);
        mission.Update(m_Track);
        Frame(distance: 138, sliding: true);
        mission.Update(m_Track);

        Assert.Equal(13, mission.progress, 3);
    }

    [Fact]
    public void A_multiplier_mission_keeps_the_best_multiplier_of_the_run()
    {
        var mission = new MultiplierMission { max = 5 };
        mission.RunStart(m_Track);
        // The best value, 6, is followed by a lower one, so a mission that just copied the latest
        // multiplier would end at 2.
        foreach (int multiplier in new[] { 1, 3, 6, 2 })
        {
            m_Track.m_Multiplier = multiplier;
            mission.Update(m_Track);
        }

        Assert.Equal(6, mission.progress);
        mission.RunStart(m_Track);
        Assert.Equal(0, mission.progress);
    }

    [Fact]
    public void A_barrier_counts_once_however_many_frames_the_jump_overlaps_it()
    {
        var mission = new BarrierJumpMission();
        mission.RunStart(m_Track);
        Collider barrier = Obstacle<AllLaneObstacle>("Barrier");

        for (int frame = 0; frame < 5; frame++)
            mission.CountBarriers(new[] { barrier }, 1);

        Assert.Equal(1, mission.progress);
    }

    [Fact]
    public void Only_all_lane_barriers_count_and_two_different_ones_count_twice()
    {
        var mission = new BarrierJumpMission();
        mission.RunStart(m_Track);
        Collider first = Obstacle<AllLaneObstacle>("First");
        Collider second = Obstacle<AllLaneObstacle>("Second");
        Collider barricade = Obstacle<Barricade>("Barricade");
        Collider plain = new SceneObject("Ground").AddComponent<BoxCollider>();

        // The barricade is an obstacle of another kind and the ground has no obstacle at all, so
        // neither may count. The second argument says how many entries of the array to look at.
        mission.CountBarriers(new[] { barricade, plain }, 2);
        Assert.Equal(0, mission.progress);

        // The count takes in the null at the end, so an empty entry has to be passed over without
        // an error.
        mission.CountBarriers(new[] { first, barricade, second, null }, 4);
        Assert.Equal(2, mission.progress);

        // The same barrier straight after itself is the same pass; after another one it is a new one.
        mission.CountBarriers(new[] { second, first }, 2);
        Assert.Equal(3, mission.progress);
    }

    [Fact]
    public void A_barrier_mission_keeps_its_progress_at_run_start_and_counts_nothing_on_the_ground()
    {
        var mission = new BarrierJumpMission { progress = 4 };
        mission.RunStart(m_Track);
        m_Runner.isJumping = false;
        mission.Update(m_Track);
        // Jumping alone adds nothing either: this test puts no barrier in the scene for the rider
        // to pass over.
        m_Runner.isJumping = true;
        mission.Update(m_Track);

        Assert.Equal(4, mission.progress);
    }

    [Fact]
    public void The_player_record_gives_every_mission_the_run_start_and_each_frame()
    {
        // Both start with leftover progress, so the zeros after the run start show that the record
        // passed the call on to each of them.
        var single = new SingleRunMission { max = 500, progress = 300 };
        var multiplier = new MultiplierMission { max = 3, progress = 2 };
        var data = new PlayerData();
        data.missions.AddRange(new MissionBase[] { single, multiplier });

        data.StartRunMissions(m_Track);
        Assert.Equal((0f, 0f), (single.progress, multiplier.progress));

        Frame(distance: 42);
        m_Track.m_Multiplier = 4;
        data.UpdateMissions(m_Track);
        Assert.Equal((42f, 4f), (single.progress, multiplier.progress));
    }

    /// <summary>
    /// Sets what the missions read for one frame, without stepping a host. Sliding falls back to
    /// false unless asked for, so a call that leaves it out also ends a slide.
    /// </summary>
    private void Frame(float distance, bool sliding = false)
    {
        m_Track.m_TotalWorldDistance = distance;
        m_Runner.isSliding = sliding;
    }

    /// <summary>
    /// Obstacle and collider sit on the same scene object, so that a mission handed just the
    /// collider can find the obstacle it belongs to.
    /// </summary>
    private static Collider Obstacle<T>(string name)
        where T : Obstacle, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<T>();
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// A concrete obstacle that is not an all-lane one. It is here to be looked at and not placed,
    /// so its placing method just answers false.
    /// </summary>
    private sealed class Barricade : Obstacle
    {
        protected override bool PlacedOne(SceneObject instance, KelvoChase.Game.Track.TrackSegment segment, int index, int lane) => false;
    }
}
