using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click). A listener that throws is logged
/// and the others still run, so one broken handler cannot take a whole menu down.
/// </summary>
public sealed class UIEvent : ICopiedWithOwner
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    /// <summary>A new event with the same listeners, for a copy of the widget that owns this one.</summary>
    public object CopyForNewOwner()
    {
        var copy = new UIEvent();
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }

    public void AddListener(Action listener) { _listeners.Add(listener); _changed = true; }

    public void RemoveListener(Action listener) { _listeners.Remove(listener); _changed = true; }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke()
    {
        // A snapshot, because handlers often add or remove listeners (a menu rebuilding itself).
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }

        foreach (Action listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A UI listener failed: {e}");
            }
        }
    }
}
