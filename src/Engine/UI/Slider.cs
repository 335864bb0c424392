using System.Numerics;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the
/// widget. It stretches its fill to the value and moves its handle there.
/// </summary>
public sealed class Slider : Selectable
{
    private float m_Min;
    private float m_Max = 1f;
    private float m_Value;

    public ValueChangedEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Moved to the value along the widget.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => m_Min;
        set { m_Min = value; SetValue(m_Value, notify: true); }
    }

    public float MaxValue
    {
        get => m_Max;
        set { m_Max = value; SetValue(m_Value, notify: true); }
    }

    /// <summary>The value, always within the range; setting a different one notifies the listeners.</summary>
    public float Value
    {
        get => m_Value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            float span = m_Max - m_Min;
            return span > 0f ? (m_Value - m_Min) / span : 0f;
        }
        set => Value = m_Min + (m_Max - m_Min) * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the listeners (restoring saved settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    internal override void PointerDown(Vector2 screenPoint) => Drag(screenPoint);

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
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        float clamped = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (clamped == m_Value)
        {
            UpdateVisuals();
            return;
        }

        m_Value = clamped;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(m_Value);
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
