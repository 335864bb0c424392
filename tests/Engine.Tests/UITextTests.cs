/*
 * Checks that a text component can be given a number or a string and that both ways of reading it,
 * Characters and Content, follow the latest one set. The tests need only a started engine and one
 * component, with no canvas, so they start the engine themselves.
 */
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Engine.Tests;

public sealed class UITextTests
{
    /// <summary>
    /// The minus sign goes after the prefix, next to the digits. int.MinValue is the hard case,
    /// because its positive counterpart does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, "0")]
    [InlineData(1234, null, "m", "1,234m")]
    [InlineData(-1234567, null, null, "-1,234,567")]
    [InlineData(-7, "x ", null, "x -7")]
    [InlineData(int.MaxValue, "x ", "m", "x 2,147,483,647m")]
    [InlineData(int.MinValue, "x ", "m", "x -2,147,483,648m")]
    public void A_number_shows_grouped_in_thousands_between_its_prefix_and_suffix_and_reads_back_as_text(int value, string? prefix, string? suffix, string expected)
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Text text = new SceneObject("Counter").AddComponent<Text>();
        text.SetNumber(value, prefix, suffix);
        Assert.Equal(expected, text.Characters.ToString());
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void Setting_the_content_after_a_number_replaces_it()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Text text = new SceneObject("Counter").AddComponent<Text>();
        text.SetNumber(42);
        text.Content = "Passed!";
        Assert.Equal("Passed!", text.Characters.ToString());
        text.SetNumber(7);
        Assert.Equal("7", text.Content);
    }
}
