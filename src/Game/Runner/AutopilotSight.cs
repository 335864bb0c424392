using System.Numerics;
using KelvoChase.Engine.Physics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>
/// What the autopilot sees: every obstacle box on the queued segments (and the one just left
/// behind) and the coins close ahead, measured along the road from the rider. Distances follow
/// the road's own path, bends included, in the same units as the track's distance, so that a
/// jump's length can be compared with them directly. Only the scene graph is read.
/// </summary>
internal sealed class AutopilotSight
{
    public const int k_ObstacleLayer = 9;
    public const int k_CoinLayer = 8;

    /// <summary>How far ahead obstacles matter; beyond it nothing can need a move yet.</summary>
    private const float k_LookAhead = 90f;

    /// <summary>Coins further ahead than this do not steer the rider yet.</summary>
    private const float k_CoinLookAhead = 16f;

    private const float k_LookBehind = 3f;

    /// <summary>Below these (units per second) a measured motion is noise: an obstacle at rest reads as still.</summary>
    private const float k_MotionFloor = 0.25f;

    private const float k_DriftFloor = 0.05f;

    private readonly List<TrackSegment> m_Chain = new(16);
    private readonly List<float> m_ChainStart = new(16);
    private readonly List<int> m_FirstPoint = new(16);
    private readonly List<Vector3> m_Points = new(64);
    private readonly List<BoxCollider> m_Boxes = new(4);
    private Dictionary<Collider, Sighting> m_Seen = new();
    private Dictionary<Collider, Sighting> m_SeenNow = new();
    private double m_LastLook = double.NaN;
    private int m_RiderIndex;

    public List<AutopilotObstacle> obstacles { get; } = new(64);

    /// <summary>Coins ahead: x is the distance from the rider, y the lateral offset.</summary>
    public List<Vector2> coins { get; } = new(64);

    /// <summary>The rider's body: where it is now and how big it is standing up.</summary>
    public float riderLateral { get; private set; }

    public float riderHeight { get; private set; }

    public float riderHalfDepth { get; private set; }

    public float riderHalfWidth { get; private set; }

    /// <summary>Height of the body box's bottom above the body's own origin.</summary>
    public float riderBottom { get; private set; }

    /// <summary>Height of the body box when not sliding (a slide halves it).</summary>
    public float riderStandingHeight { get; private set; }

    private readonly record struct Sighting(float along, float lateral, float approach, float sideways);

    /// <summary>Looks at the road; false when there is no road or no rider to look from.</summary>
    public bool Look(TrackManager track, CharacterInputController controller)
    {
        obstacles.Clear();
        coins.Clear();
        BoxCollider? body = controller.characterCollider?.collider;
        if (body is null || !BuildChain(track))
        {
            Forget();
            return false;
        }

        double now = Time.GameTimeExact;
        float elapsed = double.IsNaN(m_LastLook) ? 0f : (float)(now - m_LastLook);
        m_LastLook = now;

        MeasureRider(body, controller.isSliding);

        for (int i = 0; i < m_Chain.Count; i++)
        {
            if (m_ChainStart[i] > k_LookAhead)
                break;
            TrackSegment segment = m_Chain[i];
            if (segment.objectRoot is { } root)
                Scan(root, segment.collectibleTransform, i, track.worldDistance, elapsed);
            if (segment.collectibleTransform is { } collectibles && m_ChainStart[i] < k_CoinLookAhead)
                ScanCoins(collectibles, i);
        }

        // Colliders not seen this time are gone (recycled, released or switched off).
        (m_Seen, m_SeenNow) = (m_SeenNow, m_Seen);
        m_SeenNow.Clear();
        return true;
    }

    public void Forget()
    {
        m_Seen.Clear();
        m_SeenNow.Clear();
        m_LastLook = double.NaN;
    }

    private bool BuildChain(TrackManager track)
    {
        m_Chain.Clear();
        m_ChainStart.Clear();
        m_FirstPoint.Clear();
        m_Points.Clear();
        List<TrackSegment> ahead = track.segments;
        if (ahead.Count == 0 || !Usable(ahead[0]))
            return false;

        // The segment just left can still hold an obstacle alongside the rider.
        float start = -track.currentSegmentDistance;
        List<TrackSegment> past = track.m_PastSegments;
        if (past.Count > 0 && Usable(past[^1]))
            Append(past[^1], start - past[^1].worldLength);
        m_RiderIndex = m_Chain.Count;

        foreach (TrackSegment segment in ahead)
        {
            if (!Usable(segment))
                break;
            Append(segment, start);
            start += segment.worldLength;
        }

        return true;
    }

