/*
 * Checks Transform's placement maths: parenting, mirrored scales, conversion between local and
 * world points, and Euler angles. Tests build small hierarchies with Placed, attach them with
 * SetParent and compare world results with values worked out by hand or with a second hierarchy.
 * The two Near helpers allow for rounding; where Assert.Equal is used instead, the result must
 * match exactly.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, so the sign of the dot product is
    /// ignored. The limit of 1 - 1e-5 lets rotations differ by about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The object has no parent yet, so these local values are also its world values until a test
    /// calls SetParent.
    /// </summary>
    private static SceneObject Placed(string name, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        obj.Transform.LocalScale = scale;
        return obj;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parenting_keeps_the_world_placement_or_the_local_values_as_asked(bool worldPositionStays)
    {
        SceneObject parent = Placed("Parent", new Vector3(10, 2, -3), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        SceneObject child = Placed("Child", new Vector3(1, 0, 0), new Vector3(0, 30, 0), Vector3.One);
        // Read before parenting, while the child is still a root, to have something to compare the
        // kept placement with.
        Vector3 worldBefore = child.Transform.Position;
        Quaternion rotationBefore = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(worldBefore, child.Transform.Position);
            Near(rotationBefore, child.Transform.Rotation);
            // Under a parent scaled by 2 the world scale stays 1 only if the child's local scale
            // is halved.
            Near(Vector3.One, child.Transform.LossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(1, 0, 0), child.Transform.LocalPosition);
            // One unit along the parent's right axis (now world -z), doubled by its scale.
            Near(new Vector3(10, 2, -5), child.Transform.Position);
            // The parent's yaw of 90 degrees and the child's 30 add up, as both turn about the
            // same vertical axis.
            Near(MathUtil.Euler(0, 120, 0), child.Transform.Rotation);
        }

        // Taking the parent away makes the child a root again, so it must be back in the active
        // scene's list of roots.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, SceneManager.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Two x mirrors in a row cancel, as -1 * -1 = 1. ObjectRoot has no offset or rotation between
    /// the two flips, so the coin beneath must land exactly where the hierarchy with scale 1 puts
    /// it, and the asserts allow no tolerance.
    /// </summary>
    [Fact]
    public void A_child_with_mirrored_scale_under_a_mirrored_parent_places_everything_exactly_as_if_unmirrored()
    {
        SceneObject BuildSegment(float mirror)
        {
            SceneObject segment = Placed("Segment", new Vector3(3.5f, 0.25f, 41f), new Vector3(5, 33, 0), new Vector3(mirror, 1, 1));
            SceneObject objectRoot = Placed("ObjectRoot", Vector3.Zero, Vector3.Zero, new Vector3(mirror, 1, 1));
            objectRoot.Transform.SetParent(segment.Transform, worldPositionStays: false);
            // An offset, a rotation and an uneven scale, so that a leftover flip would show in the
            // position, the rotation or the scale.
            SceneObject coin = Placed("Coin", new Vector3(1.5f, 0.7f, 12.25f), new Vector3(0, 70, 10), new Vector3(0.5f, 1, 2));
            coin.Transform.SetParent(objectRoot.Transform, worldPositionStays: false);
            return coin;
        }

        SceneObject mirrored = BuildSegment(-1f);
        SceneObject plain = BuildSegment(1f);

        foreach (Vector3 local in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-0.5f, 0, 7) })
            Assert.Equal(plain.Transform.TransformPoint(local), mirrored.Transform.TransformPoint(local));
        Assert.Equal(plain.Transform.Rotation, mirrored.Transform.Rotation);
        Assert.Equal(plain.Transform.LossyScale, mirrored.Transform.LossyScale);
    }

    [Fact]
    public void A_mirrored_parent_alone_flips_its_children_across_its_own_right_axis()
    {
        SceneObject segment = Placed("Segment", new Vector3(0, 0, 10), Vector3.Zero, new Vector3(-1, 1, 1));
        SceneObject child = Placed("Child", new Vector3(2, 0, 1), Vector3.Zero, Vector3.One);
        child.Transform.SetParent(segment.Transform, worldPositionStays: false);

        // The mirror turns the local x of 2 into -2; z is not mirrored and gives 10 + 1 = 11.
        Near(new Vector3(-2, 0, 11), child.Transform.Position);
        Assert.Equal(new Vector3(-1, 1, 1), child.Transform.LossyScale);
    }

    /// <summary>
    /// Uneven scales, rotations on both levels and a mirrored child mean that the inverse must undo
    /// the steps in reverse order. Both directions are tried, since local to world and back does
    /// not by itself prove world to local and back.
    /// </summary>
    [Fact]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other_through_a_hierarchy()
    {
        SceneObject root = Placed("Root", new Vector3(4, -1, 9), new Vector3(10, 200, -30), new Vector3(2, 0.5f, 3));
        SceneObject child = Placed("Child", new Vector3(-1, 3, 2), new Vector3(45, 0, 15), new Vector3(-1, 1, 1));
        child.Transform.SetParent(root.Transform, worldPositionStays: false);

        foreach (Vector3 p in new[] { Vector3.Zero, new Vector3(1, 1, 1), new Vector3(-7, 0.25f, 40) })
        {
            Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
            Near(p, child.Transform.TransformPoint(child.Transform.InverseTransformPoint(p)));
        }

        Vector3 target = new(5, 5, 5);
        // Setting a world position under this parent means solving for the local value; reading it
        // back passes through the whole hierarchy again.
        child.Transform.Position = target;
        Near(target, child.Transform.Position);
        Quaternion facing = MathUtil.Euler(0, 45, 0);
        child.Transform.Rotation = facing;
        Near(facing, child.Transform.Rotation);
    }

    /// <summary>
    /// Each row gives the world directions of an object's own axes after a turn. With z as forward,
    /// a yaw of +90 swings forward to +x and right to -z, and a pitch of +90 points forward
    /// straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Axes => new()
    {
        // euler angles, forward, right, up
        { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0, -90, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        // z, then x, then y: pitched down first, the yaw then swings the right axis only.
        { new Vector3(90, 90, 0), -Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Euler_angles_turn_the_axes_the_engine_way(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        var obj = new SceneObject("Turned");
        obj.Transform.EulerAngles = euler;

        Near(forward, obj.Transform.Forward);
        Near(right, obj.Transform.Right);
        Near(up, obj.Transform.Up);
        // LookRotation, given the same forward and up, must build a rotation that sends z to that
        // forward.
        Near(forward, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(forward, up)));
    }

    /// <summary>
    /// Compares rotations, not the three numbers, because different angles can mean the same turn:
    /// 350 degrees may come back as -10 and still pass.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        Quaternion q = MathUtil.Euler(x, y, z);
        Near(q, MathUtil.Euler(MathUtil.ToEuler(q)));
    }
}
