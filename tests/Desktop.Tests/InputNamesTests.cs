/*
 * Checks the window's name lookup from both sides: the default bindings must all be known to it,
 * and near misses must be refused.
 */
using KelvoChase.Desktop.Input;
using KelvoChase.Engine.Input;
using KelvoChase.Game.Runner;

namespace KelvoChase.Desktop.Tests;

/// <summary>The window's key and button names, which stored bindings are checked against.</summary>
public sealed class InputNamesTests
{
    private readonly RaylibInputNames m_Names = new();

    [Fact]
    public void Every_out_of_the_box_binding_is_a_name_the_window_knows()
    {
        InputBindings<InputAction> defaults = RiderBindings.CreateDefaults();
        foreach (InputAction action in defaults.Actions)
        {
            // Both the keys and the pad button are checked per action; the name itself is the
            // failure message.
            for (int slot = 0; slot < RiderBindings.k_KeysPerAction; slot++)
                Assert.True(m_Names.IsKey(defaults.Key(action, slot)), defaults.Key(action, slot));
            Assert.True(m_Names.IsButton(defaults.PadButton(action)), defaults.PadButton(action));
        }
    }

    /// <summary>
    /// Wrong case, a bare number and a gamepad button's name are all refused as keys.
    /// </summary>
    [Theory]
    [InlineData("Zzz")]
    [InlineData("left")]
    [InlineData("65")]
    [InlineData("Null")]
    [InlineData("LeftFaceLeft")]
    public void A_name_that_is_no_key_is_refused(string name) => Assert.False(m_Names.IsKey(name));

    /// <summary>
    /// "Left" is a key and "leftFaceLeft" differs from a real button only in its first letter.
    /// </summary>
    [Theory]
    [InlineData("leftFaceLeft")]
    [InlineData("Unknown")]
    [InlineData("7")]
    [InlineData("Left")]
    public void A_name_that_is_no_button_is_refused(string name) => Assert.False(m_Names.IsButton(name));
}
