namespace KelvoChase.Game.Content;

/// <summary>One zone of a theme: how long it lasts and the segments it draws from.</summary>
public sealed record ZoneRecipe(int length, SegmentRecipe[] segments);
