using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Runner;

/// <summary>The catalogue of riders, filled once per app run from the assets labelled "characters".</summary>
public static class CharacterDatabase
{
    public const string k_Label = "characters";

    private static Dictionary<string, Character>? m_CharactersDict;
    private static bool m_Loaded;

    public static Dictionary<string, Character>? dictionary => m_CharactersDict;

    public static bool loaded => m_Loaded;

    public static Character? GetCharacter(string type)
    {
        if (m_CharactersDict is null)
            return null;
        return m_CharactersDict.TryGetValue(type, out Character? c) ? c : null;
    }

    public static IEnumerator LoadDatabase()
    {
        if (m_CharactersDict is not null)
            yield break;

        m_CharactersDict = new Dictionary<string, Character>(StringComparer.Ordinal);
        Dictionary<string, Character> dict = m_CharactersDict;
        yield return AssetLoader.LoadAllAsync<SceneObject>(k_Label, op =>
        {
            Character? c = op.GetComponent<Character>();
            if (c is not null)
                dict.TryAdd(c.characterName, c);
        });

        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue (tests; a real app run fills it once).</summary>
    internal static void Unload()
    {
        m_CharactersDict = null;
        m_Loaded = false;
    }
}
