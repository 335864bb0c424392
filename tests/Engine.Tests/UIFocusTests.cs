/*
 * Checks how the keyboard focus chooses, moves between and presses widgets. Tests build buttons at
 * fixed pixel positions, call the static UIFocus methods directly in place of real key presses,
 * and read back the focused widget or a click counter. UIFocus.Update stands for a frame passing:
 * the tests call it after a widget or pop-up opens or closes, and only then check where the focus
 * went. The positions matter, since reading order and arrow moves follow from where widgets lie on
 * screen.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

/// <summary>The keys' focus: which widgets take part, how it moves, what Enter and Escape press.</summary>
public sealed class UIFocusTests : UIFixture
{
    // A menu of three rows: two buttons side by side on top, one below the left one.
    private (Button TopLeft, Button TopRight, Button Below) Menu(Canvas canvas)
    {
        // With y pointing up, the top pair spans y 500 to 580 and Below spans 200 to 280. Below
        // shares the x range 100 to 300 with Top Left, which makes it the plain answer for Down.
        Button topLeft = NewButton(canvas, "Top Left", new Vector2(100f, 500f), new Vector2(200f, 80f));
        Button topRight = NewButton(canvas, "Top Right", new Vector2(600f, 500f), new Vector2(200f, 80f));
        Button below = NewButton(canvas, "Below", new Vector2(100f, 200f), new Vector2(200f, 80f));
        return (topLeft, topRight, below);
    }

    [Fact]
    public void The_widgets_take_part_in_reading_order_and_the_first_key_only_shows_the_focus()
    {
        (Button topLeft, Button topRight, Button below) = Menu(NewCanvas());

        Assert.Equal(new Selectable[] { topLeft, topRight, below }, UIFocus.Candidates());
        // Nothing is focused yet, so this Down is spent on showing the focus at the first
        // candidate; it does not go on to Below.
        Assert.True(UIFocus.Navigate(NavigationDirection.Down));
        Assert.Same(topLeft, UIFocus.Focused);
        Assert.True(topLeft.HasKeyFocus);
        Assert.Equal(SelectionState.Highlighted, topLeft.State);
    }

    [Fact]
    public void A_grid_made_in_any_order_reads_row_by_row_and_a_slightly_uneven_row_still_counts_as_one()
    {
        Canvas canvas = NewCanvas();
        var expected = new List<string>();
        var made = new List<(string Name, Vector2 At)>();
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 6; column++)
            {
                string name = $"r{row}c{column}";
                expected.Add(name);
                // Each row's widgets sit up to a quarter of their height above or below its line.
                float jitter = (column % 3 - 1) * 15f;
                // The offset is -15, 0 or 15, so widgets of one row differ by at most 30 in y
                // while rows lie 200 apart. Sorting by exact y would put column 2 ahead of column
                // 0; the order has to treat near heights as one row and then go by x.
                made.Add((name, new Vector2(40f + 200f * column, 560f - 200f * row + jitter)));
            }
        }

        // Made backwards and interleaved, so neither making order nor chance gives the answer.
        foreach ((string name, Vector2 at) in made.AsEnumerable().Reverse().Where((_, i) => i % 2 == 0).Concat(made.AsEnumerable().Reverse().Where((_, i) => i % 2 == 1)))
            NewButton(canvas, name, at, new Vector2(120f, 120f));

        Assert.Equal(expected, UIFocus.Candidates().Select(s => s.Name));
    }

    /// <summary>
    /// Each case starts at Top Left. Nothing lies to its left or above it, so Left and Up keep the
    /// focus there, while Previous wraps from the first widget to the last.
    /// </summary>
    [Theory]
    [InlineData(NavigationDirection.Right, "Top Right")]
    [InlineData(NavigationDirection.Down, "Below")]
    [InlineData(NavigationDirection.Left, "Top Left")]
    [InlineData(NavigationDirection.Up, "Top Left")]
    [InlineData(NavigationDirection.Next, "Top Right")]
    [InlineData(NavigationDirection.Previous, "Below")]
    public void The_arrows_move_to_the_nearest_widget_that_way_and_tab_follows_reading_order(NavigationDirection direction, string expected)
    {
        (Button topLeft, _, _) = Menu(NewCanvas());
        UIFocus.Focus(topLeft);

        UIFocus.Navigate(direction);

        Assert.Equal(expected, UIFocus.Focused!.Name);
    }

    [Fact]
    public void A_pop_up_over_the_menu_leaves_only_its_own_widgets_and_escape_presses_its_close()
    {
        (Button topLeft, _, _) = Menu(NewCanvas());
        Canvas popup = NewCanvas(sortOrder: 5);
        // The shade covers the whole 1280 by 720 screen on a canvas with a higher sort order,
        // which is what takes the menu's buttons out of the candidates.
        Element(popup, "Shade", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f), Vector2.Zero).SceneObject.AddComponent<Image>();
        Button ok = NewButton(popup, "OK", new Vector2(300f, 300f), new Vector2(200f, 80f));
        Button close = NewButton(popup, "Close", new Vector2(600f, 300f), new Vector2(200f, 80f));
        int closed = 0;
        close.OnClick.AddListener(() => closed++);
        UIFocus.Focus(topLeft);

        Assert.Equal(new Selectable[] { ok, close }, UIFocus.Candidates());
        // Top Left was given the focus while already covered, so it does not count as focused, and
        // no Update call is needed for that.
        Assert.Null(UIFocus.Focused);
        Assert.True(UIFocus.Cancel());
        Assert.Equal(1, closed);

        // With the pop-up gone, only the menu is left, and it has nothing for Escape to press, so
        // Cancel reports false.
        popup.SceneObject.SetActive(false);
        Assert.False(UIFocus.Cancel());
    }

    [Fact]
    public void Closing_a_pop_up_hands_the_focus_back_to_the_button_that_opened_it()
    {
        (_, Button topRight, _) = Menu(NewCanvas());
        Canvas popup = NewCanvas(sortOrder: 5);
        Element(popup, "Shade", Vector2.Zero, Vector2.Zero, new Vector2(1280f, 720f), Vector2.Zero).SceneObject.AddComponent<Image>();
        Button close = NewButton(popup, "Close", new Vector2(600f, 300f), new Vector2(200f, 80f));
        close.OnClick.AddListener(() => popup.SceneObject.SetActive(false));
        popup.SceneObject.SetActive(false);
        topRight.OnClick.AddListener(() => popup.SceneObject.SetActive(true));
        UIFocus.Focus(topRight);

        // Focus has already made Top Right show as focused, so this Submit presses it at once and
        // opens the pop-up. Update then moves the focus to Close, the pop-up's only button. The
        // second Submit closes the pop-up, and the second Update has to return to Top Right, not
        // to Top Left, which comes first in reading order.
        UIFocus.Submit();
        UIFocus.Update();
        Assert.Same(close, UIFocus.Focused);
        UIFocus.Submit();
        UIFocus.Update();

        Assert.Same(topRight, UIFocus.Focused);
    }

    [Fact]
    public void Enter_presses_the_default_button_at_once_and_any_other_only_once_the_focus_shows()
    {
        (Button topLeft, _, Button below) = Menu(NewCanvas());
        int defaultPresses = 0, firstPresses = 0;
        below.IsDefault = true;
        below.OnClick.AddListener(() => defaultPresses++);
        topLeft.OnClick.AddListener(() => firstPresses++);

        // No focus is showing here, yet the default button is pressed on the first Submit.
        Assert.True(UIFocus.Submit());
        Assert.Equal(1, defaultPresses);

        below.IsDefault = false;
        UIFocus.Hide();
        // Clears both the focused widget and its display, so the next Submit starts from nothing.
        // That Submit returns true because it used the key, but only shows the focus on Top Left;
        // the one after it presses.
        UIFocus.Focus(null);
        UIFocus.Hide();
        Assert.True(UIFocus.Submit());
        Assert.Equal(0, firstPresses);
        Assert.True(UIFocus.Submit());
        Assert.Equal(1, firstPresses);
    }

    [Fact]
    public void Widgets_that_do_not_take_the_focus_leave_the_keys_to_the_game()
    {
        Canvas canvas = NewCanvas();
        Button pause = NewButton(canvas, "Pause", new Vector2(1100f, 600f), new Vector2(80f, 80f));
        pause.Focusable = false;
        Button off = NewButton(canvas, "Disabled", new Vector2(100f, 100f), new Vector2(80f, 80f));
        off.Interactable = false;

        // One button opts out through Focusable and the other through Interactable, so no
        // candidate is left. The false results tell the caller that the key was not used.
        Assert.False(UIFocus.HasCandidates());
        Assert.False(UIFocus.Navigate(NavigationDirection.Left));
        Assert.False(UIFocus.Submit());
    }

    [Fact]
    public void Left_and_right_step_a_focused_slider_and_a_chooser_instead_of_moving()
    {
        Canvas canvas = NewCanvas();
        RectTransform track = Element(canvas, "Slider", Vector2.Zero, new Vector2(100f, 300f), new Vector2(300f, 40f), Vector2.Zero);
        track.SceneObject.AddComponent<Image>();
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        Button arrow = NewButton(canvas, "Arrow", new Vector2(600f, 300f), new Vector2(60f, 60f));
        int stepped = 0;
        arrow.OnNavigateRight = () => stepped++;

        UIFocus.Focus(slider);
        UIFocus.Navigate(NavigationDirection.Left);
        // One step is 0.1 on this slider, from 0.5 to 0.4; the comparison to four decimals absorbs
        // float rounding.
        Assert.Equal(0.4f, slider.Value, 4);
        Assert.Same(slider, UIFocus.Focused);

        UIFocus.Focus(arrow);
        UIFocus.Navigate(NavigationDirection.Right);
        // A handler in OnNavigateRight takes the key in place of a move, so the focus stays on the
        // arrow.
        Assert.Equal(1, stepped);
        Assert.Same(arrow, UIFocus.Focused);
    }

    [Fact]
    public void A_press_of_the_mouse_hides_the_focus_and_a_closed_widget_hands_it_to_the_default()
    {
        (Button topLeft, Button topRight, _) = Menu(NewCanvas());
        topRight.IsDefault = true;
        UIFocus.Focus(topLeft);

        topLeft.SceneObject.SetActive(false);
        // Deactivating the focused button leaves the focus without a usable widget; Update is what
        // finds the replacement.
        UIFocus.Update();
        Assert.Same(topRight, UIFocus.Focused);

        UIFocus.Hide();
        Assert.False(topRight.HasKeyFocus);
    }
}
