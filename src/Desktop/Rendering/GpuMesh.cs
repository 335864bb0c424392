/*
 * Puts one mesh's geometry on the GPU and draws many copies of it in a single call. The
 * constructor does all the setup: it chooses indexed or plain triangles, uploads the vertex data
 * and records every attribute binding in a vertex array. Draw then only binds that array and
 * issues the call. The per-copy matrix and tint come from a buffer owned by the caller, who must
 * fill and upload it before each Draw; Dispose leaves that buffer alone.
 */
using System.Numerics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using Raylib_cs;
using Color = KelvoChase.Engine.Rendering.Color;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU: a vertex array with positions, normals and colours, 16-bit
/// indices (or plain triangles when a mesh is too big for them), and the shared per-instance
/// buffer bound to the instance attributes.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private uint _vao;
    private uint _positions;
    private uint _normals;
    private uint _colors;
    private uint _elements;

    public GpuMesh(PrimitiveGeometry.Geometry geometry, uint instanceBuffer, int version)
    {
        Version = version;
        Vector3[] positions = geometry.Positions;
        Vector3[] normals = geometry.Normals;
        Color[] colors = geometry.Colors;
        int[] indices = geometry.Indices;

        // Beyond 16-bit indices the triangles are written out one by one.
        if (positions.Length > ushort.MaxValue)
        {
            // A mesh of 65,535 vertices still fits, its highest index being 65,534; one more
            // vertex and it is expanded.
            Log.Warning($"A mesh with {positions.Length} vertices is drawn without an index buffer.");
            (positions, normals, colors) = Expand(positions, normals, colors, indices);
            // Emptied so that Indexed comes out false and Count is taken from the expanded
            // vertices, one for each former index.
            indices = Array.Empty<int>();
        }

        Indexed = indices.Length > 0;
        Count = Indexed ? indices.Length : positions.Length;

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = positions)
            _positions = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(SceneShader.PositionAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.PositionAttribute);

        fixed (Vector3* n = normals)
            _normals = Rlgl.LoadVertexBuffer(n, normals.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(SceneShader.NormalAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.NormalAttribute);

        fixed (Color* c = colors)
            _colors = Rlgl.LoadVertexBuffer(c, colors.Length * sizeof(Color), false);
        Rlgl.SetVertexAttribute(SceneShader.ColorAttribute, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(SceneShader.ColorAttribute);

        // An attribute remembers the buffer bound when it is set, so the instance buffer must be
        // bound before the matrix and tint attributes below.
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int stride = InstanceBuffer.FloatsPerInstance * sizeof(float);
        // The matrix takes four attributes of four floats, at bytes 0, 16, 32 and 48 of an 80-byte
        // instance; the tint follows at 64. A divisor of 1 advances them once per copy instead of
        // once per vertex.
        for (int row = 0; row < 4; row++)
        {
            uint location = (uint)(SceneShader.InstanceRowAttribute + row);
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, stride, row * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        Rlgl.SetVertexAttribute(SceneShader.InstanceTintAttribute, 4, Rlgl.FLOAT, false, stride, 16 * sizeof(float));
        Rlgl.EnableVertexAttribute(SceneShader.InstanceTintAttribute);
        Rlgl.SetVertexAttributeDivisor(SceneShader.InstanceTintAttribute, 1);

        if (Indexed)
        {
            var shorts = new ushort[indices.Length];
            // An index out of range is pulled to the nearest vertex: with 10 vertices, 12 becomes
            // 9.
            for (int i = 0; i < indices.Length; i++)
                shorts[i] = (ushort)Math.Clamp(indices[i], 0, positions.Length - 1);
            // The vertex array also keeps the element buffer binding, so this upload has to come
            // before the array is unbound.
            fixed (ushort* s = shorts)
                _elements = Rlgl.LoadVertexBufferElement(s, shorts.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>The mesh version this upload was made from.</summary>
    public int Version { get; }

    public bool Indexed { get; }

    public int Count { get; }

    /// <summary>Unloaded from the GPU (its renderer closed).</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Reads the first copies in the instance buffer and leaves the vertex array bound for the
    /// caller to unbind.
    /// </summary>
    public void Draw(int instances)
    {
        if (_vao == 0 || Count == 0 || instances <= 0)
            return;
        Rlgl.EnableVertexArray(_vao);
        if (Indexed)
            Rlgl.DrawVertexArrayElementsInstanced(0, Count, null, instances);
        else
            Rlgl.DrawVertexArrayInstanced(0, Count, instances);
    }

    /// <summary>
    /// Zeroing the vertex array id makes a second call, or a later Draw, do nothing.
    /// </summary>
    public void Dispose()
    {
        IsDisposed = true;
        if (_vao == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_colors);
        if (_elements != 0)
            Rlgl.UnloadVertexBuffer(_elements);
        _vao = 0;
    }

    /// <summary>
    /// Gives each index its own vertex, so 6 indices over 4 vertices become 6 vertices in triangle
    /// order. Normals and colours must be as long as the positions.
    /// </summary>
    private static (Vector3[], Vector3[], Color[]) Expand(Vector3[] p, Vector3[] n, Color[] c, int[] indices)
    {
        var ep = new Vector3[indices.Length];
        var en = new Vector3[indices.Length];
        var ec = new Color[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int k = Math.Clamp(indices[i], 0, p.Length - 1);
            ep[i] = p[k];
            en[i] = n[k];
            ec[i] = c[k];
        }

        return (ep, en, ec);
    }
}
