namespace KelvoChase.Engine.Scene;

/// <summary>
/// The 32 object layers shared by rendering and physics, reachable by index and by name.
/// A camera draws the layers in its culling mask; a physics query looks at the layers in its mask.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int AllMask = ~0;

    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[UI] = "UI";
    }

    /// <summary>Names a layer (the game names its own, such as "Obstacle").</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(index));
        s_names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string? LayerToName(int index) => index is < 0 or > 31 ? null : s_names[index];

    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
            mask |= 1 << layer;
        return mask;
    }

    public static int MaskOf(string name)
    {
        int index = NameToLayer(name);
        return index < 0 ? 0 : 1 << index;
    }
}
