using System.Text.Json.Nodes;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Menus;

/// <summary>
/// The nameplate styles, read once from Nameplates.json: the player's copy in the persistent data
/// folder if there is one, else the file shipped in the app data folder.
/// </summary>
public class NameplateManager : BaseConfig<NameplateManager, Nameplate>
{
    public const string k_ResourceName = "Nameplates";

    /// <summary>The styles in file order, or null when no readable list exists.</summary>
    public static List<Nameplate>? AllNameplates => Instance.Items;

    public override string ResourceName => k_ResourceName;

    public override string? RootKey => k_ResourceName;

    public override Func<JsonObject, Nameplate> ItemConverter => static element => new Nameplate(element);

    /// <summary>The styles are the app's data; the game never writes them.</summary>
    public override void Save()
    {
    }
}
