using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Runner;

/// <summary>The catalogue of riders, filled once per app run from the assets labelled "characters".</summary>
public static class CharacterDatabase
{
    /// <summary>What this keeps for one engine: each engine (each test, each session) fills its own.</summary>
    private sealed class State
    {
        internal Dictionary<string, Character>? CharactersDict;
        internal bool Loading;
        internal bool Loaded;
    }

    private static State S => Engine.Hosting.EngineInstance.Current.Local<State>();

    public const string k_Label = "characters";

    public static Dictionary<string, Character>? dictionary => S.CharactersDict;

    public static bool loaded => S.Loaded;

    public static Character? GetCharacter(string type)
    {
        if (S.CharactersDict is null)
            return null;
        return S.CharactersDict.TryGetValue(type, out Character? c) ? c : null;
    }

    /// <summary>
    /// Loads every rider, one a frame (each is a model built from code, and all of them in one
    /// frame made that frame a hitch), then shows the catalogue whole; a second caller waits for it.
    /// </summary>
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
        var dict = new Dictionary<string, Character>(StringComparer.Ordinal);
        yield return AssetLoader.LoadEach<SceneObject>(k_Label, rider =>
        {
            if (rider.GetComponent<Character>() is { } c)
                dict.TryAdd(c.characterName, c);
        });

        s.CharactersDict = dict;
        s.Loaded = true;
    }

    /// <summary>Forgets the catalogue (tests; a real app run fills it once).</summary>
    internal static void Unload()
    {
        S.CharactersDict = null;
        S.Loading = false;
        S.Loaded = false;
    }
}
