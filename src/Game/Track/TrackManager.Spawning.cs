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

    /// <summary>A routine (for a frame task) that chooses the next segment, waits for its copy and lays it at the end of the road.</summary>
    public IEnumerator SpawnNewSegment() => SegmentSpawn.Take(this);

    /// <summary>Lays a segment's copy, once loaded, at the end of the road, with its obstacles and coins to follow.</summary>
    private void LaySegment(SceneObject? loaded, AssetReference segmentToUse)
    {
        TrackSegment? newSegment = loaded?.GetComponent<TrackSegment>();
        if (newSegment is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load segment {0}.", segmentToUse.Key));
            if (loaded is not null)
                AssetLoader.ReleaseInstance(loaded);

            // The request was counted when it was made; give the place back so the road keeps filling.
            _spawnedSegments--;
            return;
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
        // Coins are laid only once the segment's obstacles stand in place, so the lane test sees
        // them and never puts a coin inside one.
        CollectiblesAfter collectibles = CollectiblesAfter.Take(this, segment);
        if (segment.possibleObstacles.Length != 0)
        {
            for (int i = 0; i < segment.obstaclePositions.Length; ++i)
            {
                AssetReference reference = segment.possibleObstacles[GameRandom.Range(0, segment.possibleObstacles.Length)];
                collectibles.Add(StartRecycledTask(SpawnFromAssetReference(reference, segment, i)));
            }
        }

        StartRecycledTask(collectibles);
    }

    /// <summary>The most coins and pick-ups the road lays along a segment of <paramref name="length"/>.</summary>
    public static int CollectiblesAlong(float length) => (int)MathF.Ceiling(length / k_CollectibleSpacing) + 1;

    /// <summary>A routine that loads the obstacle kind <paramref name="reference"/> and lets it place itself in slot <paramref name="posIndex"/>.</summary>
    public IEnumerator SpawnFromAssetReference(AssetReference reference, TrackSegment segment, int posIndex) =>
        SlotSpawn.Take(this, reference, segment, posIndex);

    /// <summary>A routine that lays a segment's coins, and now and then a power-up or a premium token, where no obstacle stands.</summary>
    public IEnumerator SpawnCoinAndPowerup(TrackSegment segment) => CoinLaying.Take(this, segment);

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
