using System.Numerics;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the
/// widget. It stretches its fill to the value and moves its handle there.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public ValueChangedEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Moved to the value along the widget.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; SetValue(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; SetValue(_value, notify: true); }
    }

    /// <summary>The value, always within the range; setting a different one notifies the listeners.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = _max - _min;
            return span > 0f ? (_value - _min) / span : 0f;
        }
        set => Value = _min + (_max - _min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>How far one press of left or right moves the value, as a fraction of the range.</summary>
    public float KeyStep { get; set; } = 0.1f;

    internal override void PointerDown(Vector2 screenPoint) => Drag(screenPoint);

    internal override void Submit()
    {
    }

    /// <summary>Left and right step the value by <see cref="KeyStep"/>, landing on whole steps.</summary>
    internal override bool Adjust(int direction)
    {
        if (base.Adjust(direction))
            return true;
        float steps = 1f / MathF.Max(KeyStep, 0.001f);
        NormalizedValue = MathF.Round(NormalizedValue * steps + direction) / steps;
        return true;
    }

    internal override void Drag(Vector2 screenPoint)
    {
        RectTransform? rt = RectTransform;
        if (rt is null)
            return;
        Rect r = rt.GetWorldRect();
        if (r.Width <= 0f)
            return;
        Vector2 p = ToCanvas(screenPoint);
        NormalizedValue = (p.X - r.X) / r.Width;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float clamped = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (clamped == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(n, fill.AnchorMax.Y);
        }

        if (HandleRect is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(n, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(n, handle.AnchorMax.Y);
        }
    }
}
