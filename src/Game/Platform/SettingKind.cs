/*
 * Tells whether a SettingDefinition's value is text or a flag.
 */
namespace KelvoChase.Game.Platform;

public enum SettingKind
{
    Text,
    Flag,
}
