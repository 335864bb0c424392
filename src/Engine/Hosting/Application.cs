using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Hosting;

/// <summary>What the game may ask of the program around it: frame rate, quitting, opening an address.</summary>
public static class Application
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal int TargetFrameRate = 60;
        internal bool QuitRequested;
        internal Action<string>? UrlOpener;
        internal bool IsFocused = true;
        internal bool IsHeadless;
        internal ServiceContainer Services = new();
    }

    private static State S => Hosting.EngineInstance.Current.App;

    /// <summary>Frames per second the host aims for; the desktop host steps logic at 60 regardless.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }

    /// <summary>The host's way of opening an address in the system browser; null where there is none.</summary>
    public static Action<string>? UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    /// <summary>Whether the window has the focus (the host keeps it up to date).</summary>
    public static bool IsFocused { get => S.IsFocused; set => S.IsFocused = value; }

    /// <summary>Set by hosts that play without a window.</summary>
    public static bool IsHeadless { get => S.IsHeadless; set => S.IsHeadless = value; }

    /// <summary>The services and live components of the running session; hosts wire it at start-up.</summary>
    public static ServiceContainer Services { get => S.Services; private set => S.Services = value; }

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
