/*
 * Checks how key presses and mouse samples become touches, one per game step at most.
 * SwipeSynthesizer takes requests and plays them out as whole swipes, while PointerTouch takes
 * samples of the button and position and hands out the touches they amount to. Both are fed first
 * and then read through NextStep, whose false result means that the step has no touch.
 */
using System.Numerics;
using KelvoChase.Desktop.Input;
using KelvoChase.Engine.Input;

namespace KelvoChase.Desktop.Tests;

public sealed class TouchSynthesisTests
{
    private static readonly Vector2 s_Screen = new(1000f, 600f);

    /// <summary>
    /// Steps without a touch are left out of the list, so it shows the order of the touches but not
    /// the gaps between them.
    /// </summary>
    private static List<Touch> Drain(SwipeSynthesizer swipes, int steps)
    {
        var touches = new List<Touch>();
        for (int i = 0; i < steps; i++)
        {
            if (swipes.NextStep(s_Screen, out Touch t))
                touches.Add(t);
        }

        return touches;
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_key_swipe_begins_at_the_centre_and_travels_a_fifth_of_the_width(float dx, float dy)
    {
        var swipes = new SwipeSynthesizer();
        swipes.Request(new Vector2(dx, dy));

        // Ten steps are twice what the swipe needs, so a sixth touch would show up in the list.
        List<Touch> touches = Drain(swipes, 10);

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended }, touches.Select(t => t.Phase));
        Assert.Equal(s_Screen / 2f, touches[0].Position);
        Vector2 travel = touches[^1].Position - touches[0].Position;
        // A fifth of the 1000 wide screen is 200. The vertical swipes travel 200 as well, not a
        // fifth of the 600 height.
        Assert.Equal(new Vector2(dx, dy) * 200f, travel);
        Assert.All(touches, t => Assert.Equal(SwipeSynthesizer.FingerId, t.FingerId));
    }

    [Fact]
    public void Keys_pressed_during_a_swipe_follow_it_in_order()
    {
        var swipes = new SwipeSynthesizer();
        swipes.Request(new Vector2(-1f, 0f));
        swipes.Request(new Vector2(0f, 1f));

        List<Touch> touches = Drain(swipes, 20);

        // Two beginnings show that the second request was neither dropped nor merged into the
        // first. The last touch lies beyond the middle height of 300, so the swipe along Y came
        // second.
        Assert.Equal(2, touches.Count(t => t.Phase == TouchPhase.Began));
        Assert.True(touches[^1].Position.Y > s_Screen.Y / 2f);
    }

    [Fact]
    public void A_quick_click_between_two_steps_is_still_seen_as_a_touch_that_begins_and_ends()
    {
        var pointer = new PointerTouch();
        pointer.Sample(true, new Vector2(10f, 10f), mayBegin: true);
        // The button is up again before the first step is read, so the press must be remembered
        // for the touch to exist.
        pointer.Sample(false, new Vector2(10f, 10f), mayBegin: true);

        Assert.True(pointer.NextStep(out Touch first));
        Assert.True(pointer.NextStep(out Touch second));
        Assert.False(pointer.NextStep(out _));
        Assert.Equal((TouchPhase.Began, TouchPhase.Ended), (first.Phase, second.Phase));
    }

    [Fact]
    public void A_held_drag_moves_then_rests_across_steps()
    {
        var pointer = new PointerTouch();
        pointer.Sample(true, new Vector2(10f, 10f), mayBegin: true);
        // Uses up the Began touch, so that the next step can report the move.
        pointer.NextStep(out _);
        pointer.Sample(true, new Vector2(60f, 10f), mayBegin: true);

        pointer.NextStep(out Touch moved);
        // No sample comes between these two steps, so the second finds the pointer where the first
        // left it.
        pointer.NextStep(out Touch resting);

        Assert.Equal((TouchPhase.Moved, TouchPhase.Stationary), (moved.Phase, resting.Phase));
        Assert.Equal(new Vector2(60f, 10f), resting.Position);
    }

    [Fact]
    public void A_press_the_interface_took_never_becomes_a_touch()
    {
        var pointer = new PointerTouch();
        // The refusal at the press must hold for the drag and the release that follow it.
        pointer.Sample(true, new Vector2(10f, 10f), mayBegin: false);
        pointer.Sample(true, new Vector2(300f, 10f), mayBegin: false);
        pointer.Sample(false, new Vector2(300f, 10f), mayBegin: false);

        Assert.False(pointer.NextStep(out _));
    }
}
