using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Platform;

/// <summary>
/// The stand-in ad providers' sense of time: calls queued for a moment of unscaled time run in
/// the frame that reaches it, so loads finish while the game is paused as a real provider's
/// would. It lives on an object of its own that is kept across scene loads.
/// </summary>
public sealed class AdProviderClock : Component
{
    // Room for the few calls the stand-ins have waiting at once, so that running them grows nothing.
    private readonly List<(double At, Action Call)> m_Queue = new(8);
    private readonly List<Action> m_Due = new(8);

    /// <summary>The clock on <paramref name="existing"/>, or a new one when that is missing or gone.</summary>
    public static AdProviderClock Ensure(AdProviderClock? existing, string name)
    {
        if (existing is { IsDestroyed: false } && !existing.SceneObject.IsBeingDestroyed)
            return existing;
        var owner = new SceneObject(name);
        owner.DontDestroyOnLoad();
        return owner.AddComponent<AdProviderClock>();
    }

    public int pending => m_Queue.Count;

    /// <summary>Runs <paramref name="call"/> once <paramref name="delay"/> seconds of unscaled time have passed (0: in the next frame).</summary>
    public void After(float delay, Action call) => m_Queue.Add((Time.UnscaledTime + Math.Max(0f, delay), call));

    protected override void Update()
    {
        double now = Time.UnscaledTime;
        m_Due.Clear();
        for (int i = 0; i < m_Queue.Count; i++)
        {
            if (m_Queue[i].At <= now)
            {
                m_Due.Add(m_Queue[i].Call);
                m_Queue.RemoveAt(i);
                i--;
            }
        }

        // Calls queued by these calls wait for a later frame.
        foreach (Action call in m_Due)
            call();
        m_Due.Clear();
    }
}
