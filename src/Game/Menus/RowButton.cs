using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Menus;

/// <summary>
/// A copy of a template keeps the template's click event (the copier shares what it does not
/// own), so every row made from one template would call the same listeners. A row replaces its
/// copied button with one of its own before it binds anything to it.
/// </summary>
internal static class RowButton
{
    public static Button? Own(Button? copied)
    {
        if (copied is null || copied.IsDestroyed)
            return copied;
        copied.Enabled = false;
        Button own = copied.SceneObject.AddComponent<Button>();
        own.Interactable = copied.Interactable;
        own.NormalColor = copied.NormalColor;
        own.HighlightedColor = copied.HighlightedColor;
        own.PressedColor = copied.PressedColor;
        own.DisabledColor = copied.DisabledColor;
        own.TargetGraphic = copied.TargetGraphic;
        own.ClickSound = copied.ClickSound;
        own.PlaysClickSound = copied.PlaysClickSound;
        SceneObject.Destroy(copied);
        return own;
    }
}
