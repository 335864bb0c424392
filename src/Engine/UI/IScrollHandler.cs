namespace KelvoChase.Engine.UI;

/// <summary>A component that scrolls its list when the mouse wheel turns over it.</summary>
public interface IScrollHandler
{
    /// <summary>One turn of the wheel: positive is away from the player (up the list).</summary>
    void OnScroll(float delta);
}
