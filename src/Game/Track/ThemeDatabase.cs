using System.Collections;

namespace KelvoChase.Game.Track;

/// <summary>The catalogue of track themes, filled once per app run from the assets labelled "themeData".</summary>
public static class ThemeDatabase
{
    public static IEnumerator LoadDatabase()
    {
        yield break;
    }
}
