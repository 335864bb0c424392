/*
 * Checks a scrolled list from end to end: wheel, drag, clipping of presses and the scroll bar. The
 * constructor builds the same list for each test and steps the headless host once, so layout and
 * thumb are settled before a test acts. Tests then feed pointer or wheel input to the static
 * EventSystem and read the scroll offset, the rows' click counts or the thumb's rectangle. Offset
 * 0 shows the first row; as it grows the rows move up, to a limit of 1000 - 300 = 700.
 */
using System.Numerics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

/// <summary>A scrolled list: a 400x300 window at (100, 300) onto ten rows of 100, each a button, and a scroll bar.</summary>
public sealed class UIScrollTests : UIFixture
{
    /// <summary>
    /// Field initialisers run before the base constructor in C#, so the host is created before the
    /// fixture starts the engine.
    /// </summary>
    private readonly HeadlessHost m_Host = new(1f / 60f);
    private readonly ScrollRect m_Scroll;
    private readonly RectTransform m_Content;
    private readonly RectTransform m_Thumb;
    private readonly int[] m_Clicks = new int[10];

    public UIScrollTests()
    {
        Canvas canvas = NewCanvas();
        RectTransform view = Element(canvas, "Window", Vector2.Zero, new Vector2(100f, 300f), new Vector2(400f, 300f), Vector2.Zero);
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        view.SceneObject.AddComponent<RectMask>();
        m_Scroll = view.SceneObject.AddComponent<ScrollRect>();
        m_Content = Element(view, "Rows", new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 1000f), new Vector2(0f, 1f));
        m_Scroll.Content = m_Content;
        for (int i = 0; i < m_Clicks.Length; i++)
        {
            // Rows hang from the content's top-left corner, so row i has its top i * 100 below the
            // content's top.
            RectTransform row = Element(m_Content, "Row " + i, new Vector2(0f, 1f), new Vector2(0f, -i * 100f), new Vector2(400f, 100f), new Vector2(0f, 1f));
            row.SceneObject.AddComponent<Image>();
            // Each listener needs its own copy. The loop variable is shared by the lambdas and
            // ends at 10, which would index past the array when a row is clicked.
            int index = i;
            row.SceneObject.AddComponent<Button>().OnClick.AddListener(() => m_Clicks[index]++);
        }

        RectTransform track = Element(canvas, "Track", Vector2.Zero, new Vector2(520f, 300f), new Vector2(10f, 300f), Vector2.Zero);
        m_Thumb = Element(track, "Thumb", Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        m_Scroll.Handle = m_Thumb;
        m_Host.Step();
    }

    /// <summary>The middle of row <paramref name="i"/> on screen as the list now lies.</summary>
    private Vector2 RowCentre(int i) => new(300f, 600f + m_Scroll.Offset - i * 100f - 50f);

    /// <summary>
    /// A notch is worth 70 units, and negative notches go down the list: -2 gives 140. -50 would
    /// give 3500 and stops at 700, and 3 would go above the top and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, 140f)]
    [InlineData(-50f, 700f)]
    [InlineData(3f, 0f)]
    public void The_wheel_over_the_window_eases_the_rows_along_and_stops_at_either_end(float notches, float offset)
    {
        Assert.True(EventSystem.ProcessScroll(new Vector2(300f, 450f), notches));
        // The wheel only sets the movement going; a simulated second of frames lets the easing
        // arrive.
        m_Host.StepSeconds(1f);

        Assert.Equal(offset, m_Scroll.Offset, 3);
        Assert.Equal(offset, m_Content.AnchoredPosition.Y, 3);
        Assert.Equal(700f, m_Scroll.MaxOffset);
    }

    [Fact]
    public void The_wheel_elsewhere_scrolls_nothing()
    {
        Assert.False(EventSystem.ProcessScroll(new Vector2(700f, 450f), -2f));
        m_Host.StepSeconds(0.5f);
        Assert.Equal(0f, m_Scroll.Offset);
    }

    [Fact]
    public void Rows_outside_the_window_cannot_be_pressed_until_scrolled_into_it()
    {
        // Row 4 lies on the screen, just under the window.
        Vector2 under = new(300f, 150f);
        // At offset 0 row 4 spans y 100 to 200, below the window's bottom edge at 300, so the mask
        // must keep it from being hit.
        Assert.Null(EventSystem.Raycast(under));
        ClickAt(under);
        Assert.Equal(0, m_Clicks[4]);

        // ScrollTo takes effect without a host step: the row's middle is now at 600 + 400 - 400 -
        // 50 = 550, inside the window.
        m_Scroll.ScrollTo(400f);
        ClickAt(RowCentre(4));
        Assert.Equal(1, m_Clicks[4]);
        Assert.Equal(m_Clicks.Length - 1, m_Clicks.Count(c => c == 0));
    }

    [Fact]
    public void A_press_on_a_row_that_moves_becomes_a_drag_of_the_list_and_no_click()
    {
        Vector2 start = RowCentre(1);
        EventSystem.ProcessPointer(start, true);
        EventSystem.ProcessPointer(start + new Vector2(0f, 60f), true);
        EventSystem.ProcessPointer(start + new Vector2(0f, 150f), true);
        EventSystem.ProcessPointer(start + new Vector2(0f, 150f), false);

        Assert.Equal(0, m_Clicks[1]);
        // The offset equals the full 150 moved since the press, so the distance used up in passing
        // the drag threshold is not lost.
        Assert.Equal(150f, m_Scroll.Offset, 3);

        // A press that stays put (within the threshold) is still a click.
        Vector2 row2 = RowCentre(2);
        EventSystem.ProcessPointer(row2, true);
        EventSystem.ProcessPointer(row2 + new Vector2(0f, EventSystem.DragThreshold * 0.5f), true);
        EventSystem.ProcessPointer(row2 + new Vector2(0f, EventSystem.DragThreshold * 0.5f), false);
        Assert.Equal(1, m_Clicks[2]);
    }

    [Fact]
    public void A_drag_past_the_ends_holds_at_the_first_and_last_rows()
    {
        Vector2 start = RowCentre(0);
        EventSystem.ProcessPointer(start, true);
        EventSystem.ProcessPointer(start - new Vector2(0f, 200f), true);
        Assert.Equal(0f, m_Scroll.Offset);
        // Positions are absolute, so this is 5000 above the press point, far more than the 700 the
        // list can move.
        EventSystem.ProcessPointer(start + new Vector2(0f, 5000f), true);
        Assert.Equal(700f, m_Scroll.Offset);
        EventSystem.ProcessPointer(start + new Vector2(0f, 5000f), false);
    }

    [Fact]
    public void The_thumb_is_as_tall_as_the_share_in_view_and_the_track_hides_when_all_fits()
    {
        // The window shows 300 of 1000, so the thumb takes 30% of the 300-tall track. At offset 0
        // its top meets the track's top at 600; at 700 its bottom meets the track's bottom at 300.
        Assert.Equal(90f, m_Thumb.GetWorldRect().Height, 3);
        Assert.Equal(600f, m_Thumb.GetWorldRect().YMax, 3);

        m_Scroll.ScrollTo(700f);
        Assert.Equal(300f, m_Thumb.GetWorldRect().Y, 3);

        m_Content.SizeDelta = new Vector2(400f, 200f);
        // A changed content size is picked up on the next step. The 200-tall content fits the
        // 300-tall window, so the thumb's parent, the track, is switched off.
        m_Host.Step();
        Assert.False(m_Thumb.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(0f, m_Scroll.Offset);
    }
}
