using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Settings;

/// <summary>A button that opens the game's web site in the system browser.</summary>
public class OpenURL : Component
{
    /// <summary>The address to open; set from the build's settings when the screen is made.</summary>
    public string websiteAddress = string.Empty;

    // The engine opens only http and https addresses; anything else is logged and refused there.
    public void OpenURLOnClick() => Application.OpenUrl(websiteAddress);
}
