namespace KelvoChase.Game.Platform;

/// <summary>One setting of the build: its dotted name, the kind of value, its default and what it is for.</summary>
public sealed record SettingDefinition(string Name, SettingKind Kind, string Default, string Description, bool Secret = false);
