using System.Numerics;
using KelvoChase.Engine.Rendering;
using Raylib_cs;
using Color = KelvoChase.Engine.Rendering.Color;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The per-instance data of one draw call (a model matrix and a tint per copy), filled on the
/// CPU in a reused array and streamed into one GPU buffer that every mesh's vertex array reads.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    public const int FloatsPerInstance = 20;
    public const int Capacity = 1024;

    private readonly float[] _data = new float[Capacity * FloatsPerInstance];

    public InstanceBuffer()
    {
        fixed (float* d = _data)
            Id = Rlgl.LoadVertexBuffer(d, _data.Length * sizeof(float), true);
    }

    public uint Id { get; private set; }

    public int Count { get; private set; }

    public bool IsFull => Count >= Capacity;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Color tint)
    {
        int o = Count * FloatsPerInstance;
        fixed (float* d = &_data[o])
            *(Matrix4x4*)d = model;
        _data[o + 16] = tint.R;
        _data[o + 17] = tint.G;
        _data[o + 18] = tint.B;
        _data[o + 19] = tint.A;
        Count++;
    }

    /// <summary>Sends the filled part to the GPU.</summary>
    public void Upload()
    {
        if (Count == 0)
            return;
        fixed (float* d = _data)
            Rlgl.UpdateVertexBuffer(Id, d, Count * FloatsPerInstance * sizeof(float), 0);
    }

    public void Dispose()
    {
        if (Id != 0)
            Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
