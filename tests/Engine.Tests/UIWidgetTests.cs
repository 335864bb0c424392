/*
 * Checks the values that images, sliders and input fields hold, and the events they raise as those
 * change. Simple cases set properties on a lone component; those that depend on position build a
 * canvas and send pointer, text or key input through the static EventSystem. Listeners store what
 * they hear in locals, so a test can check both the final state and how often it was reported.
 */
using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

public sealed class UIWidgetTests : UIFixture
{
    /// <summary>
    /// NaN needs its own rows because every ordered comparison with it is false, so a plain clamp
    /// can let it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_stay_between_empty_and_full(float set, float expected)
    {
        var obj = new SceneObject("Timer");
        Image radial = obj.AddComponent<Image>();
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = set;
        Image bar = obj.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = set;

        Assert.Equal(expected, radial.FillAmount);
        Assert.Equal(expected, bar.FillAmount);
    }

    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(-80f, 0f, 10f, 0f)]
    [InlineData(-80f, 0f, -100f, -80f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void A_slider_keeps_its_value_in_range_and_reports_each_change_once(float min, float max, float set, float expected)
    {
        Slider slider = new SceneObject("Volume").AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        // Starts at the middle of the range without raising the event, and before the listener is
        // added, so that only the assignments below can be heard.
        slider.SetValueWithoutNotify(0.5f * (min + max));
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = set;
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        // If the clamped value equals the starting midpoint nothing has changed, so no report is
        // expected; otherwise exactly one, although the value is set twice.
        float[] wanted = expected == 0.5f * (min + max) ? Array.Empty<float>() : new[] { expected };
        Assert.Equal(wanted, heard);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_moves_its_fill_and_handle()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Element(canvas, "Music", Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 40f), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>();
        Slider slider = rt.SceneObject.AddComponent<Slider>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(rt.Transform, false);
        slider.FillRect = fill.AddComponent<RectTransform>().Fill();
        var handle = new SceneObject("Handle");
        handle.Transform.SetParent(rt.Transform, false);
        slider.HandleRect = handle.AddComponent<RectTransform>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        EventSystem.ProcessPointer(new Vector2(200f, 120f), true);
        EventSystem.ProcessPointer(new Vector2(1000f, 120f), true);
        EventSystem.ProcessPointer(new Vector2(1000f, 120f), false);

        // The slider spans x 100 to 500, so x 200 gives 100 / 400 = 0.25. The second point lies
        // beyond the right end, yet the drag still holds the slider and clamps to 1; the release
        // adds no third report.
        Assert.Equal(new[] { 0.25f, 1f }, heard);
        // Fill and handle follow through their anchors, which take the slider's value as a
        // fraction of the parent's width.
        Assert.Equal(1f, slider.FillRect.AnchorMax.X);
        Assert.Equal(1f, slider.HandleRect.AnchorMin.X);
    }

    [Fact]
    public void An_input_field_takes_typing_only_while_focused_and_reports_the_end_of_the_edit()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Element(canvas, "Name", Vector2.Zero, Vector2.Zero, new Vector2(300f, 60f), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>();
        InputField field = rt.SceneObject.AddComponent<InputField>();
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);

        // No field has the focus yet, so this text goes nowhere.
        EventSystem.SubmitText("ignored");
        Assert.Equal(string.Empty, field.Text);

        ClickAt(new Vector2(10f, 10f));
        Assert.True(field.IsFocused);
        EventSystem.SubmitText("Zoë");
        // A click outside the 300x60 field takes its focus away, and that is what raises OnEndEdit
        // with the finished text.
        ClickAt(new Vector2(900f, 600f));

        Assert.False(field.IsFocused);
        Assert.Equal("Zoë", ended);
    }

    [Fact]
    public void An_input_field_edits_whole_characters_and_keeps_names_well_formed()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = Element(canvas, "Name", Vector2.Zero, Vector2.Zero, new Vector2(300f, 60f), Vector2.Zero);
        rt.SceneObject.AddComponent<Image>();
        InputField field = rt.SceneObject.AddComponent<InputField>();
        field.CharacterLimit = 5;
        EventSystem.SimulateClick(field);

        EventSystem.SubmitText("Łu\u0007\n😀ß語X");
        // The two control characters are dropped without using up the limit, and X is refused as
        // the sixth character. The emoji takes two UTF-16 units but counts as one, so the count is
        // 5 while the string's Length is 6.
        Assert.Equal("Łu😀ß語", field.Text);
        Assert.Equal(5, InputField.CountCharacters(field.Text));

        EventSystem.SubmitKey(EditKey.Left);
        EventSystem.SubmitKey(EditKey.Left);
        // Two steps left from the end put the caret between the emoji and ß, so Backspace has to
        // remove both halves of the surrogate pair together.
        EventSystem.SubmitKey(EditKey.Backspace);
        Assert.Equal("Łuß語", field.Text);

        field.Text = "ab\uD800cd";
        // Half a surrogate pair is not valid text on its own, so it is replaced by U+FFFD when
        // set.
        Assert.Equal("ab\uFFFDcd", field.Text);
    }

    [Fact]
    public void A_placeholder_shows_only_while_the_field_is_empty()
    {
        InputField field = new SceneObject("Name").AddComponent<InputField>();
        Text shown = new SceneObject("Text").AddComponent<Text>();
        Text hint = new SceneObject("Hint").AddComponent<Text>();
        field.TextComponent = shown;
        field.PlaceholderComponent = hint;
        field.Placeholder = "Your name";
        // The field is empty and unfocused, and setting the placeholder text is enough for the
        // hint to be enabled.
        Assert.True(hint.Enabled);

        field.Text = "Ada";

        Assert.Equal("Ada", shown.Content);
        Assert.False(hint.Enabled);
    }
}
