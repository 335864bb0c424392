namespace KelvoChase.Engine.UI;

/// <summary>Editing keys the host passes to a focused input field.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Submit,
    Cancel,
}
