namespace KelvoChase.Desktop.Scripting;

/// <summary>What a line of an interface script does.</summary>
public enum ScriptVerb
{
    Press,
    PressIfShown,
    Key,
    TapKey,
    Pad,
    Tap,
    Swipe,
    Wait,
    WaitUntil,
    Ride,
    Expect,
    ExpectState,
    ExpectLane,
    Screenshot,
}
