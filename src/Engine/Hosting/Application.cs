using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Hosting;

/// <summary>What the game may ask of the program around it: frame rate, quitting, opening an address.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; the desktop host steps logic at 60 regardless.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool QuitRequested { get; private set; }

    /// <summary>The host's way of opening an address in the system browser; null where there is none.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Whether the window has the focus (the host keeps it up to date).</summary>
    public static bool IsFocused { get; set; } = true;

    /// <summary>Set by hosts that play without a window.</summary>
    public static bool IsHeadless { get; set; }

    /// <summary>The services and live components of the running session; hosts wire it at start-up.</summary>
    public static ServiceContainer Services { get; private set; } = new();

    public static void Quit() => QuitRequested = true;

    /// <summary>Disposes every service of the session and starts an empty container.</summary>
    public static void ResetServices()
    {
        ServiceContainer old = Services;
        Services = new ServiceContainer();
        old.Dispose();
    }

    /// <summary>Opens an address in the system browser, if it is a plain web address.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refusing to open '{url}': only http and https addresses are opened.");
            return;
        }

        if (UrlOpener is null)
        {
            Log.Info($"No browser available to open {uri}.");
            return;
        }

        UrlOpener(uri.AbsoluteUri);
    }

    internal static void Reset()
    {
        QuitRequested = false;
        TargetFrameRate = 60;
        Services.ForgetAllLive();
        IsFocused = true;
    }
}
