/*
 * Checks how EventSystem decides which interface element gets the pointer. Tests lay out canvases
 * and buttons with the fixture's helpers, then feed positions and button states through ClickAt,
 * ProcessPointer, SimulateClick or ProcessScroll and count the listeners that ran. A click takes
 * two calls, a press and then a release, so tests that call ProcessPointer directly can change
 * something in between. EventSystem keeps the press and the hovered element between calls, and the
 * reset test checks that both are cleared.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

public sealed class UIEventSystemTests : UIFixture
{
    [Fact]
    public void The_later_sibling_on_top_takes_the_click()
    {
        Canvas canvas = NewCanvas();
        int below = 0, above = 0;
        NewButton(canvas, "Below", new Vector2(100f, 100f), new Vector2(200f, 100f)).OnClick.AddListener(() => below++);
        NewButton(canvas, "Above", new Vector2(150f, 120f), new Vector2(200f, 100f)).OnClick.AddListener(() => above++);

        // This point lies in both buttons, so the later one must take it; the next, at x = 120,
        // lies left of Above, which begins at 150, and reaches Below.
        ClickAt(new Vector2(200f, 150f));
        ClickAt(new Vector2(120f, 110f));

        Assert.Equal((1, 1), (below, above));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_was_made_first()
    {
        // Made first on purpose: creation order alone would put the menu on top, so a popup click
        // proves that the sort order decides.
        Canvas popup = NewCanvas(sortOrder: 10);
        Canvas menu = NewCanvas(sortOrder: 0);
        int menuClicks = 0, popupClicks = 0;
        NewButton(popup, "Close", new Vector2(0f, 0f), new Vector2(300f, 300f)).OnClick.AddListener(() => popupClicks++);
        NewButton(menu, "Play", new Vector2(0f, 0f), new Vector2(300f, 300f)).OnClick.AddListener(() => menuClicks++);

        ClickAt(new Vector2(50f, 50f));

        Assert.Equal((0, 1), (menuClicks, popupClicks));
    }

    /// <summary>
    /// The same point is clicked three times: with just the label over the button, with a panel
    /// over everything, and with that panel switched off. The count must go 1, 1, 2.
    /// </summary>
    [Fact]
    public void A_panel_that_catches_the_pointer_blocks_the_button_under_it_and_a_label_does_not()
    {
        Canvas canvas = NewCanvas();
        int clicks = 0;
        Button button = NewButton(canvas, "Run", new Vector2(0f, 0f), new Vector2(200f, 100f));
        button.OnClick.AddListener(() => clicks++);
        RectTransform label = Element(button, "Label", new Vector2(0f, 0f), Vector2.Zero, new Vector2(200f, 100f), Vector2.Zero);
        label.SceneObject.AddComponent<Text>().Content = "Run";

        ClickAt(new Vector2(100f, 50f));
        Assert.Equal(1, clicks);

        RectTransform panel = Element(canvas, "Dialog", new Vector2(0f, 0f), Vector2.Zero, new Vector2(1280f, 720f), Vector2.Zero);
        // The Image is what makes the panel catch the pointer, while the Text on the label lets it
        // through to the button.
        panel.SceneObject.AddComponent<Image>();
        ClickAt(new Vector2(100f, 50f));
        Assert.Equal(1, clicks);

        panel.SceneObject.SetActive(false);
        ClickAt(new Vector2(100f, 50f));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_press_on_a_button_belongs_to_the_interface_and_a_press_elsewhere_does_not()
    {
        Canvas canvas = NewCanvas();
        NewButton(canvas, "Pause", new Vector2(0f, 0f), new Vector2(100f, 100f));

        // The second argument says whether the pointer is down. Who owns a press is settled when
        // it goes down and holds until release, wherever the pointer moves meanwhile.
        EventSystem.ProcessPointer(new Vector2(50f, 50f), true);
        Assert.True(EventSystem.PressBelongsToUI);
        // Dragging off the button keeps the press with the interface: it never turns into a swipe.
        EventSystem.ProcessPointer(new Vector2(600f, 400f), true);
        Assert.True(EventSystem.PressBelongsToUI);
        EventSystem.ProcessPointer(new Vector2(600f, 400f), false);
        Assert.False(EventSystem.PressBelongsToUI);

        // The same place as the drag above, but now the press begins there, so it does not belong
        // to the interface.
        EventSystem.ProcessPointer(new Vector2(600f, 400f), true);
        Assert.False(EventSystem.PressBelongsToUI);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button()
    {
        Canvas canvas = NewCanvas();
        int a = 0, b = 0;
        NewButton(canvas, "A", new Vector2(0f, 0f), new Vector2(100f, 100f)).OnClick.AddListener(() => a++);
        NewButton(canvas, "B", new Vector2(200f, 0f), new Vector2(100f, 100f)).OnClick.AddListener(() => b++);

        EventSystem.ProcessPointer(new Vector2(50f, 50f), true);
        // The release lands on B after a press on A, so neither button has both halves of a click.
        EventSystem.ProcessPointer(new Vector2(250f, 50f), false);

        Assert.Equal((0, 0), (a, b));
    }

    /// <summary>
    /// Tries both ways to click, the pointer and SimulateClick, which must report false when the
    /// button does not take the click.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_shows_its_disabled_colour()
    {
        Canvas canvas = NewCanvas();
        int clicks = 0;
        Button button = NewButton(canvas, "Buy", new Vector2(0f, 0f), new Vector2(100f, 100f));
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        ClickAt(new Vector2(50f, 50f));
        Assert.False(EventSystem.SimulateClick(button));

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.DrawColor);
    }

    /// <summary>
    /// Whether the button can be clicked is judged when the press begins, so a button enabled under
    /// a held pointer waits for a new press.
    /// </summary>
    [Fact]
    public void A_button_made_interactable_during_a_press_does_not_click_for_it()
    {
        Canvas canvas = NewCanvas();
        int clicks = 0;
        Button button = NewButton(canvas, "Continue", new Vector2(0f, 0f), new Vector2(100f, 100f));
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        EventSystem.ProcessPointer(new Vector2(50f, 50f), true);
        button.Interactable = true;
        EventSystem.ProcessPointer(new Vector2(50f, 50f), false);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Simulated_clicks_go_through_the_same_hit_test_as_the_pointer()
    {
        // A screen size other than the 1280 by 720 used for the full panel above, so the simulated
        // click must find the button at this size too.
        Canvas.ScreenSize = new Vector2(1920f, 1080f);
        Canvas canvas = NewCanvas();
        int clicks = 0;
        Button button = NewButton(canvas, "Start", new Vector2(500f, 300f), new Vector2(200f, 80f));
        button.OnClick.AddListener(() => clicks++);

        Assert.True(EventSystem.SimulateClick(button));
        button.SceneObject.SetActive(false);
        // An inactive button cannot be hit, so the call reports false and the count stays at 1.
        Assert.False(EventSystem.SimulateClick(button));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        Canvas canvas = NewCanvas();
        bool second = false;
        Button button = NewButton(canvas, "Claim", new Vector2(0f, 0f), new Vector2(100f, 100f));
        // Added first, so the second listener can run only if the exception is caught around this
        // one call and not around the whole list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.OnClick.AddListener(() => second = true);

        EventSystem.SimulateClick(button);

        Assert.True(second);
        Assert.True(Diagnostics.Log.Contains(Diagnostics.LogLevel.Error, "broken handler"));
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_a_reset_engine_forgets_them()
    {
        Canvas canvas = NewCanvas();
        Button button = NewButton(canvas, "Shop", new Vector2(0f, 0f), new Vector2(100f, 100f));

        // Pointer up over the button means hovering; the next call, with the pointer down at the
        // same place, turns that into a press.
        EventSystem.ProcessPointer(new Vector2(50f, 50f), false);
        Assert.Equal(SelectionState.Highlighted, button.State);
        EventSystem.ProcessPointer(new Vector2(50f, 50f), true);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.DrawColor);

        // Reset while the press is still held, the moment when a leftover press or hovered button
        // would carry over into the next run.
        Runtime.Reset();
        Assert.False(EventSystem.PressBelongsToUI);
        Assert.Null(EventSystem.Hovered);
    }

    [Fact]
    public void The_wheel_over_content_that_scrolls_itself_reaches_it_and_the_wheel_elsewhere_does_not()
    {
        Canvas canvas = NewCanvas();
        RectTransform box = Element(canvas, "Text Box", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 300f), Vector2.Zero);
        // Gives the box a graphic that catches the pointer, so the wheel has something to hit at
        // this place.
        box.SceneObject.AddComponent<Image>();
        WheelCounter counter = box.SceneObject.AddComponent<WheelCounter>();

        Assert.True(EventSystem.ProcessScroll(new Vector2(200f, 200f), -2f));
        // The box spans x from 100 to 500 and y from 100 to 400, so this point misses it and the
        // call reports that nobody took the wheel.
        Assert.False(EventSystem.ProcessScroll(new Vector2(900f, 600f), 1f));

        Assert.Equal(-2f, counter.Turned);
    }

    private sealed class WheelCounter : Component, IScrollHandler
    {
        public float Turned { get; private set; }

        /// <summary>
        /// Adds the turns up, so the expected -2 also shows that the +1 sent elsewhere did not
        /// arrive; otherwise the sum would be -1.
        /// </summary>
        public void OnScroll(float notches) => Turned += notches;
    }
}
