namespace KelvoChase.Engine.UI;

/// <summary>A component that moves its own content when the mouse wheel turns over it (a text that scrolls by lines).</summary>
public interface IScrollHandler
{
    /// <summary>One turn of the wheel in notches, positive away from the player (back up the content).</summary>
    void OnScroll(float notches);
}
