namespace KelvoChase.Engine.Rendering;

/// <summary>
/// Every mesh renderer that has woken, so the host draws without walking the scene graph.
/// Destroyed renderers leave the list at the end of their frame, with the rest of the frame's
/// removals, whether or not anything draws: a headless session must not keep them all.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<MeshRenderer> s_renderers = new();
    private static readonly List<Camera> s_cameras = new();
    private static bool s_dirty;

    public static IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            Compact();
            return s_renderers;
        }
    }

    public static IReadOnlyList<Camera> Cameras => s_cameras;

    /// <summary>Renderers the list holds right now, destroyed ones not yet dropped included (diagnostics).</summary>
    public static int HeldCount => s_renderers.Count;

    internal static void Add(MeshRenderer renderer) => s_renderers.Add(renderer);

    internal static void Remove(MeshRenderer renderer) => s_dirty = true;

    internal static void Add(Camera camera) => s_cameras.Add(camera);

    internal static void Remove(Camera camera) => s_cameras.Remove(camera);

    internal static void Reset()
    {
        s_renderers.Clear();
        s_cameras.Clear();
    }

    internal static void Compact()
    {
        if (!s_dirty)
            return;
        s_dirty = false;
        s_renderers.RemoveAll(static r => r.IsDestroyed);
    }
}
