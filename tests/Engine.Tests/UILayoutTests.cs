/*
 * Checks the arithmetic that turns anchors, pivots and sizes into rectangles, on several screen
 * shapes. Each test sets the screen size, builds a small tree through the fixture's helpers, and
 * compares world rectangles in canvas units, with the origin at the bottom left and y up. The
 * expected values are written in terms of the canvas size, so one formula serves each row of the
 * shared screen table.
 */
using System.Numerics;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

public sealed class UILayoutTests : UIFixture
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the screen
    /// divided by it. For 1920x1080 both give 1.5, hence 1280x720; for 2560x720 they give 2 and 1,
    /// so the scale is 1 and the extra width stays as canvas space.
    /// </summary>
    public static TheoryData<float, float, float, float> Screens => new()
    {
        // screen width, height -> canvas width, height
        { 1280f, 720f, 1280f, 720f },
        { 1920f, 1080f, 1280f, 720f },
        { 2560f, 720f, 2560f, 720f },
        { 1280f, 1024f, 1280f, 1024f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_canvas_keeps_the_reference_size_on_its_short_side(float screenW, float screenH, float canvasW, float canvasH)
    {
        Canvas.ScreenSize = new Vector2(screenW, screenH);
        Canvas canvas = NewCanvas();

        Assert.Equal(new Vector2(canvasW, canvasH), canvas.Size);
        Assert.Equal(new Vector2(screenW, screenH), canvas.CanvasToScreen(canvas.Size));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Corner_anchored_elements_stay_in_their_corner_at_any_size(float screenW, float screenH, float canvasW, float canvasH)
    {
        Canvas.ScreenSize = new Vector2(screenW, screenH);
        Canvas canvas = NewCanvas();
        // No pivot is passed, and the expected rectangle shows it then equals the anchor: the
        // top-right corner sits 10 in and 20 down, so the left edge is at width - 10 - 100 and the
        // bottom at height - 20 - 50.
        RectTransform topRight = Element(canvas, "Pause", new Vector2(1f, 1f), new Vector2(-10f, -20f), new Vector2(100f, 50f));
        RectTransform bottomCentre = Element(canvas, "Start", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(300f, 80f), new Vector2(0.5f, 0f));

        Assert.Equal(new Rect(canvasW - 110f, canvasH - 70f, 100f, 50f), topRight.GetWorldRect());
        Assert.Equal(new Rect(canvasW / 2f - 150f, 30f, 300f, 80f), bottomCentre.GetWorldRect());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Stretched_children_follow_their_parent_rectangle(float screenW, float screenH, float canvasW, float canvasH)
    {
        Canvas.ScreenSize = new Vector2(screenW, screenH);
        Canvas canvas = NewCanvas();
        RectTransform panel = Element(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        var childObject = new Scene.SceneObject("Inner");
        childObject.Transform.SetParent(panel.Transform, false);
        RectTransform inner = childObject.AddComponent<RectTransform>().Fill(inset: 10f);

        Rect p = panel.GetWorldRect();
        Assert.Equal(new Rect(canvasW / 2f - 200f, canvasH / 2f - 100f, 400f, 200f), p);
        // An inset of 10 on each side takes 20 off both dimensions: 400x200 becomes 380x180.
        Assert.Equal(new Rect(p.X + 10f, p.Y + 10f, 380f, 180f), inner.GetWorldRect());
    }

    [Fact]
    public void The_pivot_decides_which_point_sits_on_the_anchored_position()
    {
        Canvas canvas = NewCanvas();
        RectTransform centred = Element(canvas, "A", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(40f, 20f), new Vector2(0.5f, 0.5f));
        RectTransform fromTopRight = Element(canvas, "B", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(40f, 20f), new Vector2(1f, 1f));

        // The corner is the anchored point minus pivot times size: 100 - 0.5 * 40 = 80 and 100 -
        // 0.5 * 20 = 90, while a pivot of 1 takes off the full 40 and 20.
        Assert.Equal(new Rect(80f, 90f, 40f, 20f), centred.GetWorldRect());
        Assert.Equal(new Rect(60f, 80f, 40f, 20f), fromTopRight.GetWorldRect());
    }
}
