using System.Collections;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.Support;

/// <summary>
/// Runs frame tasks that must outlive whoever starts them (catalogue loads, the shop's loads):
/// one host on an object of its own that is kept across scene loads.
/// </summary>
public class FrameTaskHost : Component
{
    /// <summary>The session's host, made as the session starts (see <see cref="Create"/>).</summary>
    public static FrameTaskHost instance => Application.Services.Get<FrameTaskHost>() is { IsDestroyed: false } host
        ? host
        : throw new InvalidOperationException("No game session is running: the task host is made when the host starts one (GameServices.Start).");

    /// <summary>Makes the session's host, on an object of its own kept across scene loads.</summary>
    public static FrameTaskHost Create()
    {
        var owner = new SceneObject(nameof(FrameTaskHost));
        owner.DontDestroyOnLoad();
        FrameTaskHost host = owner.AddComponent<FrameTaskHost>();
        Application.Services.SetLive(host);
        return host;
    }

    public static FrameTask StartStaticTask(IEnumerator routine) => instance.StartTask(routine);

    /// <summary>Runs on the shared host whatever instance it is called on.</summary>
    public FrameTask StartNormalTask(IEnumerator routine) => StartStaticTask(routine);

    protected override void OnDisable()
    {
        if (Application.Services.Get<FrameTaskHost>() != this)
            return;
        Application.Services.ForgetLive(this);
        SceneObject.Destroy(SceneObject);
    }
}
