using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A list of listeners a widget calls (a button's click). A listener that throws is logged
/// and the others still run, so one broken handler cannot take a whole menu down.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> m_Listeners = new();
    private Action[] m_Snapshot = Array.Empty<Action>();
    private bool m_Changed;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) { m_Listeners.Add(listener); m_Changed = true; }

    public void RemoveListener(Action listener) { m_Listeners.Remove(listener); m_Changed = true; }

    public void RemoveAllListeners() { m_Listeners.Clear(); m_Changed = true; }

    public void Invoke()
    {
        // A snapshot, because handlers often add or remove listeners (a menu rebuilding itself).
        if (m_Changed)
        {
            m_Snapshot = m_Listeners.ToArray();
            m_Changed = false;
        }

        foreach (Action listener in m_Snapshot)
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
