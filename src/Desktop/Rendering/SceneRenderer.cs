using System.Numerics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using Raylib_cs;
using EngineColor = KelvoChase.Engine.Rendering.Color;
using Material = KelvoChase.Engine.Rendering.Material;
using Mesh = KelvoChase.Engine.Rendering.Mesh;
using Transform = KelvoChase.Engine.Scene.Transform;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Draws the 3D view: every live camera in order of depth, each into its viewport, with the
/// renderers on its layers. Renderers sharing a mesh and a material are drawn together as
/// instances; what is behind the camera, beside the view or lost in the fog is skipped.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const string CurveGlobal = "_CurveStrength";
    private const int CullFront = 0;
    private const int CullBack = 1;

    // A frame's share of preparing ahead: meshes of this many vertices in all (at least one).
    private const int PrepareVerticesPerFrame = 20_000;

    private static readonly MeshKind[] s_primitiveKinds = Enum.GetValues<MeshKind>().Where(static k => k != MeshKind.Custom).ToArray();

    private readonly SceneShader _shader = new();
    private readonly InstanceBuffer _instances = new();
    private readonly InViewList _inView = new();
    private readonly DrawForecast _forecast = new();
    private readonly Dictionary<MeshKind, GpuMesh> _primitives = new();
    private readonly List<GpuMesh> _customUploads = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    // Room for every batch a busy stretch of road has in view at once: a new most mid-run grows nothing.
    private readonly List<Batch> _opaque = new(256);
    private readonly List<Batch> _transparent = new(256);
    private readonly List<Camera> _cameras = new();

    /// <summary>Draw calls of the last frame (a figure for benchmarks and the log).</summary>
    public int DrawCalls { get; private set; }

    public int DrawnRenderers { get; private set; }

    /// <summary>Triangles sent to the GPU in the last frame.</summary>
    public long DrawnTriangles { get; private set; }

    /// <summary>Of <see cref="DrawnRenderers"/>, those drawn mirrored.</summary>
    public int MirroredRenderers { get; private set; }

    /// <summary>The cameras of the last frame in drawing order, for the world text that follows.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Draws nothing this frame (a screen covers the window): the figures say so.</summary>
    public void Hide()
    {
        PrepareAhead();
        DrawCalls = 0;
        DrawnRenderers = 0;
        MirroredRenderers = 0;
        DrawnTriangles = 0;
        _cameras.Clear();
    }

    public void Render(int width, int height)
    {
        DrawCalls = 0;
        DrawnRenderers = 0;
        MirroredRenderers = 0;
        DrawnTriangles = 0;
        Rlgl.DrawRenderBatchActive();
        PrepareAhead();
        CollectCameras();
        if (_cameras.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            return;
        }

        foreach (Camera camera in _cameras)
            RenderCamera(camera, width, height);

        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Uploads every primitive and draws each once in each state the frames draw in (opaque,
    /// blended, either winding), into one pixel of the buffer in use. A software driver compiles
    /// a shader for each state the first time it draws with it; done here, while the game is
    /// still being made on its worker, none of that falls in a frame. It reads nothing of the
    /// engine, so it may run before the engine is free.
    /// </summary>
    public void WarmUp()
    {
        if (!_shader.IsValid)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_shader.View, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_shader.Projection, Matrix4x4.Identity);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(_shader.MaterialColor, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableDepthTest();
        foreach (MeshKind kind in s_primitiveKinds)
        {
            GpuMesh gpu = Primitive(kind);
            for (int pass = 0; pass < 4; pass++)
            {
                bool blended = pass >= 2;
                if (blended)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                }

                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(pass % 2 == 0 ? CullBack : CullFront);
                _instances.Clear();
                _instances.Add(Matrix4x4.CreateScale(0.5f), EngineColor.White);
                _instances.Upload();
                gpu.Draw(1);
            }
        }

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _instances.Clear();
    }

    /// <summary>The pixel rectangle of a camera's viewport (x, y from the bottom, width, height).</summary>
    public static (int X, int Y, int Width, int Height) ViewportPixels(Camera camera, int width, int height)
    {
        (float vx, float vy, float vw, float vh) = camera.Viewport;
        int x = (int)MathF.Round(Math.Clamp(vx, 0f, 1f) * width);
        int y = (int)MathF.Round(Math.Clamp(vy, 0f, 1f) * height);
        int w = (int)MathF.Round(Math.Clamp(vw, 0f, 1f - Math.Clamp(vx, 0f, 1f)) * width);
        int h = (int)MathF.Round(Math.Clamp(vh, 0f, 1f - Math.Clamp(vy, 0f, 1f)) * height);
        return (x, y, Math.Max(w, 1), Math.Max(h, 1));
    }

    public void Dispose()
    {
        foreach (GpuMesh mesh in _primitives.Values)
            mesh.Dispose();
        foreach (GpuMesh mesh in _customUploads)
            mesh.Dispose();
        _primitives.Clear();
        _customUploads.Clear();
        _instances.Dispose();
        _shader.Dispose();
    }

    /// <summary>
    /// Makes the batches and uploads the mesh of every pair the scene may draw before any frame
    /// shows it, a share a frame, and keeps room in view for every copy the pools have made:
    /// all that falls in the frames that build and pool (a loadout filling its pools), not in
    /// those that then draw it. A pair is prepared whole in one frame, so none is drawn half done.
    /// </summary>
    private void PrepareAhead()
    {
        if (_forecast.Look())
            _inView.Reserve(RenderRegistry.HeldCount + _forecast.PooledRenderers);
        int vertices = 0;
        while (vertices < PrepareVerticesPerFrame && _forecast.TryNext(out Mesh mesh, out Material material))
        {
            for (int variant = 0; variant < 4; variant++)
                BatchFor(mesh, material, transparent: variant >= 2, mirrored: variant % 2 == 1);
            if (_shader.IsValid && GpuFor(mesh) is { } gpu)
                vertices += gpu.Count;
            vertices++;
        }
    }

    private void CollectCameras()
    {
        _cameras.Clear();
        IReadOnlyList<Camera> all = RenderRegistry.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
                _cameras.Add(all[i]);
        }

        // Stable insertion sort by depth: equal depths keep their creation order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private void RenderCamera(Camera camera, int width, int height)
    {
        (int vx, int vy, int vw, int vh) = ViewportPixels(camera, width, height);
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        if (camera.ClearsColor)
        {
            EngineColor c = camera.ClearColor;
            Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Only the depth: a camera drawing over the last one (the menu's rider) must not be hidden by it.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Rlgl.DisableScissorTest();
        if (!_shader.IsValid)
            return;

        Transform t = camera.Transform;
        Matrix4x4 view = ViewMath.View(t);
        float aspect = (float)vw / vh;
        Matrix4x4 projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        float curve = RenderSettings.GetGlobalFloat(CurveGlobal);
        Collect(camera, view, aspect);
        if (_opaque.Count == 0 && _transparent.Count == 0)
            return;

        Rlgl.EnableShader(_shader.Id);
        SetGlobals(view, projection, curve);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        // Nearest first, so the depth test spares the pixels of what lies behind (the sky last of all).
        _opaque.Sort(s_nearestFirst);
        foreach (Batch b in _opaque)
            DrawBatch(b);

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        _transparent.Sort(s_farthestFirst);
        foreach (Batch b in _transparent)
            DrawBatch(b);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
    }

    private void Collect(Camera camera, in Matrix4x4 view, float aspect)
    {
        foreach (Batch b in _opaque)
            b.Count = 0;
        foreach (Batch b in _transparent)
            b.Count = 0;
        _inView.Clear();
        _opaque.Clear();
        _transparent.Clear();
        if (_batches.Count > 4096)
            _batches.Clear();

        float f = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float tx = aspect / f, ty = 1f / f;
        float nx = 1f / MathF.Sqrt(1f + tx * tx), ny = 1f / MathF.Sqrt(1f + ty * ty);
        float near = camera.NearClip, far = camera.FarClip;
        bool fog = RenderSettings.FogEnabled;
        float fogEnd = RenderSettings.FogEnd;
        int mask = camera.CullingMask;

        IReadOnlyList<MeshRenderer> renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Material is not { } material || r.Mesh is not { } mesh)
                continue;
            SceneObject obj = r.SceneObject;
            if (((1 << obj.Layer) & mask) == 0)
                continue;

            Matrix4x4 world = obj.Transform.LocalToWorld;
            Vector3 localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
            float localRadius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length();
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = localRadius * scale;
            Vector3 c = Vector3.Transform(Vector3.Transform(localCentre, world), view);

            if (c.Z + radius < near || c.Z - radius > far)
                continue;
            if (fog && !material.Unlit && c.Z - radius > fogEnd)
                continue;
            if ((c.X - c.Z * tx) * nx > radius || (-c.X - c.Z * tx) * nx > radius)
                continue;
            // The curvature only ever lowers what is ahead, so only the lower plane is safe to test for bent surfaces.
            if ((-c.Y - c.Z * ty) * ny > radius)
                continue;
            if (!material.Curved && (c.Y - c.Z * ty) * ny > radius)
                continue;

            EngineColor tint = r.Tint;
            bool transparent = material.Transparent || material.FlashGlobal is not null || tint.A < 0.999f || material.Color.A < 0.999f;
            // A mirrored object (negative scale on one axis) turns its triangles' winding around.
            bool mirrored = Determinant3(world) < 0f;
            Batch batch = BatchFor(mesh, material, transparent, mirrored);
            int index = _inView.Add(world, tint);
            if (batch.Count == 0)
            {
                batch.FarDepth = c.Z;
                batch.NearBack = c.Z + radius;
                batch.First = index;
                (transparent ? _transparent : _opaque).Add(batch);
            }
            else
            {
                batch.FarDepth = MathF.Max(batch.FarDepth, c.Z);
                batch.NearBack = MathF.Min(batch.NearBack, c.Z + radius);
                _inView.Link(batch.Last, index);
            }

            batch.Last = index;
            batch.Count++;
            DrawnRenderers++;
            if (mirrored)
                MirroredRenderers++;
        }

    }

    private Batch BatchFor(Mesh mesh, Material material, bool transparent, bool mirrored)
    {
        var key = new BatchKey(mesh, material, transparent, mirrored);
        if (!_batches.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(mesh, material, mirrored);
            _batches.Add(key, batch);
        }

        return batch;
    }

    private void SetGlobals(in Matrix4x4 view, in Matrix4x4 projection, float curve)
    {
        Rlgl.SetUniformMatrix(_shader.View, Matrix4x4.Transpose(view));
        Rlgl.SetUniformMatrix(_shader.Projection, Matrix4x4.Transpose(projection));
        SetFloat(_shader.CurveStrength, curve);
        Vector3 toSun = -RenderSettings.SunDirection;
        toSun = toSun.LengthSquared() > 0f ? Vector3.Normalize(toSun) : Vector3.UnitY;
        SetVec3(_shader.ToSun, toSun);
        SetColor3(_shader.SunColor, RenderSettings.SunColor);
        SetColor3(_shader.Ambient, RenderSettings.AmbientLight);
        SetInt(_shader.Fog, RenderSettings.FogEnabled ? 1 : 0);
        SetColor3(_shader.FogColor, RenderSettings.FogColor);
        SetFloat(_shader.FogStart, RenderSettings.FogStart);
        SetFloat(_shader.FogEnd, RenderSettings.FogEnd);
    }

    private void DrawBatch(Batch batch)
    {
        GpuMesh? gpu = GpuFor(batch.Mesh);
        if (gpu is null)
            return;
        Material m = batch.Material;
        Vector4 color = new(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
        Rlgl.SetUniform(_shader.MaterialColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        SetColor3(_shader.Emission, m.Emission);
        SetInt(_shader.Unlit, m.Unlit ? 1 : 0);
        SetInt(_shader.Curved, m.Curved ? 1 : 0);
        SetInt(_shader.Flashes, m.FlashGlobal is null ? 0 : 1);
        if (m.FlashGlobal is { } flash)
            SetFloat(_shader.Flash, Math.Clamp(RenderSettings.GetGlobalFloat(flash), 0f, 1f));
        Rlgl.SetCullFace(batch.Mirrored ? CullFront : CullBack);

        int next = batch.First;
        for (int start = 0; start < batch.Count; start += InstanceBuffer.Capacity)
        {
            _instances.Clear();
            int end = Math.Min(batch.Count, start + InstanceBuffer.Capacity);
            for (int i = start; i < end; i++)
            {
                _instances.Add(_inView.World(next), _inView.Tint(next));
                next = _inView.Next(next);
            }

            _instances.Upload();
            gpu.Draw(_instances.Count);
            DrawCalls++;
            DrawnTriangles += (long)(gpu.Count / 3) * _instances.Count;
        }
    }

    private GpuMesh? GpuFor(Mesh mesh)
    {
        if (mesh.Kind != MeshKind.Custom)
            return Primitive(mesh.Kind);

        // Meshes outlive a renderer (the content's are kept for the process): one a closed renderer uploaded is uploaded again.
        if (mesh.HostData is GpuMesh { IsDisposed: false } uploaded && uploaded.Version == mesh.Version)
            return uploaded;
        if (mesh.HostData is GpuMesh { IsDisposed: false } stale)
        {
            stale.Dispose();
            _customUploads.Remove(stale);
        }

        if (mesh.Indices.Length == 0)
            return null;
        int[] indices = PrimitiveGeometry.FixWinding(mesh.Vertices, mesh.Normals, mesh.Indices);
        var gpu = new GpuMesh(new PrimitiveGeometry.Geometry(mesh.Vertices, mesh.Normals, mesh.Colors, indices), _instances.Id, mesh.Version);
        mesh.HostData = gpu;
        _customUploads.Add(gpu);
        return gpu;
    }

    private GpuMesh Primitive(MeshKind kind)
    {
        if (!_primitives.TryGetValue(kind, out GpuMesh? primitive))
        {
            primitive = new GpuMesh(PrimitiveGeometry.For(kind), _instances.Id, 0);
            _primitives.Add(kind, primitive);
        }

        return primitive;
    }

    private static void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int location, int value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    private static void SetVec3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetColor3(int location, EngineColor c) => SetVec3(location, new Vector3(c.R, c.G, c.B));

    /// <summary>The determinant of the rotation and scale part of a row-vector world matrix: negative when it mirrors.</summary>
    public static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Sorting with a comparer object makes a delegate of it on every call: a frame's garbage.
    private static readonly Comparison<Batch> s_farthestFirst = static (a, b) => b.FarDepth.CompareTo(a.FarDepth);

    private static readonly Comparison<Batch> s_nearestFirst = static (a, b) => a.NearBack.CompareTo(b.NearBack);

    private readonly record struct BatchKey(Mesh Mesh, Material Material, bool Transparent, bool Mirrored);

    private sealed class Batch(Mesh mesh, Material material, bool mirrored)
    {
        public bool Mirrored { get; } = mirrored;

        public Mesh Mesh { get; } = mesh;

        public Material Material { get; } = material;

        /// <summary>Its copies in view: a chain through the camera's list, from first to last.</summary>
        public int Count { get; set; }

        public int First { get; set; }

        public int Last { get; set; }

        public float FarDepth { get; set; }

        /// <summary>The nearest back of its copies' bounds: how soon the batch is wholly passed.</summary>
        public float NearBack { get; set; }
    }
}
