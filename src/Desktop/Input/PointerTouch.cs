using System.Numerics;
using KelvoChase.Engine.Input;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Turns the held mouse button into one touch. The mouse is sampled once per drawn frame and
/// the engine may step several times in between (or not at all), so a begin or an end is kept
/// until a step takes it: every press is seen as Began, then Moved or Stationary, then Ended.
/// </summary>
public sealed class PointerTouch
{
    public const int FingerId = 0;

    private bool _active;
    private bool _pendingBegin;
    private bool _pendingEnd;
    private Vector2 _position;
    private Vector2 _lastStepPosition;

    public bool IsActive => _active;

    /// <summary>One sample of the mouse. A press starts a touch only when <paramref name="mayBegin"/> (the interface did not take it).</summary>
    public void Sample(bool down, Vector2 position, bool mayBegin)
    {
        _position = position;
        if (down && !_active && mayBegin)
        {
            _active = true;
            _pendingBegin = true;
            _pendingEnd = false;
        }
        else if (!down && _active && !_pendingEnd)
        {
            _pendingEnd = true;
        }
    }

    /// <summary>The touch for the next engine step, if there is one.</summary>
    public bool NextStep(out Touch touch)
    {
        touch = default;
        if (!_active)
            return false;
        if (_pendingBegin)
        {
            _pendingBegin = false;
            _lastStepPosition = _position;
            touch = new Touch(FingerId, _position, TouchPhase.Began);
            return true;
        }

        if (_pendingEnd)
        {
            _pendingEnd = false;
            _active = false;
            touch = new Touch(FingerId, _position, TouchPhase.Ended);
            return true;
        }

        TouchPhase phase = _position == _lastStepPosition ? TouchPhase.Stationary : TouchPhase.Moved;
        _lastStepPosition = _position;
        touch = new Touch(FingerId, _position, phase);
        return true;
    }

    /// <summary>Drops the touch (the window lost the focus in the middle of a drag).</summary>
    public void Cancel()
    {
        if (_active)
            _pendingEnd = true;
    }
}
