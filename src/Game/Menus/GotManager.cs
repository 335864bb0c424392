using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Menus;

/// <summary>The nameplate text shown on the bike, kept in the stored preferences.</summary>
public static class GotManager
{
    public const string gotString = "GotString";
    public const string gotStringSize = "GotStringSize";
    public const string k_DefaultString = "VARKO";
    public const float k_DefaultSize = 1.2f;

    public static string GotString
    {
        get
        {
            if (!Preferences.HasKey(gotString))
                Preferences.SetString(gotString, k_DefaultString);
            return Preferences.GetString(gotString);
        }
        set => Preferences.SetString(gotString, value);
    }

    public static float GotStringSize
    {
        get
        {
            if (!Preferences.HasKey(gotStringSize))
                Preferences.SetFloat(gotStringSize, k_DefaultSize);
            return Preferences.GetFloat(gotStringSize);
        }
        set => Preferences.SetFloat(gotStringSize, value);
    }
}
