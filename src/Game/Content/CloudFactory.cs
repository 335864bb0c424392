/*
 * Builds one cloud template per theme and index: a mesh of overlapping squashed spheres under the
 * caller's material. The object's name is both the key for the shared mesh and the input to the
 * variation that shapes it.
 */
using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Content;

/// <summary>Soft clouds: a few squashed spheres merged into one mesh per cloud.</summary>
public static class CloudFactory
{
    public static SceneObject Create(ThemeStyle style, int index, Material material)
    {
        SceneObject cloud = SceneObject.CreateTemplate(style.themeName + "/Cloud" + index);
        cloud.AddComponent<MeshFilter>().Mesh = SharedMeshes.Get(cloud.Name, () => Puffs(style, cloud.Name));
        cloud.AddComponent<MeshRenderer>().Material = material;
        return cloud;
    }

    private static Mesh Puffs(ThemeStyle style, string name)
    {
        var v = new Variation(name);
        var mb = new MeshBuilder();
        // The base of four keeps the divisor puffs - 1 below from reaching zero.
        int puffs = 4 + (int)(v.Next() * 3f);
        float span = v.Range(5f, 8f);
        for (int i = 0; i < puffs; i++)
        {
            float x = (i / (float)(puffs - 1) - 0.5f) * span;
            // 1 at the cloud's centre and 0.5 at either end, so the radius factor below falls from
            // 1.3 to 1.
            float middle = 1f - MathF.Abs(x) / span;
            float r = v.Range(1.2f, 1.8f) * (0.7f + 0.6f * middle);
            var centre = new Vector3(x, r * 0.35f + v.Range(-0.2f, 0.3f), v.Range(-0.8f, 0.8f));
            mb.AddSphere(centre, new Vector3(r, r * 0.7f, r * 0.9f), 9, 6, style.cloudColor);
        }

        return mb.ToMesh(name);
    }
}
