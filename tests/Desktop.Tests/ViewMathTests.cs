/*
 * Checks the camera math that takes a world point to a pixel: the view and projection matrices,
 * the viewport mapping and the curvature that lowers distant points. Project chains them for a
 * 1280 by 720 viewport, whose centre is (640, 360), and the tests compare where points land. The
 * world looks along +Z with Y up, while pixel Y grows downward.
 */
using System.Numerics;
using KelvoChase.Desktop.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Desktop.Tests;

public sealed class ViewMathTests
{
    private static readonly Vector2 s_Viewport = new(1280f, 720f);

    private static Vector2 Project(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float curve = 0f)
    {
        Matrix4x4 view = ViewMath.View(cameraPosition, cameraRotation);
        Matrix4x4 projection = ViewMath.Projection(60f, s_Viewport.X / s_Viewport.Y, 0.3f, 500f);
        // Fails the test at once if the point does not project, so callers may use the pixel
        // without checking. A point expected not to project has to call WorldToViewport itself.
        Assert.True(ViewMath.WorldToViewport(world, view, projection, curve, s_Viewport, out Vector2 pixel, out _));
        return pixel;
    }

    [Theory]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, -1)]
    [InlineData(0f, -1f, 0, 1)]
    public void Right_and_up_in_the_world_are_right_and_up_on_the_screen(float x, float y, int screenRight, int screenDown)
    {
        Vector2 p = Project(new Vector3(x, y, 10f), Vector3.Zero, Quaternion.Identity);

        // Rounding to two decimals before taking the sign makes a tiny float error count as the
        // centre. World up gives a negative sign on Y, because pixel rows count from the top.
        Assert.Equal(screenRight, Math.Sign(MathF.Round(p.X - 640f, 2)));
        Assert.Equal(screenDown, Math.Sign(MathF.Round(p.Y - 360f, 2)));
    }

    [Fact]
    public void A_camera_turned_toward_plus_x_sees_that_point_in_the_middle_and_plus_z_to_its_left()
    {
        Quaternion yaw = MathUtil.Euler(0f, 90f, 0f);

        Vector2 ahead = Project(new Vector3(10f, 0f, 0f), Vector3.Zero, yaw);
        // The camera now looks along +X, so the added 5 on Z lies to its left and lands below 640.
        Vector2 oldForward = Project(new Vector3(10f, 0f, 5f), Vector3.Zero, yaw);

        Assert.Equal(640f, ahead.X, 2);
        Assert.True(oldForward.X < 640f);
    }

    [Fact]
    public void Points_behind_the_camera_do_not_project()
    {
        Matrix4x4 view = ViewMath.View(Vector3.Zero, Quaternion.Identity);
        Matrix4x4 projection = ViewMath.Projection(60f, 16f / 9f, 0.3f, 500f);

        Assert.False(ViewMath.WorldToViewport(new Vector3(0f, 0f, -5f), view, projection, 0f, s_Viewport, out _, out _));
    }

    [Fact]
    public void The_curvature_lowers_far_points_more_than_near_ones_and_nothing_behind()
    {
        // The drop is the squared depth times the curve: 10 * 10 * 0.01 = 1 and 20 * 20 * 0.01 =
        // 4. A negative depth gives zero, although its square would not.
        Assert.Equal(0f, ViewMath.CurveDrop(-20f, 0.01f));
        Assert.Equal(1f, ViewMath.CurveDrop(10f, 0.01f), 4);
        Assert.Equal(4f, ViewMath.CurveDrop(20f, 0.01f), 4);

        float nearFlat = Project(new Vector3(0f, 0f, 10f), new Vector3(0f, 2f, 0f), Quaternion.Identity).Y;
        float nearBent = Project(new Vector3(0f, 0f, 10f), new Vector3(0f, 2f, 0f), Quaternion.Identity, 0.002f).Y;
        float farFlat = Project(new Vector3(0f, 0f, 60f), new Vector3(0f, 2f, 0f), Quaternion.Identity).Y;
        float farBent = Project(new Vector3(0f, 0f, 60f), new Vector3(0f, 2f, 0f), Quaternion.Identity, 0.002f).Y;
        // With curve 0.002 the drops are 0.2 at depth 10 and 7.2 at depth 60. Even divided by
        // depth the far one is larger, 0.12 against 0.02, so it moves further on the screen.
        Assert.True(farBent - farFlat > nearBent - nearFlat);
        Assert.True(nearBent > nearFlat);
    }

    [Fact]
    public void The_projection_maps_the_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        Matrix4x4 p = ViewMath.Projection(60f, 1.5f, 0.5f, 100f);

        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), p);

        // Dividing by W turns clip depth into the final range, here -1 at the near plane and 1 at
        // the far one.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }
}
