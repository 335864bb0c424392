using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.UI;

/// <summary>Listeners called with a widget's new value (a slider's number, an input field's text).</summary>
public sealed class ValueChangedEvent<T> : ICopiedWithOwner
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    /// <summary>A new event with the same listeners, for a copy of the widget that owns this one.</summary>
    public object CopyForNewOwner()
    {
        var copy = new ValueChangedEvent<T>();
        copy._listeners.AddRange(_listeners);
        copy._changed = true;
        return copy;
    }

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _changed = true; }

    public void RemoveListener(Action<T> listener) { _listeners.Remove(listener); _changed = true; }

    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }

        foreach (Action<T> listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error($"A UI listener failed: {e}");
            }
        }
    }
}
