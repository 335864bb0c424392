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

public partial class TrackManager
{
    protected const float k_CollectibleSpacing = 2.5f;
    protected const int k_LaneCount = 3;
    protected const float k_LaneTestRadius = 0.4f;
    protected const int k_ObstacleLayerMask = 1 << 9;
    protected const float k_PowerupChancePerSecond = 0.5f * 0.001f;
    protected const float k_PremiumChancePerSecond = 0.5f * 0.0001f;
    protected static readonly Vector3 k_FirstSegmentOffset = new(0f, 0f, -8f);

    private readonly Collider[] m_LaneTestHits = new Collider[1];

    public void ChangeZone()
    {
        m_CurrentZone += 1;
        if (m_CurrentZone >= m_CurrentThemeData!.zones.Length)
            m_CurrentZone = 0;
        m_CurrentZoneDistance = 0;
    }

    public IEnumerator SpawnNewSegment()
    {
        ThemeData theme = m_CurrentThemeData!;
        if (!m_IsTutorial)
        {
            if (theme.zones[m_CurrentZone].length < m_CurrentZoneDistance)
                ChangeZone();
        }

        AssetReference[] list = theme.zones[m_CurrentZone].templateList;
        int segmentUse = GameRandom.Range(0, list.Length);
        if (segmentUse == m_PreviousSegment)
            segmentUse = (segmentUse + 1) % list.Length;
        m_PreviousSegment = segmentUse;

        AssetReference segmentToUse = list[segmentUse];
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(segmentToUse, m_OffScreenSpawnPos, Quaternion.Identity);
        yield return op;

        TrackSegment? newSegment = op.Result?.GetComponent<TrackSegment>();
        if (newSegment is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load segment {0}.", segmentToUse.Key));
            if (op.Result is not null)
                AssetLoader.ReleaseInstance(op.Result);

            // The request was counted when it was made; give the place back so the road keeps filling.
            _spawnedSegments--;
            yield break;
        }

        Vector3 currentExitPoint;
        Quaternion currentExitRotation;
        if (m_Segments.Count > 0)
        {
            m_Segments[^1].GetPointAt(1.0f, out currentExitPoint, out currentExitRotation);
        }
        else
        {
            currentExitPoint = Transform.Position + k_FirstSegmentOffset;
            currentExitRotation = Transform.Rotation;
        }

        newSegment.Transform.Rotation = currentExitRotation;
        newSegment.GetPointAt(0.0f, out Vector3 entryPoint, out _);
        Vector3 pos = currentExitPoint + (newSegment.Transform.Position - entryPoint);
        newSegment.Transform.Position = pos;
        newSegment.manager = this;

        newSegment.Transform.LocalScale = new Vector3(GameRandom.Value > 0.5f ? -1 : 1, 1, 1);
        newSegment.objectRoot!.LocalScale = new Vector3(1.0f / newSegment.Transform.LocalScale.X, 1, 1);

        if (m_SafeSegementLeft <= 0)
            SpawnObstacle(newSegment);
        else
            m_SafeSegementLeft -= 1;

        m_Segments.Add(newSegment);
        segmentsPlaced++;

        newSegmentCreated?.Invoke(newSegment);
    }

    public void SpawnObstacle(TrackSegment segment)
    {
        FrameTask[]? obstacleTasks = null;
        if (segment.possibleObstacles.Length != 0)
        {
            obstacleTasks = new FrameTask[segment.obstaclePositions.Length];
            for (int i = 0; i < segment.obstaclePositions.Length; ++i)
            {
                AssetReference reference = segment.possibleObstacles[GameRandom.Range(0, segment.possibleObstacles.Length)];
                obstacleTasks[i] = StartTask(SpawnFromAssetReference(reference, segment, i));
            }
        }

        StartTask(LayCollectiblesAfter(obstacleTasks, segment));
    }

    /// <summary>
    /// Coins are laid only once the segment's obstacles stand in place, so the lane test sees
    /// them and never puts a coin inside one.
    /// </summary>
    private IEnumerator LayCollectiblesAfter(FrameTask[]? obstacleTasks, TrackSegment segment)
    {
        if (obstacleTasks is not null)
        {
            foreach (FrameTask task in obstacleTasks)
            {
                if (task.IsRunning)
                    yield return task;
            }
        }

        if (segment.IsDestroyed || segment.SceneObject.IsBeingDestroyed)
            yield break;
        yield return SpawnCoinAndPowerup(segment);
    }

