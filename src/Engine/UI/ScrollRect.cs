using System.Numerics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A window onto a taller column of content that scrolls up and down: the mouse wheel over it
/// (<see cref="EventSystem.ProcessScroll"/>), or a drag that starts anywhere on it, also on a
/// button of a row once the pointer has moved a little. The content is a child whose top sits at
/// the window's top and whose height (<see cref="RectTransform.SizeDelta"/>.Y) is the height of
/// what it holds; a <see cref="RectMask"/> on the same object keeps rows past the edges out of
/// sight and out of reach. A flicked list glides to a stop; the wheel eases to its new place.
/// </summary>
public sealed class ScrollRect : Selectable
{
    private Vector2 _pressPoint;
    private float _pressOffset;
    private float _target;
    private float _velocity;
    private float _lastDragY;
    private float _lastDragTime;

    /// <summary>The scrolled column; its height is the height of what it holds.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>
    /// The scroll bar's thumb, inside its track (the handle's parent): as tall as the share of
    /// the content in view and placed as far down as the list is scrolled. The track is hidden
    /// while everything fits.
    /// </summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 70f;

    /// <summary>How far the content is scrolled: 0 shows its top, <see cref="MaxOffset"/> its bottom.</summary>
    public float Offset { get; private set; }

    /// <summary>How far the content can scroll: its height less the window's, never below 0.</summary>
    public float MaxOffset
    {
        get
        {
            RectTransform? view = RectTransform;
            if (Content is null || view is null)
                return 0f;
            return MathF.Max(0f, Content.SizeDelta.Y - view.GetWorldRect().Height);
        }
    }

    /// <summary>Moves the content by wheel notches; a positive turn (away from the player) shows what is above.</summary>
    public void Scroll(float notches)
    {
        if (notches == 0f || !float.IsFinite(notches))
            return;
        _velocity = 0f;
        _target = Math.Clamp(_target - notches * ScrollSensitivity, 0f, MaxOffset);
    }

    /// <summary>Jumps to an offset at once (0 is the top).</summary>
    public void ScrollTo(float offset)
    {
        _velocity = 0f;
        _target = Offset = Math.Clamp(offset, 0f, MaxOffset);
        Apply();
    }

    internal override void PointerDown(Vector2 screenPoint)
    {
        _pressPoint = ToCanvas(screenPoint);
        _pressOffset = Offset;
        _velocity = 0f;
        _lastDragY = _pressPoint.Y;
        _lastDragTime = Time.UnscaledTime;
    }

    internal override void Drag(Vector2 screenPoint)
    {
        Vector2 p = ToCanvas(screenPoint);
        // Content follows the finger: dragging up shows what lies below.
        Offset = _target = Math.Clamp(_pressOffset + (p.Y - _pressPoint.Y), 0f, MaxOffset);
        float now = Time.UnscaledTime;
        float dt = now - _lastDragTime;
        if (dt > 1e-4f)
        {
            _velocity = (p.Y - _lastDragY) / dt;
            _lastDragY = p.Y;
            _lastDragTime = now;
        }

        Apply();
    }

    protected internal override void Awake()
    {
        base.Awake();
        // The window is not tinted when pressed, as a button would be.
        TargetGraphic = null;
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float max = MaxOffset;
        // The content got shorter (a list rebuilt): what is left comes into view at once.
        if (Offset > max)
            Offset = _target = max;
        if (IsPressed)
        {
            Offset = Math.Clamp(Offset, 0f, max);
        }
        else if (MathF.Abs(_velocity) > 1f)
        {
            // Released while moving: glide on, slowing down.
            Offset = _target = Math.Clamp(Offset + _velocity * dt, 0f, max);
            if (Offset <= 0f || Offset >= max)
                _velocity = 0f;
            _velocity *= MathF.Exp(-4f * dt);
        }
        else
        {
            _velocity = 0f;
            _target = Math.Clamp(_target, 0f, max);
            float ease = 1f - MathF.Exp(-18f * dt);
            Offset += (_target - Offset) * ease;
            if (MathF.Abs(_target - Offset) < 0.5f)
                Offset = _target;
        }

        Apply();
    }

    private void Apply()
    {
        if (Content is not null)
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Offset);
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (Handle is null || Content is null || RectTransform is not { } view || Handle.Transform.Parent?.SceneObject is not { } track)
            return;
        float max = MaxOffset;
        bool scrolls = max > 0.5f;
        if (track.ActiveSelf != scrolls)
            track.SetActive(scrolls);
        if (!scrolls || track.GetComponent<RectTransform>() is not { } trackRect)
            return;
        float trackHeight = trackRect.GetWorldRect().Height;
        float shown = view.GetWorldRect().Height / MathF.Max(1f, Content.SizeDelta.Y);
        float height = MathF.Max(24f, trackHeight * shown);
        Handle.AnchorMin = new Vector2(0f, 1f);
        Handle.AnchorMax = new Vector2(1f, 1f);
        Handle.Pivot = new Vector2(0.5f, 1f);
        Handle.SizeDelta = new Vector2(0f, height);
        Handle.AnchoredPosition = new Vector2(0f, -(trackHeight - height) * (Offset / max));
    }
}
