using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// Base of the widgets the pointer works (buttons, sliders, input fields). The event system
/// tells it when it is hovered and pressed; it tints its target graphic to match.
/// </summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;
    private RectTransform? _rect;

    /// <summary>A widget that is not interactable shows its disabled colour and ignores the pointer.</summary>
    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>The graphic tinted by the state colours; by default the object's own graphic.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintSource == this)
                _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value is not null)
                value.TintSource = this;
        }
    }

    public bool IsHovered { get; internal set; }

    /// <summary>
    /// Whether the keys and the gamepad can move the focus here. A widget a player only needs
    /// while riding (the run's pause button) sets it false, so the arrows keep steering.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The keys' or the gamepad's focus is on this widget (it shows as highlighted).</summary>
    public bool HasKeyFocus => UIFocus.Focused == this && UIFocus.IsVisible;

    /// <summary>
    /// Left and right on a focused widget call these in place of moving the focus (a chooser's
    /// arrows step the chooser); null moves the focus as usual.
    /// </summary>
    public Action? OnNavigateLeft { get; set; }

    public Action? OnNavigateRight { get; set; }

    public bool IsPressed { get; internal set; }

    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || HasKeyFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    public RectTransform? RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>();

    /// <summary>Whether the pointer can work this widget now.</summary>
    public bool IsInteractableNow => Interactable && IsActiveAndEnabled && !IsDestroyed;

    internal virtual void PointerDown(Vector2 screenPoint)
    {
    }

    internal virtual void Drag(Vector2 screenPoint)
    {
    }

    internal virtual void Click()
    {
    }

    /// <summary>Enter, Space or the gamepad's A on the focused widget: a button clicks.</summary>
    internal virtual void Submit() => Click();

    /// <summary>Left or right on the focused widget; false lets the focus move instead.</summary>
    internal virtual bool Adjust(int direction)
    {
        Action? handler = direction < 0 ? OnNavigateLeft : OnNavigateRight;
        handler?.Invoke();
        return handler is not null;
    }

    protected internal override void Awake()
    {
        if (_targetGraphic is null)
            TargetGraphic = GetComponent<Graphic>();
        else
            _targetGraphic.TintSource = this;
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <summary>The point in this widget's canvas units.</summary>
    protected Vector2 ToCanvas(Vector2 screenPoint)
    {
        Canvas? canvas = RectTransform?.Canvas;
        return canvas is null ? screenPoint : canvas.ScreenToCanvas(screenPoint);
    }
}