    public IEnumerator SpawnFromAssetReference(AssetReference reference, TrackSegment segment, int posIndex)
    {
        AssetRequest<SceneObject> op = AssetLoader.LoadAsync<SceneObject>(reference.Key);
        yield return op;
        ISegmentSpawner? obstacle = op.Result?.GetComponent<ISegmentSpawner>();
        if (obstacle is not null && !segment.SceneObject.IsBeingDestroyed)
            yield return obstacle.Spawn(segment, segment.obstaclePositions[posIndex]);
    }

    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment)
    {
        if (m_IsTutorial)
            yield break;

        const float increment = k_CollectibleSpacing;
        float currentWorldPos = 0.0f;
        int currentLane = GameRandom.Range(0, k_LaneCount);

        float powerupChance = Math.Clamp(MathF.Floor(m_TimeSincePowerup) * k_PowerupChancePerSecond, 0.0f, 1.0f);
        float premiumChance = Math.Clamp(MathF.Floor(m_TimeSinceLastPremium) * k_PremiumChancePerSecond, 0.0f, 1.0f);

        while (currentWorldPos < segment.worldLength)
        {
            segment.GetPointAt(currentWorldPos / segment.worldLength, out Vector3 pos, out Quaternion rot);

            bool laneValid = true;
            int testedLane = currentLane;
            while (PhysicsWorld.OverlapSphereNonAlloc(LanePoint(pos, rot, testedLane), k_LaneTestRadius, m_LaneTestHits, k_ObstacleLayerMask) > 0)
            {
                testedLane = (testedLane + 1) % k_LaneCount;
                if (currentLane == testedLane)
                {
                    laneValid = false;
                    break;
                }
            }

            currentLane = testedLane;

            if (laneValid)
            {
                pos = LanePoint(pos, rot, currentLane);

                if (GameRandom.Value < powerupChance)
                {
                    Consumable[] catalogue = consumableDatabase?.consumbales ?? Array.Empty<Consumable>();
                    int picked = GameRandom.Range(0, catalogue.Length);
                    if (catalogue.Length > 0 && catalogue[picked].canBeSpawned)
                    {
                        m_TimeSincePowerup = 0.0f;
                        powerupChance = 0.0f;

                        string name = catalogue[picked].SceneObject.Name;
                        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(name, pos, rot);
                        yield return op;
                        if (op.Result is null)
                        {
                            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load consumable {0}.", name));
                            yield break;
                        }

                        if (segment.SceneObject.IsBeingDestroyed)
                        {
                            AssetLoader.ReleaseInstance(op.Result);
                            yield break;
                        }

                        PlaceOnLane(op.Result, segment, currentWorldPos, currentLane);
                    }
                }
                else if (GameRandom.Value < premiumChance)
                {
                    m_TimeSinceLastPremium = 0.0f;
                    premiumChance = 0.0f;

                    string name = m_CurrentThemeData!.premiumCollectible!.Name;
                    AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(name, pos, rot);
                    yield return op;
                    if (op.Result is null)
                    {
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load collectable {0}.", name));
                        yield break;
                    }

                    if (segment.SceneObject.IsBeingDestroyed)
                    {
                        AssetLoader.ReleaseInstance(op.Result);
                        yield break;
                    }

                    PlaceOnLane(op.Result, segment, currentWorldPos, currentLane);
                }
                else
                {
                    SceneObject toUse = Coin.coinPool!.Get(pos, rot);
                    toUse.Transform.SetParent(segment.collectibleTransform, worldPositionStays: true);
                }
            }

            currentWorldPos += increment;
        }
    }

    /// <summary>
    /// Puts a loaded pickup on its lane and under its segment. The point is taken again now: the
    /// world may have been shifted back to the origin while the pickup was loading.
    /// </summary>
    private void PlaceOnLane(SceneObject pickup, TrackSegment segment, float along, int lane)
    {
        segment.GetPointAt(along / segment.worldLength, out Vector3 centre, out Quaternion rotation);
        pickup.Transform.SetPositionAndRotation(LanePoint(centre, rotation, lane), rotation);
        pickup.Transform.SetParent(segment.Transform, worldPositionStays: true);
    }

    private Vector3 LanePoint(Vector3 centre, Quaternion rotation, int lane) =>
        centre + Vector3.Transform(Vector3.UnitX, rotation) * ((lane - 1) * laneOffset);
}
