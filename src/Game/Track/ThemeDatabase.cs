using System.Collections;
using KelvoChase.Engine.Assets;

namespace KelvoChase.Game.Track;

/// <summary>The catalogue of track themes, filled once per app run from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    public const string k_Label = "themeData";

    private static Dictionary<string, ThemeData>? s_ThemeDataList;
    private static bool s_Loaded;

    public static Dictionary<string, ThemeData>? dictionnary => s_ThemeDataList;

    public static bool loaded => s_Loaded;

    public static ThemeData? GetThemeData(string type)
    {
        if (s_ThemeDataList is null)
            return null;
        return s_ThemeDataList.TryGetValue(type, out ThemeData? data) ? data : null;
    }

    public static IEnumerator LoadDatabase()
    {
        if (s_ThemeDataList is not null)
            yield break;

        s_ThemeDataList = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
        Dictionary<string, ThemeData> list = s_ThemeDataList;
        yield return AssetLoader.LoadAllAsync<ThemeData>(k_Label, op =>
        {
            if (op is not null && !list.ContainsKey(op.themeName))
                list.Add(op.themeName, op);
        });

        s_Loaded = true;
    }

    /// <summary>Forgets the catalogue (tests; a real app run fills it once).</summary>
    internal static void Unload()
    {
        s_ThemeDataList = null;
        s_Loaded = false;
    }
}
