using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.App;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Tests.Runner;

/// <summary>
/// The chase van seen through the run's own camera, frame by frame, as the window draws it:
/// while it rolls in at the start and after a hit it must never cover the rider, nor the road
/// the rider is about to ride; its bonnet never gets past the middle of the bike, and at its
/// closest the bonnet is in the picture rather than past the screen's edge.
/// </summary>
public sealed class VanViewTests : IDisposable
{
    private const float k_Aspect = 16f / 9f;
    private const float k_RoadAhead = 30f;

    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    public void The_van_never_covers_the_rider_or_the_next_thirty_units_of_road(int lane, bool hit)
    {
        m_Fixture.Track.invincible = true;
        m_Fixture.StartRunAndMove(obstacles: false);
        CharacterInputController controller = m_Fixture.Track.Rider()!;
        VanHandler van = VanHandler.Instance!;
        if (lane != 1)
        {
            controller.ChangeLane(lane - 1);
            m_Fixture.Host.StepFrames(30);
        }

        if (hit)
        {
            m_Fixture.Host.StepUntil(() => !van.vanObj!.ActiveSelf, 60 * 6);
            van.OnPlayerHit();
        }
        else
        {
            van.OnPlayerStart();
        }

        int shown = 0;
        float closest = float.MinValue;
        bool bonnetSeen = false;
        for (int frame = 0; frame < 60 * 4 && van.vanObj!.ActiveSelf; frame++)
        {
            m_Fixture.Host.Step();
            var camera = Camera.Main!;
            Matrix4x4.Invert(camera.Transform.LocalToWorld, out Matrix4x4 view);
            float curve = RenderSettings.GetGlobalFloat(WorldCurver.k_CurveStrengthName);
            if (ScreenBounds(van.vanObj!, view, camera, curve) is not { } vanRect)
                continue;
            shown++;
            Rect rider = ScreenBounds(controller.characterCollider!.SceneObject, view, camera, curve)!.Value;
            Assert.False(vanRect.Overlaps(rider), $"frame {frame}: the van {vanRect} covers the rider {rider}");

            // Behind the rider: the van's bonnet never gets past the middle of the bike.
            (Vector3 bonnet, float front) = Front(van.vanObj!, controller.Transform);
            SceneObject body = controller.characterCollider!.SceneObject;
            float riderMiddle = (Extent(body, controller.Transform, min: true) + Extent(body, controller.Transform, min: false)) / 2f;
            Assert.True(front < riderMiddle, $"frame {frame}: the van's front ({front:F2}) is past the middle of the rider ({riderMiddle:F2})");
            if (front > closest)
            {
                closest = front;
                bonnetSeen = Project(bonnet, view, camera, curve) is { } b && b.Screen.X is > 0f and < 1f && b.Screen.Y is > 0f and < 1f;
            }

            // The road ahead: the three lanes' centres and edges every metre for thirty metres.
            Transform runner = controller.Transform;
            for (float ahead = 0f; ahead <= k_RoadAhead; ahead += 1f)
            {
                for (float x = -1.5f; x <= 1.5f; x += 0.5f)
                {
                    Vector3 world = runner.TransformPoint(new Vector3(x, 0.05f, ahead + controller.characterCollider!.Transform.LocalPosition.Z));
                    if (Project(world, view, camera, curve) is { } point)
                        Assert.False(vanRect.Contains(point.Screen), $"frame {frame}: the van {vanRect} covers the road {ahead} m ahead at {x}");
                }
            }
        }

        Assert.True(shown > 30, $"the van was on screen for only {shown} frames; the test shows nothing");
        Assert.True(bonnetSeen, "at its closest the van's bonnet is off the screen");
    }

    /// <summary>The middle of the van's front edge, on top (world), and how far forward that front is in the rider's frame.</summary>
    private static (Vector3 Bonnet, float Front) Front(SceneObject van, Transform rider)
    {
        float front = Extent(van, rider, min: false);
        Matrix4x4.Invert(rider.LocalToWorld, out Matrix4x4 toRider);
        Vector3 centre = Vector3.Transform(van.Transform.Position, toRider);
        var bonnet = new Vector3(centre.X, 1.2f, front);
        return (rider.TransformPoint(bonnet), front);
    }

    /// <summary>The least or greatest forward coordinate, in the rider's frame, of the renderers' corners under an object.</summary>
    private static float Extent(SceneObject root, Transform rider, bool min)
    {
        Matrix4x4.Invert(rider.LocalToWorld, out Matrix4x4 toRider);
        float best = min ? float.MaxValue : float.MinValue;
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            Mesh? mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || !renderer.SceneObject.ActiveInHierarchy)
                continue;
            Matrix4x4 world = renderer.Transform.LocalToWorld * toRider;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                float z = Vector3.Transform(local, world).Z;
                best = min ? MathF.Min(best, z) : MathF.Max(best, z);
            }
        }

        return best;
    }

    /// <summary>The screen rectangle (0..1 both ways, y up) of every renderer under an object, or null when none is in front of the camera.</summary>
    private static Rect? ScreenBounds(SceneObject root, Matrix4x4 view, Camera camera, float curve)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            Mesh? mesh = renderer.GetComponent<MeshFilter>()?.Mesh;
            if (mesh is null || !renderer.SceneObject.ActiveInHierarchy)
                continue;
            Matrix4x4 world = renderer.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // A corner behind the near plane is clipped away by the window; the clipped edges only reach
                // further out to the van's own side of the screen, so leaving them out hides no overlap.
                if (Project(Vector3.Transform(local, world), view, camera, curve) is not { } p)
                    continue;
                min = Vector2.Min(min, p.Screen);
                max = Vector2.Max(max, p.Screen);
                any = true;
            }
        }

        if (!any)
            return null;
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, Vector2.One);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : null;
    }

    private static (Vector2 Screen, float Depth)? Project(Vector3 world, Matrix4x4 view, Camera camera, float curve)
    {
        Vector3 v = Vector3.Transform(world, view);
        if (v.Z < camera.NearClip)
            return null;
        v.Y -= curve * v.Z * v.Z;
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return (new Vector2(0.5f + 0.5f * f * v.X / (v.Z * k_Aspect), 0.5f + 0.5f * f * v.Y / v.Z), v.Z);
    }

    private readonly record struct Rect(float X, float Y, float Width, float Height)
    {
        public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

        public bool Contains(Vector2 p) => p.X > X && p.X < X + Width && p.Y > Y && p.Y < Y + Height;

        public bool Overlaps(Rect o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;

        public override string ToString() => $"({X:F2},{Y:F2})-({X + Width:F2},{Y + Height:F2})";
    }
}
