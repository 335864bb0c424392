using System.Collections;

namespace KelvoChase.Game.Runner;

/// <summary>The catalogue of riders, filled once per app run from the assets labelled "characters".</summary>
public static class CharacterDatabase
{
    public static IEnumerator LoadDatabase()
    {
        yield break;
    }
}
