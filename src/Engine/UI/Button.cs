namespace KelvoChase.Engine.UI;

/// <summary>A widget that calls its listeners when pressed and released over it.</summary>
public sealed class Button : Selectable
{
    private UIEvent _onClick;

    public Button() => _onClick = new UIEvent(this);

    /// <summary>
    /// The click listeners. A copy of a template (a list row) starts with the template's
    /// listeners but gets its own list on first use, so binding one row never binds its siblings.
    /// </summary>
    public UIEvent OnClick
    {
        get
        {
            if (!ReferenceEquals(_onClick.Owner, this))
                _onClick = _onClick.CopyFor(this);
            return _onClick;
        }
    }

    internal override void Click() => OnClick.Invoke();
}
