namespace KelvoChase.Engine.Rendering;

/// <summary>
/// Every mesh renderer that has woken, so the host draws without walking the scene graph.
/// Destroyed renderers leave the list at the end of their frame, with the rest of the frame's
/// removals, whether or not anything draws: a headless session must not keep them all.
/// </summary>
public static class RenderRegistry
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly List<MeshRenderer> Renderers = new();
        internal readonly List<Camera> Cameras = new();
        internal bool Dirty;
    }

    private static State S => Hosting.EngineInstance.Current.Registry;

    public static IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            Compact();
            return S.Renderers;
        }
    }

    public static IReadOnlyList<Camera> Cameras => S.Cameras;

    /// <summary>Renderers the list holds right now, destroyed ones not yet dropped included (diagnostics).</summary>
    public static int HeldCount => S.Renderers.Count;

    internal static void Add(MeshRenderer renderer) => S.Renderers.Add(renderer);

    internal static void Remove(MeshRenderer renderer) => S.Dirty = true;

    internal static void Add(Camera camera) => S.Cameras.Add(camera);

    internal static void Remove(Camera camera) => S.Cameras.Remove(camera);

    internal static void Reset()
    {
        State s = S;
        s.Renderers.Clear();
        s.Cameras.Clear();
    }

    internal static void Compact()
    {
        State s = S;
        if (!s.Dirty)
            return;
        s.Dirty = false;
        s.Renderers.RemoveAll(static r => r.IsDestroyed);
    }
}
