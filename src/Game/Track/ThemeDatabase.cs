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
        internal bool Loading;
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

    /// <summary>Loads every theme, one a frame, then shows the catalogue whole; a second caller waits for it.</summary>
    public static IEnumerator LoadDatabase()
    {
        State s = S;
        if (s.Loading)
        {
            while (!s.Loaded)
                yield return null;
            yield break;
        }

        s.Loading = true;
        var list = new Dictionary<string, ThemeData>(StringComparer.Ordinal);
        yield return AssetLoader.LoadEach<ThemeData>(k_Label, theme => list.TryAdd(theme.themeName, theme));

        s.ThemeDataList = list;
        s.Loaded = true;
    }
}
