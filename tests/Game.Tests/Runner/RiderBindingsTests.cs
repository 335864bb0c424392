/*
 * Checks how the rider's keys and buttons are chosen, refused, stored and read back. Changes go
 * through TryBind or a capture and reach the preferences, from which Load builds the bindings
 * again. A stored binding is one text of three parts, first key, second key and gamepad button,
 * and Load falls back to the defaults and logs why when that text breaks a rule. Tests of stored
 * text write the preferences file before calling Load and pass s_Names, so that names can be
 * checked.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Tests.Support;

namespace KelvoChase.Game.Tests.Runner;

/// <summary>
/// The keys and buttons of the rider's moves, kept in the preferences (the fixture forgets the
/// preferences before and after, so each test reads its own folder's).
/// </summary>
public sealed class RiderBindingsTests : DataFolderFixture
{
    [Fact]
    public void A_binding_is_kept_in_the_preferences_and_read_back()
    {
        var bindings = RiderBindings.Load();
        Assert.True(bindings.TryBind(InputAction.Jump, 1, "Space", out _));
        // Slots 0 and 1 are an action's two keys, and slot -1 stands for its gamepad button.
        Assert.True(bindings.TryBind(InputAction.Slide, -1, "RightFaceLeft", out _));

        // Drops the preferences held in memory, so the second Load has to get the bindings from
        // what was stored.
        Preferences.Unload();
        InputBindings<InputAction> again = RiderBindings.Load();

        Assert.Equal("Space", again.Key(InputAction.Jump, 1));
        // The first key is still the default: binding one slot leaves the other alone.
        Assert.Equal("Up", again.Key(InputAction.Jump, 0));
        Assert.Equal("RightFaceLeft", again.PadButton(InputAction.Slide));
    }

    [Theory]
    [InlineData(InputAction.Jump, 0, "A", "A already does Left.")]
    [InlineData(InputAction.Left, -1, "LeftFaceRight", "LeftFaceRight already does Right.")]
    [InlineData(InputAction.Jump, 1, "Tab", "Tab is kept for the menus.")]
    [InlineData(InputAction.Left, 0, "Escape", "Escape is kept for the menus.")]
    public void A_key_or_button_another_action_has_or_the_menus_need_is_refused(InputAction action, int slot, string name, string refusal)
    {
        var bindings = RiderBindings.Load();
        string before = slot < 0 ? bindings.PadButton(action) : bindings.Key(action, slot);

        Assert.False(bindings.TryBind(action, slot, name, out string? why));

        Assert.Equal(refusal, why);
        Assert.Equal(before, slot < 0 ? bindings.PadButton(action) : bindings.Key(action, slot));
        // A refused change must not reach the preferences either, so no entry exists for the
        // action afterwards.
        Assert.False(Preferences.HasKey("binding." + action));
    }

    [Fact]
    public void Capturing_takes_the_next_key_once_and_reset_brings_the_defaults_back()
    {
        var bindings = RiderBindings.Load();
        bindings.BeginCapture(InputAction.Left, 1);

        // Slot 1 takes a key, so a gamepad button is turned down with a hint. The capture stays
        // open after that, and the J that follows is still accepted.
        Assert.False(bindings.Capture("RightFaceDown", pad: true, out string? why));
        Assert.Equal("Press a key.", why);
        Assert.True(bindings.Capture("J", pad: false, out _));
        Assert.Null(bindings.Capturing);
        Assert.Equal("J", bindings.Key(InputAction.Left, 1));

        bindings.ResetToDefaults();
        Assert.Equal("A", bindings.Key(InputAction.Left, 1));
        // Loading once more shows that the reset also replaced the stored J, not just the bindings
        // in memory.
        Preferences.Unload();
        Assert.Equal("A", RiderBindings.Load().Key(InputAction.Left, 1));
    }

    /// <summary>
    /// The rows break one rule at a time: too few parts, an empty part, a key or button that
    /// another action has by default, an unknown name, and a key the menus need. With several
    /// unknown names the first is the one reported, and names differing only in case are unknown.
    /// </summary>
    [Theory]
    [InlineData("""{ "binding.Left": { "string": "J" } }""", "not two keys and a button")]
    [InlineData("""{ "binding.Left": { "string": "J,,LeftFaceLeft" } }""", "not two keys and a button")]
    [InlineData("""{ "binding.Left": { "string": "D,J,LeftFaceLeft" } }""", "two actions")]
    [InlineData("""{ "binding.Left": { "string": "J,K,MiddleRight" } }""", "two actions")]
    [InlineData("""{ "binding.Left": { "string": "Zzz,Qqq,Nope" } }""", "there is no key named 'Zzz'")]
    [InlineData("""{ "binding.Left": { "string": "j,k,LeftFaceLeft" } }""", "there is no key named 'j'")]
    [InlineData("""{ "binding.Left": { "string": "J,K,leftFaceLeft" } }""", "there is no gamepad button named 'leftFaceLeft'")]
    [InlineData("""{ "binding.Left": { "string": "Tab,Enter,LeftFaceLeft" } }""", "Tab is kept for the menus")]
    [InlineData("""{ "binding.Left": { "string": "J,Escape,LeftFaceLeft" } }""", "Escape is kept for the menus")]
    public void A_damaged_or_conflicting_stored_binding_is_logged_and_the_defaults_are_used(string prefs, string logged)
    {
        File.WriteAllText(Path.Combine(PersistentFolder, Preferences.FileName), prefs);

        InputBindings<InputAction> bindings = RiderBindings.Load(s_Names);

        // One bad part discards the whole stored binding: in the row with J and Escape, the valid
        // J is not kept either.
        Assert.Equal("Left", bindings.Key(InputAction.Left, 0));
        Assert.Equal("A", bindings.Key(InputAction.Left, 1));
        // Right keeps its D even in the row where the stored text tries to give D to Left.
        Assert.Equal("D", bindings.Key(InputAction.Right, 1));
        Assert.Contains(Log.History, e => e.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_stored_binding_of_known_names_is_kept()
    {
        File.WriteAllText(Path.Combine(PersistentFolder, Preferences.FileName), """{ "binding.Left": { "string": "J,K,RightFaceLeft" } }""");

        InputBindings<InputAction> bindings = RiderBindings.Load(s_Names);

        Assert.Equal(("J", "K", "RightFaceLeft"), (bindings.Key(InputAction.Left, 0), bindings.Key(InputAction.Left, 1), bindings.PadButton(InputAction.Left)));
        // Warnings are ruled out as well, so the binding was accepted without complaint.
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Only_the_pause_may_have_escape_whether_chosen_or_stored()
    {
        File.WriteAllText(Path.Combine(PersistentFolder, Preferences.FileName), """{ "binding.Pause": { "string": "P,Escape,MiddleRight" } }""");

        InputBindings<InputAction> bindings = RiderBindings.Load(s_Names);

        Assert.Equal(("P", "Escape"), (bindings.Key(InputAction.Pause, 0), bindings.Key(InputAction.Pause, 1)));
        Assert.True(bindings.MayUseEscape(InputAction.Pause));
        Assert.All(RiderBindings.Actions.Where(a => a != InputAction.Pause), a => Assert.False(bindings.MayUseEscape(a)));
        // Q takes the place of Escape in the second slot first, so Escape is free when it is bound
        // to the first slot.
        Assert.True(bindings.TryBind(InputAction.Pause, 1, "Q", out _));
        Assert.True(bindings.TryBind(InputAction.Pause, 0, "Escape", out _));
        Assert.DoesNotContain(Log.History, e => e.Level >= LogLevel.Warning);
    }

    private static readonly KnownNames s_Names = new();

    /// <summary>A host's names: the letters, the arrows and Escape, and a few buttons.</summary>
    private sealed class KnownNames : IInputNames
    {
        /// <summary>
        /// The range gives the 26 capitals A to Z, and the ordinal comparison makes a lower-case j
        /// unknown. Tab and Escape have to be listed, or they would be refused as unknown names
        /// before showing that the menus keep them. Space is absent, so stored text checked against
        /// these names cannot use it.
        /// </summary>
        private static readonly HashSet<string> s_Keys = new(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).Concat(new[] { "Left", "Right", "Up", "Down", "Escape", "Tab", "Enter" }), StringComparer.Ordinal);
        private static readonly HashSet<string> s_Buttons = new(new[] { "LeftFaceLeft", "LeftFaceRight", "LeftFaceUp", "LeftFaceDown", "MiddleRight", "RightFaceLeft" }, StringComparer.Ordinal);

        public bool IsKey(string name) => s_Keys.Contains(name);

        public bool IsButton(string name) => s_Buttons.Contains(name);
    }
}
