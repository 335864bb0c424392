using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>
/// A piece of road: a path of points the rider follows (on the centre lane), obstacle slots
/// as path fractions, and the obstacle kinds that may fill them.
/// </summary>
public class TrackSegment : Component
{
    /// <summary>Parent whose children, in order, are the path points (at least two).</summary>
    public Transform? pathParent;

    public TrackManager? manager;

    public Transform? objectRoot;

    public Transform? collectibleTransform;

    public AssetReference[] possibleObstacles = Array.Empty<AssetReference>();

    public float[] obstaclePositions = Array.Empty<float>();

    protected float m_WorldLength;

    public float worldLength => m_WorldLength;

    protected override void OnEnable()
    {
        UpdateWorldLength();

        // A template brings both holders along (so a reused copy brings its own); either way they
        // are placed as an object made at the world origin and then parented, to the last bit.
        if (objectRoot is null || collectibleTransform is null)
        {
            objectRoot = new SceneObject(k_ObjectRootName).Transform;
            collectibleTransform = new SceneObject(k_CollectiblesName).Transform;
        }

        SettleAsNew(objectRoot, Transform);
        SettleAsNew(collectibleTransform, objectRoot);
    }

    public const string k_ObjectRootName = "ObjectRoot";
    public const string k_CollectiblesName = "Collectibles";

    private static void SettleAsNew(Transform part, Transform parent)
    {
        part.SetParent(null, worldPositionStays: false);
        part.LocalPosition = Vector3.Zero;
        part.LocalRotation = Quaternion.Identity;
        part.LocalScale = Vector3.One;
        part.SetParent(parent, worldPositionStays: true);
    }

    /// <summary>Position and rotation at fraction <paramref name="t"/> of the path; the spans share the fraction evenly.</summary>
    public void GetPointAt(float t, out Vector3 pos, out Quaternion rot)
    {
        Transform path = pathParent!;
        t = Math.Clamp(t, 0f, 1f);
        int n = path.ChildCount;
        float s = t * (n - 1);
        int i = (int)MathF.Floor(s);
        if (i >= n - 1)
        {
            Transform last = path.GetChild(n - 1);
            pos = last.Position;
            rot = Unmirrored(last.Rotation);
            return;
        }

        float u = s - i;
        Transform a = path.GetChild(i);
        Transform b = path.GetChild(i + 1);
        pos = Vector3.Lerp(a.Position, b.Position, u);
        rot = Unmirrored(Quaternion.Lerp(a.Rotation, b.Rotation, u));
    }

    /// <summary>
    /// World rotations ignore scale, so on a mirrored segment a path point still reports the
    /// heading of the unmirrored road while its position is mirrored: a bend to the right,
    /// mirrored, would lie to the left but point to the right. The rotation is reflected the
    /// same way as the positions (in the segment's own frame), so the rider, the lanes and the
    /// next segment's attachment follow the road that is drawn.
    /// </summary>
    private Quaternion Unmirrored(Quaternion rot)
    {
        Vector3 scale = Transform.LossyScale;
        float sx = MathF.Sign(scale.X), sy = MathF.Sign(scale.Y), sz = MathF.Sign(scale.Z);
        float det = sx * sy * sz;
        if (det >= 0f)
            return rot;

        // Reflecting a rotation through the diagonal sign matrix D turns its axis v into det(D) * D * v.
        Quaternion frame = Transform.Rotation;
        Quaternion local = Quaternion.Inverse(frame) * rot;
        var reflected = new Quaternion(det * sx * local.X, det * sy * local.Y, det * sz * local.Z, local.W);
        return Quaternion.Normalize(frame * reflected);
    }

    public void GetPointAtInWorldUnit(float wt, out Vector3 pos, out Quaternion rot) => GetPointAt(wt / m_WorldLength, out pos, out rot);

    protected void UpdateWorldLength()
    {
        m_WorldLength = 0f;
        if (pathParent is null)
            return;
        for (int i = 1; i < pathParent.ChildCount; i++)
            m_WorldLength += Vector3.Distance(pathParent.GetChild(i - 1).Position, pathParent.GetChild(i).Position);
    }

    /// <summary>Gives the coins back to the pool and releases the segment with everything still on it.</summary>
    public void Cleanup()
    {
        if (collectibleTransform is not null)
        {
            while (collectibleTransform.ChildCount > 0)
            {
                SceneObject coin = collectibleTransform.GetChild(0).SceneObject;
                coin.Transform.SetParent(null);
                if (Coin.coinPool is not null)
                    Coin.coinPool.Free(coin);
                else
                    SceneObject.Destroy(coin);
            }
        }

        AssetLoader.ReleaseInstance(SceneObject);
    }
}
