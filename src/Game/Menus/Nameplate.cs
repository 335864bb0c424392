using System.Text.Json.Nodes;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Menus;

/// <summary>One nameplate style: the text offered to the player and its character size on the bike.</summary>
public class Nameplate : BaseModel
{
    public const string k_NameKey = "Name";
    public const string k_SizeKey = "Size";

    public Nameplate(JsonObject? doc)
        : base(doc)
    {
    }

    public string? Name => GetString(k_NameKey);

    public float Size => GetFloat(k_SizeKey);
}