    private static bool Usable(TrackSegment segment) =>
        !segment.IsDestroyed && segment.pathParent is { ChildCount: >= 2 } && segment.worldLength > 0f;

    private void Append(TrackSegment segment, float start)
    {
        m_Chain.Add(segment);
        m_ChainStart.Add(start);
        m_FirstPoint.Add(m_Points.Count);
        Transform path = segment.pathParent!;
        for (int i = 0; i < path.ChildCount; i++)
            m_Points.Add(path.GetChild(i).Position);
    }

    private void MeasureRider(BoxCollider body, bool sliding)
    {
        Vector3 centre = Vector3.Transform(body.Center, body.Transform.LocalToWorld);
        Project(centre, m_RiderIndex, out _, out Vector3 origin, out Quaternion rotation, out _);
        Vector3 offset = centre - origin;
        Vector3 scale = Vector3.Abs(body.Transform.LossyScale);
        Vector3 size = Vector3.Abs(body.Size) * scale;

        riderLateral = Vector3.Dot(offset, Vector3.Transform(Vector3.UnitX, rotation));
        float centreHeight = Vector3.Dot(offset, Vector3.Transform(Vector3.UnitY, rotation));
        // A leaning body reaches further sideways than its upright box.
        Matrix4x4 m = body.Transform.LocalToWorld;
        Vector3 half = Vector3.Abs(body.Size) * 0.5f;
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        Vector3 az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        riderHalfDepth = Math.Max(size.Z * 0.5f, Reach(ax, ay, az, Vector3.Transform(Vector3.UnitZ, rotation)));
        riderHalfWidth = Math.Max(size.X * 0.5f, Reach(ax, ay, az, Vector3.Transform(Vector3.UnitX, rotation)));
        riderStandingHeight = sliding ? size.Y * 2f : size.Y;

        // The body's origin rides at its jump height; the box hangs from it by its centre.
        float localBottom = (body.Center.Y * scale.Y) - (size.Y * 0.5f);
        riderHeight = centreHeight - (body.Center.Y * scale.Y);
        riderBottom = localBottom;
    }

