/*
 * Checks Util.ROT47Str against fixed pairs, null and its own inverse, and holds
 * Util.JSON_ENCODER_DECODER to the same round trip.
 */
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Support;

public class Rot47Tests
{
    /// <summary>
    /// Codes 33 to 126 shift by 47 and wrap by 94: '!' is 33 and gives 80, 'P'; '~' is 126 and
    /// gives 173, then 79, 'O'.
    /// </summary>
    [Theory]
    [InlineData("a", "2")]
    [InlineData("0", "_")]
    [InlineData(" ", " ")]
    [InlineData("!", "P")]
    [InlineData("~", "O")]
    [InlineData("é\n\t", "é\n\t")]
    [InlineData("", "")]
    public void Rotates_the_printable_range_and_leaves_everything_else(string input, string expected) =>
        Assert.Equal(expected, Util.ROT47Str(input));

    [Theory]
    [InlineData("{\"Nameplates\": [{\"Name\": \"VARKO\", \"Size\": 1.2}]}")]
    [InlineData("a0 ~!é")]
    public void Applied_twice_gives_the_input_back(string input)
    {
        string once = Util.ROT47Str(input);

        // A function that returned its input untouched would pass the next check, so the change
        // itself is asserted first.
        Assert.NotEqual(input, once);
        Assert.Equal(input, Util.ROT47Str(once));
        Assert.Equal(input, Util.JSON_ENCODER_DECODER(Util.JSON_ENCODER_DECODER(input)));
    }

    [Fact]
    public void Null_is_returned_unchanged() => Assert.Null(Util.ROT47Str(null));
}
