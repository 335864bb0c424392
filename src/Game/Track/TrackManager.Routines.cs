/*
 * Lays road through reusable step routines, each resuming in Run at the step number its last Yield
 * named, with whatever must outlive a wait kept in fields. SegmentSpawn picks and instantiates a
 * segment and hands it to LaySegment; SlotSpawn lets one obstacle place itself. CollectiblesAfter
 * waits for the tasks added to it and only then runs CoinLaying, because that walk finds free
 * lanes by testing for obstacle colliders. The routines share the track's zone, last pick and
 * pick-up timers, and recheck after loading or waiting that their segment still exists before
 * adding to it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Powerups;

namespace KelvoChase.Game.Track;

// The routines that lay the road, written out as steps so that each is used again: the road
// starts several for every segment it lays, all run long. Each step does, in the same order and
// on the same frames, what a routine written with yield would, so every random draw lands where
// it always has. A routine goes back to its stack when it ends; one stopped part way (the run
// ended under it) is simply dropped.
public partial class TrackManager
{
    private readonly Stack<SegmentSpawn> m_SegmentSpawns = new();
    private readonly Stack<SlotSpawn> m_SlotSpawns = new();
    private readonly Stack<CollectiblesAfter> m_CollectibleWaits = new();
    private readonly Stack<CoinLaying> m_CoinLayings = new();

    /// <summary>Chooses the next segment, waits for its copy and lays it at the end of the road.</summary>
    private sealed class SegmentSpawn : OwnedStepRoutine<SegmentSpawn, TrackManager>
    {
        private AssetRequest<SceneObject>? m_Op;
        private AssetReference m_Reference = null!;

        public static SegmentSpawn Take(TrackManager track)
        {
            return Take(track.m_SegmentSpawns, track);
        }

        protected override bool Run(int step)
        {
            TrackManager track = Owner;
            if (step == 0)
            {
                ThemeData theme = track.m_CurrentThemeData!;
                if (!track.m_IsTutorial)
                {
                    // Measured by distance ridden, not road laid, and tested before the draw so
                    // that this segment already comes from the new zone.
                    if (theme.zones[track.m_CurrentZone].length < track.m_CurrentZoneDistance)
                        track.ChangeZone();
                }

                AssetReference[] list = theme.zones[track.m_CurrentZone].templateList;
                int segmentUse = GameRandom.Range(0, list.Length);
                // Avoids laying the same entry twice running by moving to the next: in a list of
                // 4, drawing 3 after 3 gives (3 + 1) % 4 = 0. A list of one entry has to repeat,
                // since (0 + 1) % 1 = 0.
                if (segmentUse == track.m_PreviousSegment)
                    segmentUse = (segmentUse + 1) % list.Length;
                // Recorded before the wait, so a routine that chooses while this copy is loading
                // compares itself with this pick.
                track.m_PreviousSegment = segmentUse;

                m_Reference = list[segmentUse];
                m_Op = AssetLoader.InstantiateAsync(m_Reference, track.m_OffScreenSpawnPos, Quaternion.Identity);
                return Yield(m_Op, 1);
            }

            // The result is read before the request is recycled, and the field is cleared so that
            // a request in use elsewhere is not read from here. A null result is passed on to
            // LaySegment as well.
            SceneObject? result = m_Op!.Result;
            AssetLoader.Recycle(m_Op);
            m_Op = null;
            track.LaySegment(result, m_Reference);
            return End();
        }

        /// <summary>
        /// Drops the reference so that an idle routine does not hold on to it.
        /// </summary>
        protected override void Forget()
        {
            base.Forget();
            m_Reference = null!;
        }
    }

    /// <summary>Loads the obstacle kind of one slot and lets it place itself on the segment.</summary>
    private sealed class SlotSpawn : OwnedStepRoutine<SlotSpawn, TrackManager>
    {
        private AssetReference m_Reference = null!;
        private TrackSegment m_Segment = null!;
        private int m_Slot;
        private AssetRequest<SceneObject>? m_Op;

        public static SlotSpawn Take(TrackManager track, AssetReference reference, TrackSegment segment, int slot)
        {
            SlotSpawn routine = Take(track.m_SlotSpawns, track);
            routine.m_Reference = reference;
            routine.m_Segment = segment;
            routine.m_Slot = slot;
            return routine;
        }

        protected override bool Run(int step)
        {
            switch (step)
            {
                case 0:
                    m_Op = AssetLoader.LoadAsync<SceneObject>(m_Reference.Key);
                    return Yield(m_Op, 1);
                case 1:
                    // A failed load and an object without a spawner both give null here, and the
                    // slot is left empty.
                    ISegmentSpawner? obstacle = m_Op!.Result?.GetComponent<ISegmentSpawner>();
                    AssetLoader.Recycle(m_Op);
                    m_Op = null;
                    // The segment may have been destroyed during the load. Otherwise this routine
                    // resumes at step 2 only when the obstacle's own routine is done, so the end
                    // of this task means the obstacle has finished placing itself.
                    if (obstacle is not null && !m_Segment.SceneObject.IsBeingDestroyed)
                        return Yield(obstacle.Spawn(m_Segment, m_Segment.obstaclePositions[m_Slot]), 2);
                    return End();
                default:
                    return End();
            }
        }

        protected override void Forget()
        {
            base.Forget();
            m_Reference = null!;
            m_Segment = null!;
        }
    }

    /// <summary>Waits until every obstacle of a segment stands, then lays its coins and pick-ups.</summary>
    private sealed class CollectiblesAfter : OwnedStepRoutine<CollectiblesAfter, TrackManager>
    {
        private readonly List<FrameTask> m_Tasks = new();
        /// <summary>
        /// Runs parallel to m_Tasks: entry i is the generation task i had when added, which tells
        /// that routine from a later one on the same handle.
        /// </summary>
        private readonly List<int> m_Generations = new();
        private readonly SlotWait m_Wait = new();
        private TrackSegment m_Segment = null!;
        private int m_Next;

        public static CollectiblesAfter Take(TrackManager track, TrackSegment segment)
        {
            CollectiblesAfter routine = Take(track.m_CollectibleWaits, track);
            routine.m_Segment = segment;
            routine.m_Next = 0;
            return routine;
        }

        /// <summary>
        /// Call it while the handle still stands for the slot's routine, as the generation is read
        /// here.
        /// </summary>
        public void Add(FrameTask task)
        {
            m_Tasks.Add(task);
            m_Generations.Add(task.Generation);
        }

        /// <summary>
        /// Steps 0 and 1 share the loop, and m_Next remembers where it stopped. With three tasks,
        /// the first ended and the second running, it waits on the second with m_Next at 2, then
        /// looks at the third. Waiting in turn takes no longer than the slowest task.
        /// </summary>
        protected override bool Run(int step)
        {
            if (step == 2)
                return End();

            // Each slot's task in turn, as long as it runs (its handle may run another routine later).
            for (; m_Next < m_Tasks.Count; m_Next++)
            {
                if (!m_Tasks[m_Next].HasEnded(m_Generations[m_Next]))
                {
                    m_Wait.Set(m_Tasks[m_Next], m_Generations[m_Next]);
                    m_Next++;
                    return Yield(m_Wait, 1);
                }
            }

            // The wait can outlast the segment, in which case there is nothing left to lay coins
            // on.
            if (m_Segment.IsDestroyed || m_Segment.SceneObject.IsBeingDestroyed)
                return End();
            return Yield(CoinLaying.Take(Owner, m_Segment), 2);
        }

        protected override void Forget()
        {
            base.Forget();
            m_Tasks.Clear();
            m_Generations.Clear();
            // Lets go of the last task handle; without one, the wait counts as done.
            m_Wait.Set(null, 0);
            m_Segment = null!;
        }
    }

    /// <summary>Done once the routine a task handle was started with has ended.</summary>
    private sealed class SlotWait : IAsyncRequest
    {
        private FrameTask? m_Task;
        private int m_Generation;

        public bool IsDone => m_Task is null || m_Task.HasEnded(m_Generation);

        public void Set(FrameTask? task, int generation)
        {
            m_Task = task;
            m_Generation = generation;
        }
    }

    /// <summary>Walks a segment lane by lane, putting a coin, now and then a power-up or a premium token, where no obstacle stands.</summary>
    private sealed class CoinLaying : OwnedStepRoutine<CoinLaying, TrackManager>
    {
        /// <summary>
        /// These fields carry the walk across a load: distance along the segment, lane and
        /// remaining chances must be as they were when Run comes back.
        /// </summary>
        private TrackSegment m_Segment = null!;
        private float m_CurrentWorldPos;
        private int m_CurrentLane;
        private float m_PowerupChance;
        private float m_PremiumChance;
        private string m_Name = string.Empty;
        private AssetRequest<SceneObject>? m_Op;

        public static CoinLaying Take(TrackManager track, TrackSegment segment)
        {
            CoinLaying routine = Take(track.m_CoinLayings, track);
            routine.m_Segment = segment;
            return routine;
        }

        protected override bool Run(int step)
        {
            TrackManager track = Owner;
            TrackSegment segment = m_Segment;
            switch (step)
            {
                case 0:
                    if (track.m_IsTutorial)
                        return End();
                    m_CurrentWorldPos = 0.0f;
                    m_CurrentLane = GameRandom.Range(0, k_LaneCount);
                    // Only whole seconds count: 7.9 seconds since the last power-up gives 7 times
                    // the chance per second, capped at 1. Both chances are fixed for the whole
                    // segment here, apart from dropping to zero once used.
                    m_PowerupChance = Math.Clamp(MathF.Floor(track.m_TimeSincePowerup) * k_PowerupChancePerSecond, 0.0f, 1.0f);
                    m_PremiumChance = Math.Clamp(MathF.Floor(track.m_TimeSinceLastPremium) * k_PremiumChancePerSecond, 0.0f, 1.0f);
                    break;
                default:
                    // Back from loading a pick-up.
                    SceneObject? loaded = m_Op!.Result;
                    AssetLoader.Recycle(m_Op);
                    m_Op = null;
                    if (loaded is null)
                    {
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, step == 1 ? "Unable to load consumable {0}." : "Unable to load collectable {0}.", m_Name));
                        // A failed load ends the walk, so the rest of the segment gets no
                        // collectibles.
                        return End();
                    }

                    if (segment.SceneObject.IsBeingDestroyed)
                    {
                        // The loaded copy has no segment to belong to, so it is given back here.
                        AssetLoader.ReleaseInstance(loaded);
                        return End();
                    }

                    // Passes distance and lane, which still hold if Update moved the segment to
                    // recentre the world during the load; a world position taken before the wait
                    // would not.
                    track.PlaceOnLane(loaded, segment, m_CurrentWorldPos, m_CurrentLane);
                    // The Yield left the loop before its own increment, so the step forward is
                    // made here; without it the same spot would be filled again.
                    m_CurrentWorldPos += k_CollectibleSpacing;
                    break;
            }

            // The strict bound keeps the fraction passed to GetPointAt below 1.
            while (m_CurrentWorldPos < segment.worldLength)
            {
                segment.GetPointAt(m_CurrentWorldPos / segment.worldLength, out Vector3 pos, out Quaternion rot);

                bool laneValid = true;
                int testedLane = m_CurrentLane;
                // Tries the current lane first, then the others in turn: with three lanes,
                // starting at 2 tests 2, 0, 1. Coming back to the starting lane means that all are
                // blocked, and this spot stays empty.
                while (PhysicsWorld.OverlapSphereNonAlloc(track.LanePoint(pos, rot, testedLane), k_LaneTestRadius, track.m_LaneTestHits, k_ObstacleLayerMask) > 0)
                {
                    testedLane = (testedLane + 1) % k_LaneCount;
                    if (m_CurrentLane == testedLane)
                    {
                        laneValid = false;
                        break;
                    }
                }

                // Keeping the lane found makes coins run on in one line until an obstacle pushes
                // them over.
                m_CurrentLane = testedLane;

                if (laneValid)
                {
                    pos = track.LanePoint(pos, rot, m_CurrentLane);

                    // The premium and coin branches belong to this roll. When it succeeds but the
                    // picked consumable cannot be spawned, the spot stays empty and the chance is
                    // kept for the next one.
                    if (GameRandom.Value < m_PowerupChance)
                    {
                        Consumable[] catalogue = track.consumableDatabase?.consumbales ?? Array.Empty<Consumable>();
                        int picked = GameRandom.Range(0, catalogue.Length);
                        if (catalogue.Length > 0 && catalogue[picked].canBeSpawned)
                        {
                            // The timer is reset for walks that start later, the local chance for
                            // the rest of this one. Both happen before the load, so a load that
                            // fails uses up the chance too.
                            track.m_TimeSincePowerup = 0.0f;
                            m_PowerupChance = 0.0f;

                            m_Name = catalogue[picked].SceneObject.Name;
                            m_Op = AssetLoader.InstantiateAsync(m_Name, pos, rot);
                            return Yield(m_Op, 1);
                        }
                    }
                    else if (GameRandom.Value < m_PremiumChance)
                    {
                        track.m_TimeSinceLastPremium = 0.0f;
                        m_PremiumChance = 0.0f;

                        m_Name = track.m_CurrentThemeData!.premiumCollectible!.Name;
                        m_Op = AssetLoader.InstantiateAsync(m_Name, pos, rot);
                        return Yield(m_Op, 2);
                    }
                    else
                    {
                        // Coins come from the pool without a wait, so the walk goes on in the same
                        // step. Get has already set the world position, which parenting to the
                        // segment must keep.
                        SceneObject toUse = Coin.coinPool!.Get(pos, rot);
                        toUse.Transform.SetParent(segment.collectibleTransform, worldPositionStays: true);
                    }
                }

                m_CurrentWorldPos += k_CollectibleSpacing;
            }

            return End();
        }

        protected override void Forget()
        {
            base.Forget();
            m_Segment = null!;
            m_Name = string.Empty;
        }
    }
}
