using System.Numerics;
using Color = KelvoChase.Engine.Rendering.Color;

namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// The copies one camera sees, of every batch at once: one pair of arrays, sized ahead so a
/// frame never grows it, and each batch a chain through it in the order its copies were met.
/// </summary>
internal sealed class InViewList
{
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    private Color[] _tints = new Color[256];
    private int[] _next = new int[256];

    public int Count { get; private set; }

    public int Capacity => _worlds.Length;

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="count"/> copies, with as many again to spare, when there is less.</summary>
    public void Reserve(int count)
    {
        if (count > _worlds.Length)
            Resize(count * 2);
    }

    /// <summary>Adds a copy at the end of no chain yet; its index links it into one.</summary>
    public int Add(in Matrix4x4 world, Color tint)
    {
        // Only if more are in view than were ever reserved for.
        if (Count == _worlds.Length)
            Resize(_worlds.Length * 2);
        _worlds[Count] = world;
        _tints[Count] = tint;
        _next[Count] = -1;
        return Count++;
    }

    public void Link(int from, int to) => _next[from] = to;

    public int Next(int index) => _next[index];

    public ref readonly Matrix4x4 World(int index) => ref _worlds[index];

    public Color Tint(int index) => _tints[index];

    private void Resize(int capacity)
    {
        Array.Resize(ref _worlds, capacity);
        Array.Resize(ref _tints, capacity);
        Array.Resize(ref _next, capacity);
    }
}
