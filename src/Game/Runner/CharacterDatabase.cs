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

    public static IEnumerator LoadDatabase()
    {
        if (S.CharactersDict is not null)
            yield break;

        S.CharactersDict = new Dictionary<string, Character>(StringComparer.Ordinal);
        Dictionary<string, Character> dict = S.CharactersDict;
        yield return AssetLoader.LoadAllAsync<SceneObject>(k_Label, op =>
        {
            Character? c = op.GetComponent<Character>();
            if (c is not null)
                dict.TryAdd(c.characterName, c);
        });

        S.Loaded = true;
    }

    /// <summary>Forgets the catalogue (tests; a real app run fills it once).</summary>
    internal static void Unload()
    {
        S.CharactersDict = null;
        S.Loaded = false;
    }
}
