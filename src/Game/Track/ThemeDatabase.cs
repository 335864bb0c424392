using System.Collections;
using KelvoChase.Engine.Assets;

namespace KelvoChase.Game.Track;

/// <summary>The catalogue of track themes, filled once per app run from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal Dictionary<string, ThemeData>? ThemeDataList;
        internal bool Loaded;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const string k_Label = "themeData";

    public static Dictionary<string, ThemeData>? dictionnary => S.ThemeDataList;

    public static bool loaded => S.Loaded;

    public static ThemeData? GetThemeData(string type)
    {
        if (S.ThemeDataList is null)
            return null;
        return S.ThemeDataList.TryGetValue(type, out ThemeData? data) ? data : null;
    }

    public static IEnumerator LoadDatabase()
    {
        if (S.ThemeDataList is not null)
            yield break;

        S.ThemeDataList = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
        Dictionary<string, ThemeData> list = S.ThemeDataList;
        yield return AssetLoader.LoadAllAsync<ThemeData>(k_Label, op =>
        {
            if (op is not null && !list.ContainsKey(op.themeName))
                list.Add(op.themeName, op);
        });

        S.Loaded = true;
    }
}
