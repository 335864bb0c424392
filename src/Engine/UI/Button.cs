namespace KelvoChase.Engine.UI;

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}
