using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Interface;

namespace KelvoChase.Desktop.Tests;

public sealed class InterfaceProbeTests : IDisposable
{
    private readonly Canvas m_Canvas;
    private readonly Button m_TopLeft;
    private readonly Button m_TopRight;
    private readonly Button m_Bottom;

    public InterfaceProbeTests()
    {
        GameServices.Reset();
        Log.EchoToConsole = false;
        Canvas.ScreenSize = new Vector2(1280f, 720f);
        m_Canvas = UiKit.Canvas("Screen", 0);
        SceneObject ui = m_Canvas.SceneObject;
        // Out of order on purpose: reading order is by place on screen, not by building order.
        m_Bottom = UiKit.Button(ui, "Bottom", "Go on", UiKit.BottomCenter, new Vector2(0f, 40f), new Vector2(300f, 90f), Color.White, null);
        m_TopRight = UiKit.Button(ui, "Top Right", "Go", UiKit.TopRight, new Vector2(-40f, -40f), new Vector2(200f, 80f), Color.White, null);
        m_TopLeft = UiKit.Button(ui, "Top Left", "Go", UiKit.TopLeft, new Vector2(40f, -50f), new Vector2(200f, 60f), Color.White, null);
        UiKit.Label(ui, "Off Screen", "Nobody sees me", 30f, UiKit.TopLeft, new Vector2(-900f, 0f), new Vector2(200f, 40f));
    }

    public void Dispose() => GameServices.Reset();

    [Fact]
    public void Buttons_and_texts_are_read_top_to_bottom_then_left_to_right()
    {
        Assert.Equal(new[] { m_TopLeft, m_TopRight, m_Bottom }, InterfaceProbe.Buttons().Select(static b => b.Button));
        Assert.Equal(new[] { "Go", "Go", "Go on" }, InterfaceProbe.VisibleTexts());
    }

    [Theory]
    [InlineData("Go", 1, "Top Left")]
    [InlineData("Go", 2, "Top Right")]
    [InlineData("Go on", 1, "Bottom")]
    // No label reads "G": the ones that begin with it count, in reading order.
    [InlineData("G", 3, "Bottom")]
    public void A_label_finds_the_nth_pressable_button_that_reads_it_or_else_begins_with_it(string label, int nth, string found)
    {
        ProbedButton? button = InterfaceProbe.FindPressable(label, nth, out string? why);

        Assert.True(button is not null, why);
        Assert.Equal(found, button.Button.Name);
        // The point a press goes to reaches that very button.
        Assert.Same(button.Button, EventSystem.SelectableOf(EventSystem.Raycast(button.ScreenCentre)));
    }

    [Fact]
    public void A_button_under_a_pop_up_can_be_neither_pressed_nor_read()
    {
        Canvas popups = UiKit.Canvas("Pop-ups", 30);
        UiKit.Shade(popups.SceneObject, "Shade");

        Assert.Null(InterfaceProbe.FindPressable("Go on", 1, out string? why));
        Assert.Contains("covered by 'Shade'", why, StringComparison.Ordinal);
        Assert.Empty(InterfaceProbe.PressableLabels());
        Assert.DoesNotContain("Go on", InterfaceProbe.VisibleTexts());
        Assert.False(InterfaceProbe.Shows("Go on"));
    }

    public static TheoryData<string, Action<SceneObject>, bool> Covers => new()
    {
        // A panel of a later canvas over the label's centre hides it, whatever it shows itself.
        { "a panel drawn over it", static ui => UiKit.Panel(UiKit.Canvas("Advert", 40).SceneObject, "Advert", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(400f, 200f), Color.White), false },
        // Drawn later in the same canvas counts as over it too.
        { "a later sibling panel", static ui => UiKit.Panel(ui, "Card", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(400f, 200f), Color.White), false },
        // Only the label's centre decides: a panel over its edge leaves it readable.
        { "a panel over its edge only", static ui => UiKit.Panel(ui, "Card", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(80f, 200f), Color.White), true },
        // Decoration that lets the pointer through (a ring, a glow) is not a cover.
        { "an ornament that lets presses through", static ui => UiKit.Icon(ui, "Ring", null, UiKit.TopLeft, new Vector2(0f, 0f), 400f), true },
        // An invisible catcher hides nothing from the eye.
        { "a clear catcher", static ui => UiKit.Panel(ui, "Catcher", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(400f, 200f), Color.Clear), true },
        // A panel drawn first, behind the label, is its background.
        { "a panel behind it", static ui => UiKit.Panel(UiKit.Canvas("Back", -10).SceneObject, "Back", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(400f, 200f), Color.White), true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_text_reads_only_while_nothing_that_catches_the_pointer_is_drawn_over_its_centre(string what, Action<SceneObject> add, bool readable)
    {
        UiKit.Label(m_Canvas.SceneObject, "Note", "Read me", 30f, UiKit.TopLeft, new Vector2(40f, -100f), new Vector2(300f, 40f));
        add(m_Canvas.SceneObject);

        Assert.True(readable == InterfaceProbe.VisibleTexts().Contains("Read me"), what);
        Assert.Equal(readable, InterfaceProbe.Shows("Read me"));
    }

    [Fact]
    public void A_buttons_own_face_and_icon_do_not_cover_its_label()
    {
        // The pill under the label and an icon child after it both belong to the button.
        UiKit.Panel(m_TopLeft.SceneObject, "Badge", UiKit.Center, Vector2.Zero, new Vector2(60f, 60f), Color.White);

        Assert.Equal(new[] { "Go", "Go", "Go on" }, InterfaceProbe.VisibleTexts());
        Assert.True(InterfaceProbe.FindPressable("Go", 1, out _) is { Button.Name: "Top Left" });
    }

    [Fact]
    public void Hidden_disabled_and_missing_buttons_are_refused_with_their_reason()
    {
        m_TopRight.SceneObject.SetActive(false);
        m_Bottom.Interactable = false;

        Assert.Equal(new[] { "Go" }, InterfaceProbe.PressableLabels());
        Assert.Null(InterfaceProbe.FindPressable("Go", 2, out string? second));
        Assert.Contains("only 1", second, StringComparison.Ordinal);
        Assert.Null(InterfaceProbe.FindPressable("Go on", 1, out string? disabled));
        Assert.Contains("not interactable", disabled, StringComparison.Ordinal);
        Assert.Null(InterfaceProbe.FindPressable("Stop", 1, out string? missing));
        Assert.Contains("no visible button reads 'Stop'", missing, StringComparison.Ordinal);
    }
}
