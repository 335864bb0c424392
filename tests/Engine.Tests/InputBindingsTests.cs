/*
 * Takes bindings through their whole life: loading them from preferences, changing them directly
 * or by capturing a press, refusing what is not allowed, and resetting. Each action has two key
 * slots, 0 and 1, and a gamepad button addressed as slot -1. Preferences are pointed at a
 * temporary folder for each test, and unloading them makes the next load read what was really
 * stored. Stored text is checked on loading much as a new choice would be, so a bad entry falls
 * back to the defaults.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Engine.Tests;

/// <summary>
/// Bindings of a game's own actions, kept in the preferences: a small made-up set of three,
/// of which only the menu may have Escape.
/// </summary>
public sealed class InputBindingsTests : EngineTest, IDisposable
{
    /// <summary>
    /// The values double as indexes into s_moves, so both must keep the same order.
    /// </summary>
    public enum Move
    {
        Up,
        Down,
        Menu,
    }

    /// <summary>
    /// Each entry gives the action, its two default keys and its default button. The tests count on
    /// J, Q and West being free here.
    /// </summary>
    private static readonly BindableAction<Move>[] s_moves =
    {
        new(Move.Up, "W", "I", "North"),
        new(Move.Down, "S", "K", "South"),
        new(Move.Menu, "M", "N", "Start") { MayUseEscape = true },
    };

    private static readonly KnownNames s_names = new();

    private readonly TempFolder _folder = new();

    public InputBindingsTests()
    {
        // The folder is set before the unload, so preferences are next read from the temporary
        // folder and not from one used earlier.
        DataFolders.SetPersistent(_folder.Path);
        Preferences.Unload();
    }

    public void Dispose()
    {
        // Unloaded while the folder still exists, before it is deleted.
        Preferences.Unload();
        _folder.Dispose();
    }

    [Fact]
    public void A_changed_binding_is_stored_under_its_actions_name_and_reset_removes_it()
    {
        var bindings = InputBindings<Move>.Load(s_moves);
        int changes = 0;
        bindings.Changed += () => changes++;

        Assert.True(bindings.TryBind(Move.Down, 1, "J", out _));
        Assert.True(bindings.TryBind(Move.Down, -1, "West", out _));

        // The whole binding is stored as first key, second key and button, including the S that
        // was not changed.
        Assert.Equal("S,J,West", Preferences.GetString("binding.Down"));
        // An action left at its defaults gets no entry.
        Assert.False(Preferences.HasKey("binding.Up"));
        Preferences.Unload();
        InputBindings<Move> again = InputBindings<Move>.Load(s_moves, s_names);
        // Read back through a second object after an unload, so the values come from storage and
        // not from memory.
        Assert.Equal(("S", "J", "West"), (again.Key(Move.Down, 0), again.Key(Move.Down, 1), again.PadButton(Move.Down)));
        Assert.Equal(new[] { Move.Up, Move.Down, Move.Menu }, again.Actions);

        bindings.ResetToDefaults();
        // Two bindings and one reset, each announced once.
        Assert.Equal(3, changes);
        Assert.False(Preferences.HasKey("binding.Down"));
        Assert.Equal(("K", "South"), (bindings.Key(Move.Down, 1), bindings.PadButton(Move.Down)));
    }

    /// <summary>
    /// The refusals fall into three groups: the name already belongs to another action, whichever
    /// slot it has there; it is kept for the menus; or the slot or name is no binding at all, such
    /// as slot 2, slot -2 or a blank name.
    /// </summary>
    [Theory]
    [InlineData(Move.Up, 0, "S", "S already does Down.")]
    [InlineData(Move.Up, -1, "South", "South already does Down.")]
    [InlineData(Move.Up, 1, "M", "M already does Menu.")]
    [InlineData(Move.Up, 0, "LeftShift", "LeftShift is kept for the menus.")]
    [InlineData(Move.Up, 1, "Escape", "Escape is kept for the menus.")]
    [InlineData(Move.Menu, 0, "F11", "F11 is kept for the menus.")]
    [InlineData(Move.Up, 2, "Q", "That cannot be bound.")]
    [InlineData(Move.Up, -2, "Q", "That cannot be bound.")]
    [InlineData(Move.Up, 0, " ", "That cannot be bound.")]
    public void A_key_or_button_that_is_taken_kept_or_no_binding_is_refused(Move action, int slot, string name, string refusal)
    {
        var bindings = InputBindings<Move>.Load(s_moves);

        Assert.False(bindings.TryBind(action, slot, name, out string? why));

        Assert.Equal(refusal, why);
        // A refusal changes neither the bindings in memory nor the preferences.
        Assert.Equal(("W", "I", "North"), (bindings.Key(Move.Up, 0), bindings.Key(Move.Up, 1), bindings.PadButton(Move.Up)));
        Assert.False(Preferences.HasKey("binding." + action));
    }

    [Theory]
    [InlineData(Move.Menu, 1, "Escape")]
    // An action's own key in its own slot, and a button the others do not use.
    [InlineData(Move.Up, 0, "W")]
    [InlineData(Move.Up, -1, "West")]
    public void A_free_key_or_the_escape_an_action_may_have_is_taken(Move action, int slot, string name)
    {
        // W is offered to the action that already has it: only other actions count as having taken
        // a name.
        var bindings = InputBindings<Move>.Load(s_moves);

        Assert.True(bindings.TryBind(action, slot, name, out string? why));

        Assert.Null(why);
        Assert.Equal(name, slot < 0 ? bindings.PadButton(action) : bindings.Key(action, slot));
    }

    [Fact]
    public void A_capture_waits_through_the_wrong_kind_of_press_and_refused_ones_and_ends_at_the_first_taken()
    {
        var bindings = InputBindings<Move>.Load(s_moves);
        bindings.BeginCapture(Move.Up, -1);

        // A key pressed while a button is awaited is turned down for its kind before anything
        // else, though J is free.
        Assert.False(bindings.Capture("J", pad: false, out string? why));
        Assert.Equal("Press a gamepad button.", why);
        Assert.Equal((Move.Up, -1), bindings.Capturing);

        Assert.False(bindings.Capture("South", pad: true, out why));
        Assert.Equal("South already does Down.", why);
        Assert.Equal((Move.Up, -1), bindings.Capturing);
        Assert.Equal(why, bindings.LastRefusal);

        // The next press after a refusal is still heard, without choosing the binding again.
        Assert.True(bindings.Capture("West", pad: true, out _));
        Assert.Equal("West", bindings.PadButton(Move.Up));
        Assert.Null(bindings.Capturing);
        Assert.Null(bindings.LastRefusal);
        // The capture ended with West, so a further press is not taken even though East belongs to
        // no action.
        Assert.False(bindings.Capture("East", pad: true, out _));
        Assert.Equal("West", bindings.PadButton(Move.Up));
    }

    /// <summary>
    /// Tab and Escape are kept for the menus, and K is the second key of Down.
    /// </summary>
    [Theory]
    [InlineData(0, "Tab")]
    [InlineData(1, "Escape")]
    [InlineData(0, "K")]
    public void A_key_refused_while_capturing_leaves_the_capture_open_for_the_next_key(int slot, string refused)
    {
        var bindings = InputBindings<Move>.Load(s_moves);
        string before = bindings.Key(Move.Up, slot);
        bindings.BeginCapture(Move.Up, slot);

        Assert.False(bindings.Capture(refused, pad: false, out string? why));
        Assert.Equal(before, bindings.Key(Move.Up, slot));
        Assert.Equal((Move.Up, slot), bindings.Capturing);
        Assert.Equal(why, bindings.LastRefusal);

        Assert.True(bindings.Capture("J", pad: false, out _));
        Assert.Equal("J", bindings.Key(Move.Up, slot));
        Assert.Null(bindings.Capturing);
    }

    /// <summary>
    /// One bad part rejects the whole entry: Escape for an action that may not have it, Enter as a
    /// menu key, two parts instead of three, a blank, or a name the host does not know (Zz,
    /// Nowhere). Menu may keep Escape because its action allows it.
    /// </summary>
    [Theory]
    [InlineData("Menu", "M,Escape,Start", true)]
    [InlineData("Up", "Q,I,West", true)]
    [InlineData("Up", "Escape,I,North", false)]
    [InlineData("Up", "Enter,I,North", false)]
    [InlineData("Up", "W,I", false)]
    [InlineData("Up", "W, ,North", false)]
    [InlineData("Up", "W,Zz,North", false)]
    [InlineData("Up", "W,I,Nowhere", false)]
    public void A_stored_binding_is_played_only_when_it_could_have_been_chosen(string action, string stored, bool kept)
    {
        Preferences.SetString("binding." + action, stored);
        Preferences.Unload();

        InputBindings<Move> bindings = InputBindings<Move>.Load(s_moves, s_names);

        Move move = Enum.Parse<Move>(action);
        BindableAction<Move> defaults = s_moves[(int)move];
        // A rejected entry is replaced by all three defaults, not just in the part that was wrong.
        string[] expected = kept ? stored.Split(',') : new[] { defaults.Key1, defaults.Key2, defaults.PadButton };
        Assert.Equal(expected, new[] { bindings.Key(move, 0), bindings.Key(move, 1), bindings.PadButton(move) });
        // The warning must appear exactly when the entry was rejected, and name the action.
        Assert.Equal(!kept, Log.History.Any(e => e.Level == LogLevel.Warning && e.Message.Contains($"stored binding for {action}", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stored_bindings_that_share_a_key_all_go_back_to_their_defaults()
    {
        // Each entry is valid on its own; only together do they clash, over J.
        Preferences.SetString("binding.Up", "J,I,North");
        Preferences.SetString("binding.Down", "S,J,West");
        Preferences.Unload();

        InputBindings<Move> bindings = InputBindings<Move>.Load(s_moves, s_names);

        // Neither action wins the shared key: both lose their stored binding, including Down's
        // button West, which clashed with nothing.
        Assert.Equal(("W", "K", "South"), (bindings.Key(Move.Up, 0), bindings.Key(Move.Down, 1), bindings.PadButton(Move.Down)));
        Assert.Contains(Log.History, e => e.Message.Contains("two actions", StringComparison.Ordinal));
    }

    /// <summary>A host's names: the letters, Escape and a few menu keys, and four buttons.</summary>
    private sealed class KnownNames : IInputNames
    {
        /// <summary>
        /// Names match by exact case. F11 and East are missing here, but the tests that press them
        /// load the bindings without these names.
        /// </summary>
        private static readonly HashSet<string> s_keys = new(Enumerable.Range('A', 26).Select(c => ((char)c).ToString()).Concat(new[] { "Escape", "Tab", "Enter" }), StringComparer.Ordinal);
        private static readonly HashSet<string> s_buttons = new(new[] { "North", "South", "West", "Start" }, StringComparer.Ordinal);

        public bool IsKey(string name) => s_keys.Contains(name);

        public bool IsButton(string name) => s_buttons.Contains(name);
    }
}
