using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>Hooks the interface into the frame loop so a reset engine also forgets pointer and focus state.</summary>
internal sealed class UISystem : EngineSystem
{
    private static UISystem? s_instance;

    public static void EnsureAdded()
    {
        if (s_instance is not null)
            return;
        s_instance = new UISystem();
        Runtime.AddSystem(s_instance);
    }

    public override void Reset()
    {
        EventSystem.Reset();
        KeyInput.Reset();
        Canvas.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        Canvas.InterfaceScale = 1f;
    }
}
