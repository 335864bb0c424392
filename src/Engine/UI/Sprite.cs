namespace KelvoChase.Engine.UI;

/// <summary>Placeholder until the interface widgets land.</summary>
public sealed class Sprite
{
    public string Name { get; init; } = string.Empty;
}