    private void Scan(Transform node, Transform? skip, int chainIndex, float worldDistance, float elapsed)
    {
        for (int c = 0; c < node.ChildCount; c++)
        {
            Transform child = node.GetChild(c);
            if (child == skip)
                continue;
            SceneObject obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsBeingDestroyed)
                continue;
            if (obj.Layer == k_ObstacleLayer)
            {
                m_Boxes.Clear();
                obj.GetComponents(m_Boxes);
                foreach (BoxCollider box in m_Boxes)
                {
                    if (box.Enabled)
                        See(box, chainIndex, worldDistance, elapsed);
                }
            }

            if (child.ChildCount > 0)
                Scan(child, skip, chainIndex, worldDistance, elapsed);
        }
    }

    private void See(BoxCollider box, int chainIndex, float worldDistance, float elapsed)
    {
        Matrix4x4 m = box.Transform.LocalToWorld;
        Vector3 centre = Vector3.Transform(box.Center, m);
        Project(centre, chainIndex, out float along, out Vector3 origin, out Quaternion rotation, out float skew);

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 half = Vector3.Abs(box.Size) * 0.5f;
        Vector3 ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        Vector3 ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        Vector3 az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        float depth = Reach(ax, ay, az, forward);
        float width = Reach(ax, ay, az, right);
        float height = Reach(ax, ay, az, up);

        if (along + depth < -k_LookBehind)
            return;

        Vector3 offset = centre - origin;
        float lateral = Vector3.Dot(offset, right);
        float elevation = Vector3.Dot(offset, up);
        float absolute = along + worldDistance;

        float approach = 0f;
        float sideways = 0f;
        if (m_Seen.TryGetValue(box, out Sighting before))
        {
            if (elapsed > 1e-5f)
            {
                approach = (before.along - absolute) / elapsed;
                sideways = (lateral - before.lateral) / elapsed;
            }
            else
            {
                approach = before.approach;
                sideways = before.sideways;
            }
        }

        approach = approach > k_MotionFloor ? approach : 0f;
        sideways = MathF.Abs(sideways) > k_DriftFloor ? sideways : 0f;
        m_SeenNow[box] = new Sighting(absolute, lateral, approach, sideways);

        obstacles.Add(new AutopilotObstacle
        {
            nearEdge = along - depth,
            farEdge = along + depth,
            leftEdge = lateral - width,
            rightEdge = lateral + width,
            bottom = elevation - height,
            top = elevation + height,
            approachSpeed = approach,
            lateralSpeed = sideways,
            skew = skew,
        });
    }

    private void ScanCoins(Transform collectibles, int chainIndex)
    {
        for (int c = 0; c < collectibles.ChildCount; c++)
        {
            Transform coin = collectibles.GetChild(c);
            if (!coin.SceneObject.ActiveInHierarchy || coin.SceneObject.Layer != k_CoinLayer)
                continue;
            Vector3 position = coin.Position;
            Project(position, chainIndex, out float along, out Vector3 origin, out Quaternion rotation, out _);
            if (along <= 0f || along > k_CoinLookAhead)
                continue;
            coins.Add(new Vector2(along, Vector3.Dot(position - origin, Vector3.Transform(Vector3.UnitX, rotation))));
        }
    }

    private static float Reach(Vector3 ax, Vector3 ay, Vector3 az, Vector3 direction) =>
        MathF.Abs(Vector3.Dot(ax, direction)) + MathF.Abs(Vector3.Dot(ay, direction)) + MathF.Abs(Vector3.Dot(az, direction));

    /// <summary>
    /// Where on the road <paramref name="point"/> stands: the path position at which it is neither
    /// ahead nor behind in the road's own frame there, with that frame. The search starts from
    /// the nearest point of the chain up to the segment that owns the point (a missile flies back
    /// over earlier segments, never onto later ones). The frame can be turned against the path
    /// (a mirrored bend keeps its points' turn), and the rider's lanes are laid along the frame,
    /// so a perpendicular foot alone would misplace anything off the centre line.
    /// </summary>
    private void Project(Vector3 point, int lastChainIndex, out float along, out Vector3 origin, out Quaternion rotation, out float skew)
    {
        float best = float.PositiveInfinity;
        along = m_ChainStart[0];
        for (int i = 0; i <= lastChainIndex && i < m_Chain.Count; i++)
        {
            int first = m_FirstPoint[i];
            int count = PointCount(i);
            for (int j = 0; j < count - 1; j++)
            {
                Vector3 a = m_Points[first + j];
                Vector3 ab = m_Points[first + j + 1] - a;
                float lengthSquared = ab.LengthSquared();
                float u = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
                float distance = Vector3.DistanceSquared(a + (ab * u), point);
                if (distance < best)
                {
                    best = distance;
                    along = m_ChainStart[i] + ((j + u) / (count - 1) * m_Chain[i].worldLength);
                }
            }
        }

        float lowest = m_ChainStart[0];
        float highest = m_ChainStart[^1] + m_Chain[^1].worldLength;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            Locate(along, out int index, out float fraction);
            m_Chain[index].GetPointAt(fraction, out origin, out rotation);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float rate = Vector3.Dot(PathRate(index, fraction), forward);
            if (rate < 0.3f)
                break;
            float step = Vector3.Dot(point - origin, forward) / rate;
            along = Math.Clamp(along + step, lowest, highest);
            if (MathF.Abs(step) < 1e-3f)
                break;
        }

        Locate(along, out int at, out float f);
        m_Chain[at].GetPointAt(f, out origin, out rotation);
        skew = Vector3.Dot(PathRate(at, f), Vector3.Transform(Vector3.UnitX, rotation));
    }

    private int PointCount(int chainIndex) =>
        (chainIndex + 1 < m_FirstPoint.Count ? m_FirstPoint[chainIndex + 1] : m_Points.Count) - m_FirstPoint[chainIndex];

    private void Locate(float along, out int index, out float fraction)
    {
        index = 0;
        for (int i = 1; i < m_Chain.Count && along >= m_ChainStart[i]; i++)
            index = i;
        fraction = Math.Clamp((along - m_ChainStart[index]) / m_Chain[index].worldLength, 0f, 1f);
    }

    /// <summary>How fast the path point moves per unit of track distance, at a fraction of a segment.</summary>
    private Vector3 PathRate(int index, float fraction)
    {
        int count = PointCount(index);
        int span = Math.Min((int)MathF.Floor(fraction * (count - 1)), count - 2);
        int first = m_FirstPoint[index] + span;
        return (m_Points[first + 1] - m_Points[first]) * ((count - 1) / m_Chain[index].worldLength);
    }
}
