using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Support;

/// <summary>A scene component with a class-wide handle to its live instance (the last one created).</summary>
public abstract class Singleton<T> : Component where T : Component
{
    protected static T? m_Instance;

    public static T? Instance => m_Instance is { IsDestroyed: false } ? m_Instance : null;

    protected override void Awake() => m_Instance = GetComponent<T>();
}
