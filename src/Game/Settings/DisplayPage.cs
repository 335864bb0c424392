using System.Globalization;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Settings;

/// <summary>
/// The settings' display page: window mode, vsync, the frame cap, reduced motion and the
/// interface scale, each a chooser whose arrows (or left and right) step through its choices.
/// Every change is kept in the preferences and applied at once.
/// </summary>
public sealed class DisplayPage : Component
{
    public Text? windowValue;
    public Text? vsyncValue;
    public Text? frameCapValue;
    public Text? motionValue;
    public Text? scaleValue;

    private static DisplayOptions? Options => Application.Services.Get<DisplayOptions>();

    public void StepWindow(int direction) => Options?.ToggleWindowMode();

    public void StepVSync(int direction)
    {
        if (Options is { } o)
            o.SetVSync(!o.vsync);
    }

    public void StepFrameCap(int direction)
    {
        if (Options is { } o)
            o.SetFrameCap(DisplayOptions.Next(DisplayOptions.s_FrameCaps, o.frameCap, direction));
    }

    public void StepMotion(int direction)
    {
        if (Options is { } o)
            o.SetReducedMotion(!o.reducedMotion);
    }

    public void StepScale(int direction)
    {
        if (Options is { } o)
            o.SetInterfaceScale(DisplayOptions.Next(DisplayOptions.s_InterfaceScales, o.interfaceScale, direction));
    }

    protected override void Update()
    {
        if (Options is not { } o)
            return;
        Set(windowValue, o.borderless ? "Full screen" : "Windowed");
        Set(vsyncValue, o.vsync ? "On" : "Off");
        Set(frameCapValue, o.frameCap == 0 ? "None" : o.frameCap.ToString(CultureInfo.InvariantCulture));
        Set(motionValue, o.reducedMotion ? "On" : "Off");
        Set(scaleValue, o.interfaceScale.ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Content != value)
            text.Content = value;
    }
}
