using System.Collections;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;

namespace KelvoChase.Game.App;

/// <summary>
/// Runs frame tasks that must outlive whoever starts them (catalogue loads, the shop's loads):
/// one host on an object of its own that is kept across scene loads.
/// </summary>
public class FrameTaskHost : Component
{
    private static FrameTaskHost? m_Instance;

    public static FrameTaskHost instance
    {
        get
        {
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                var owner = new SceneObject(nameof(FrameTaskHost));
                owner.DontDestroyOnLoad();
                m_Instance = owner.AddComponent<FrameTaskHost>();
            }

            return m_Instance;
        }
    }

    public static FrameTask StartStaticTask(IEnumerator routine) => instance.StartTask(routine);

    /// <summary>Runs on the shared host whatever instance it is called on.</summary>
    public FrameTask StartNormalTask(IEnumerator routine) => StartStaticTask(routine);

    protected override void OnDisable()
    {
        if (m_Instance != this)
            return;
        m_Instance = null;
        SceneObject.Destroy(SceneObject);
    }
}
