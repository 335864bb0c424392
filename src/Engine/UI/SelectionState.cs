namespace KelvoChase.Engine.UI;

/// <summary>How an interactable widget looks right now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
