using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.UI;

/// <summary>Listeners called with a widget's new value (a slider's number, an input field's text).</summary>
public sealed class ValueChangedEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();
    private Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    private bool m_Changed;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) { m_Listeners.Add(listener); m_Changed = true; }

    public void RemoveListener(Action<T> listener) { m_Listeners.Remove(listener); m_Changed = true; }

    public void RemoveAllListeners() { m_Listeners.Clear(); m_Changed = true; }

    public void Invoke(T value)
    {
        if (m_Changed)
        {
            m_Snapshot = m_Listeners.ToArray();
            m_Changed = false;
        }

        foreach (Action<T> listener in m_Snapshot)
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
