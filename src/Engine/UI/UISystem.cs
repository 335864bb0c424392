using KelvoChase.Engine.Input;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>Hooks the interface into the frame loop so a reset engine also forgets pointer and focus state.</summary>
internal sealed class UISystem : EngineSystem
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal UISystem? Instance;
    }

    private static State S => Hosting.EngineInstance.Current.UISystemState;

    public static void EnsureAdded()
    {
        if (S.Instance is not null)
            return;
        S.Instance = new UISystem();
        Runtime.AddSystem(S.Instance);
    }

    public override void Reset()
    {
        EventSystem.Reset();
        KeyInput.Reset();
        Canvas.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        Canvas.InterfaceScale = 1f;
    }
}
