using KelvoChase.Desktop.Hosting;
namespace KelvoChase.Desktop.Tests;

/// <summary>
/// A test that needs an X display: it runs when Xvfb is installed (the test starts its own) or
/// a display is already there, and is skipped, saying why, when neither is.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (XvfbDisplay.FindXvfb() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display and no Xvfb on this machine; the window test needs one of them (apt-get install xvfb).";
    }
}
