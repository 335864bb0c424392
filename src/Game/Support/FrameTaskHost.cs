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
    public static FrameTaskHost instance
    {
        get
        {
            FrameTaskHost? host = Application.Services.Get<FrameTaskHost>();
            if (host is null || host.IsDestroyed)
            {
                var owner = new SceneObject(nameof(FrameTaskHost));
                owner.DontDestroyOnLoad();
                host = owner.AddComponent<FrameTaskHost>();
                Application.Services.SetLive(host);
            }

            return host;
        }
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
