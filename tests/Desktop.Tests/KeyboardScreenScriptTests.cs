namespace KelvoChase.Desktop.Tests;

/// <summary>
/// Every screen the loadout leads to, reached and left by the real program without the pointer:
/// one walk with the keys alone and one with the gamepad alone, from the title to a run.
/// </summary>
public sealed class KeyboardScreenScriptTests : IDisposable
{
    // The screens in the order the walk visits them: how the focus gets to the screen's button from
    // the one before (closing a screen hands the focus back to the button that opened it), by
    // keys and by the pad, and a text only that screen shows.
    private static readonly (string Screen, string Keys, string Pad, string Shows)[] s_Screens =
    {
        ("settings", "key Left", "pad left", "VOLUME"),
        ("nameplate", "key Up", "pad up", "ZOOM"),
        ("missions", "key Up", "pad up", "Done"),
        ("shop", "key Up", "pad up", "Close"),
        ("leaderboard", "key Up", "pad up", "Top ten"),
    };

    private readonly ScriptFolder m_Folder = new();

    // A player past the terms and the tutorial, so the loadout is open to the keys at once.
    public KeyboardScreenScriptTests() => m_Folder.SkipTutorial();

    public void Dispose() => m_Folder.Dispose();

    [Theory]
    [InlineData("keys", "key Enter", "key Escape", "key Tab\nkey Tab\nkey Tab\nkey Tab")]
    [InlineData("pad", "pad a", "pad b", "pad left\npad down\npad right")]
    // Keys pressed and let go between two frames, as a light tap arrives: only the key queue has them.
    [InlineData("taps", "tap-key Enter", "tap-key Escape", "tap-key Tab\ntap-key Tab\ntap-key Tab\ntap-key Tab")]
    public void Every_screen_of_the_loadout_is_reached_and_left_without_the_pointer(string device, string press, string back, string toRun)
    {
        string Keys(string line) => device == "taps" ? "tap-" + line : line;

        var script = new List<string>
        {
            // The title's Start is the screen's default: the first press takes it.
            press,
            "wait-until Run! 20",
            "expect-state Loadout",
        };
        foreach ((string screen, string keys, string pad, string shows) in s_Screens)
        {
            script.Add("# " + screen);
            script.Add(device == "pad" ? pad : Keys(keys));
            script.Add(press);
            script.Add("wait 0.5");
            script.Add("expect " + shows);
            // Inside a list the arrows move along it, and back leaves the screen from anywhere.
            script.Add(device == "pad" ? "pad down" : Keys("key Down"));
            script.Add(back);
            script.Add("wait 0.3");
            script.Add("expect-state Loadout");
        }

        // From the leaderboard's button back round to Run!, which starts the run.
        script.Add(toRun);
        script.Add(press);
        script.Add("wait 2");
        script.Add("expect-state Game");

        ScriptFolder.AssertEveryStepPassed(m_Folder.Play(string.Join('\n', script)));
    }
}
