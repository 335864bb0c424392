using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Track;

/// <summary>
/// A stack of idle copies of one template (the run's coins): the last one freed is the first
/// handed out, and the pool grows by a copy whenever it runs dry.
/// </summary>
public class Pooler
{
    protected Stack<SceneObject> m_FreeInstances;
    protected SceneObject m_Original;

    public Pooler(SceneObject original, int initialSize)
    {
        m_Original = original;
        m_FreeInstances = new Stack<SceneObject>(initialSize);
        for (int i = 0; i < initialSize; ++i)
        {
            SceneObject obj = SceneObject.Instantiate(original);
            obj.SetActive(false);
            m_FreeInstances.Push(obj);
        }
    }

    public int FreeCount => m_FreeInstances.Count;

    public SceneObject Get() => Get(Vector3.Zero, Quaternion.Identity);

    public SceneObject Get(Vector3 pos, Quaternion quat)
    {
        SceneObject ret = m_FreeInstances.Count > 0 ? m_FreeInstances.Pop() : SceneObject.Instantiate(m_Original);
        ret.SetActive(true);
        ret.Transform.Position = pos;
        ret.Transform.Rotation = quat;
        return ret;
    }

    public void Free(SceneObject obj)
    {
        obj.Transform.SetParent(null, worldPositionStays: true);
        obj.SetActive(false);
        m_FreeInstances.Push(obj);
    }

    /// <summary>Destroys the idle copies (the pool is being replaced by a new run's).</summary>
    public void DestroyIdle()
    {
        while (m_FreeInstances.Count > 0)
            SceneObject.Destroy(m_FreeInstances.Pop());
    }
}
