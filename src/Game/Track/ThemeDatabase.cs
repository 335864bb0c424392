using System.Collections;
using KelvoChase.Engine.Assets;

namespace KelvoChase.Game.Track;

/// <summary>The catalogue of track themes, filled once per app run from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    public const string k_Label = "themeData";

    private static Dictionary<string, ThemeData>? themeDataList;
    private static bool m_Loaded;

    public static Dictionary<string, ThemeData>? dictionnary => themeDataList;

    public static bool loaded => m_Loaded;

    public static ThemeData? GetThemeData(string type)
    {
        if (themeDataList is null)
            return null;
        return themeDataList.TryGetValue(type, out ThemeData? data) ? data : null;
    }

    public static IEnumerator LoadDatabase()
    {
        if (themeDataList is not null)
            yield break;

        themeDataList = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
        Dictionary<string, ThemeData> list = themeDataList;
        yield return AssetLoader.LoadAllAsync<ThemeData>(k_Label, op =>
        {
            if (op is not null && !list.ContainsKey(op.themeName))
                list.Add(op.themeName, op);
        });

        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue (tests; a real app run fills it once).</summary>
    internal static void Unload()
    {
        themeDataList = null;
        m_Loaded = false;
    }
}
