/*
 * Checks how TextLayout breaks text into lines for a given width. Lines runs the layout with a
 * fixed advance per character and cuts the returned start and length ranges out of the text, so
 * the cases can compare plain strings.
 */
using KelvoChase.Desktop.Rendering;

namespace KelvoChase.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 wide, so widths read as character counts.
    private static readonly Func<int, float> s_Advance = _ => 10f;

    private static string[] Lines(string text, float width)
    {
        var layout = new TextLayout();
        layout.Layout(text, s_Advance, width);
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At width 120 a line holds 12 characters: "Collect 500" has 11 and "coins" no longer fits,
    /// while "coins in one" fills the 12 exactly. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Run again", 1000f, new[] { "Run again" })]
    [InlineData("Run again", 50f, new[] { "Run", "again" })]
    [InlineData("Collect 500 coins in one run", 120f, new[] { "Collect 500", "coins in one", "run" })]
    [InlineData("Supercalifragilistic", 80f, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("Line one\nLine two", 1000f, new[] { "Line one", "Line two" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_spaces_and_only_split_words_wider_than_the_box(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_never_split_in_half()
    {
        // Each emoji is two UTF-16 units but is measured once, as 10, so 25 holds two of them.
        string[] lines = Lines("😀😀😀", 25f);

        Assert.Equal(new[] { "😀😀", "😀" }, lines);
    }
}
