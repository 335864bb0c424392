using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.App;

public static class Helpers
{
    /// <summary>Moves every renderer under <paramref name="root"/> (inactive ones included) onto <paramref name="layer"/>.</summary>
    public static void SetRendererLayerRecursive(SceneObject root, int layer)
    {
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.SceneObject.Layer = layer;
    }
}
