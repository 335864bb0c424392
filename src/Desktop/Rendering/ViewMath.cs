using System.Numerics;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The camera maths, kept in the game's own left-handed frame (x right, y up, z forward) and
/// in System.Numerics' row-vector convention: view space has the camera looking down +z, so
/// view-space z is the distance ahead that fog and the world curvature use, and the projection
/// maps it straight to OpenGL's clip space. Nothing is mirrored, so +x lands on the right.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view) ? view : Matrix4x4.Identity;
    }

    public static Matrix4x4 View(Transform camera) => View(camera.Position, camera.Rotation);

    /// <summary>Perspective for OpenGL clip space (depth -1 at the near plane, 1 at the far one).</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-2f);
        var p = new Matrix4x4
        {
            M11 = f / MathF.Max(aspect, 1e-4f),
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
        return p;
    }

    /// <summary>The downward bend of the world: a point <paramref name="ahead"/> units in front drops by strength × ahead².</summary>
    public static float CurveDrop(float ahead, float strength) => ahead > 0f ? strength * ahead * ahead : 0f;

    /// <summary>
    /// Where a world point lands in a viewport, in pixels from its top-left corner (y down),
    /// with the world curvature applied; false when it is behind the camera.
    /// </summary>
    public static bool WorldToViewport(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float curveStrength, Vector2 viewportSize, out Vector2 pixel, out float depth)
    {
        Vector3 v = Vector3.Transform(world, view);
        v.Y -= CurveDrop(v.Z, curveStrength);
        depth = v.Z;
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), projection);
        if (clip.W <= 1e-4f)
        {
            pixel = default;
            return false;
        }

        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        pixel = new Vector2((nx * 0.5f + 0.5f) * viewportSize.X, (0.5f - ny * 0.5f) * viewportSize.Y);
        return true;
    }

    /// <summary>Pixels a world length covers at <paramref name="depth"/> ahead, for a viewport of <paramref name="viewportHeight"/> pixels.</summary>
    public static float PixelsPerUnit(float fieldOfViewDegrees, float depth, float viewportHeight)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return depth > 1e-4f ? f * viewportHeight * 0.5f / depth : 0f;
    }
}
