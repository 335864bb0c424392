/*
 * Checks the sign and size of scales that a chain of parented transforms hands down to what is
 * drawn. One test builds a parent and child and asks SceneRenderer whether the child's world
 * matrix is mirrored, the other builds a chain through a canvas and asks UiRenderer for an
 * element's scale. Both use template objects and compute on transforms alone, so nothing is drawn.
 */
using System.Numerics;
using KelvoChase.Desktop.Rendering;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Tests;

public sealed class MirroringTests
{
    public MirroringTests()
    {
        // xUnit builds a new instance for each case, so the shared services are reset before every
        // one.
        GameServices.Reset();
        Log.EchoToConsole = false;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false)]
    [InlineData(-1f, 1f, 1f, 1f, true)]
    [InlineData(-1f, -1f, 1f, 1f, false)]
    [InlineData(2f, 0.5f, -3f, 1f, true)]
    // A mirrored segment's "ObjectRoot" mirrors back: its obstacles draw the ordinary way.
    [InlineData(-1f, 1f, 1f, -1f, false)]
    public void A_world_matrix_mirrors_exactly_when_an_odd_number_of_axes_is_flipped(float sx, float sy, float sz, float childX, bool mirrored)
    {
        var parent = SceneObject.CreateTemplate("Segment");
        parent.Transform.LocalScale = new Vector3(sx, sy, sz);
        parent.Transform.LocalRotation = MathUtil.Euler(10f, 35f, 5f);
        var child = SceneObject.CreateTemplate("ObjectRoot");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalScale = new Vector3(childX, 1f, 1f);

        // Rotation keeps the sign of a determinant, so only the product of the scales decides: 2 *
        // 0.5 * -3 * 1 = -3 is mirrored, while -1 * -1 = 1 is not.
        Assert.Equal(mirrored, SceneRenderer.Determinant3(child.Transform.LocalToWorld) < 0f);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    public void An_interface_element_takes_the_scales_of_its_transforms_up_to_the_canvas(float own, float parentScale, float expected)
    {
        var canvas = SceneObject.CreateTemplate("Canvas");
        canvas.AddComponent<KelvoChase.Engine.UI.Canvas>();
        // Above the canvas nothing counts.
        var world = SceneObject.CreateTemplate("World");
        world.Transform.LocalScale = new Vector3(7f);
        canvas.Transform.SetParent(world.Transform, worldPositionStays: false);
        var group = SceneObject.CreateTemplate("Group");
        group.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        group.Transform.LocalScale = new Vector3(parentScale);
        var element = SceneObject.CreateTemplate("Countdown");
        element.Transform.SetParent(group.Transform, worldPositionStays: false);
        element.Transform.LocalScale = new Vector3(own, own, 1f);

        // The expected value is the size of own times group scale, without its sign: -0.5 * 1
        // gives 0.5. Had the 7 above the canvas counted, the first row would give 7 instead of 1.
        Assert.Equal(expected, UiRenderer.ElementScale(element.Transform), 4);
    }
}
