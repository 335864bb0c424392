namespace KelvoChase.Engine.Scene;

/// <summary>
/// The 32 object layers shared by rendering and physics, reachable by index and by name.
/// A camera draws the layers in its culling mask; a physics query looks at the layers in its mask.
/// </summary>
public static class Layers
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal readonly string?[] Names = new string?[32];

        public State()
        {
            Names[Default] = "Default";
            Names[UI] = "UI";
        }
    }

    private static State S => Hosting.EngineInstance.Current.LayerState;

    public const int Default = 0;
    public const int UI = 5;
    public const int AllMask = ~0;


    /// <summary>Names a layer (the game names its own, such as "Obstacle").</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(index));
        S.Names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(S.Names, name);

    public static string? LayerToName(int index) => index is < 0 or > 31 ? null : S.Names[index];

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
