namespace KelvoChase.Bench;

/// <summary>One drawn frame: its time, where the game was (state, then "/panel"), what it drew and the bytes it allocated.</summary>
public sealed record FrameLine(double Ms, string Where, int Renderers, long Triangles, long Bytes);
