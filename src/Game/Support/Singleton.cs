using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Support;

/// <summary>
/// A scene component with a class-wide handle to its live instance: the last one created. The
/// handle is kept by the session's services, so a reset session forgets it with everything else.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    public static T? Instance => Application.Services.Get<T>() is { IsDestroyed: false } live ? live : null;

    protected override void Awake() => Application.Services.SetLive(GetComponent<T>());
}
