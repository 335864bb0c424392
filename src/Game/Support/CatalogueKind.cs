namespace KelvoChase.Game.Support;

/// <summary>What a catalogue entry sells; written in the file as the member's name.</summary>
public enum CatalogueKind
{
    RIDER,
    ACCESSORY,
    THEME,
    POWERUP,
}
