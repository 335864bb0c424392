/*
 * Connects the rider with the track and the player record. LoadCharacter instantiates the chosen
 * character, stores it with the track and prepares the rider through Init; ReleaseCharacter gives
 * it back. While no character is held, the properties here answer with neutral values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Runner;

/// <summary>The rider's side of the road: the character it puts on the bike for a run and gives back after.</summary>
public partial class CharacterInputController : ITrackRider
{
    public bool hasCharacter => character is not null;

    public string characterName => character?.characterName ?? string.Empty;

    /// <summary>
    /// Gives "none" without a record or a character, or when the index is out of range, such as 2
    /// for a character with two accessories.
    /// </summary>
    public string accessoryName
    {
        get
        {
            int used = PlayerData.exists ? PlayerData.instance.usedAccessory : -1;
            return character is not null && used >= 0 && used < character.accessories.Length
                ? character.accessories[used].accessoryName
                : "none";
        }
    }

    public IEnumerator LoadCharacter(TrackManager track)
    {
        PlayerData data = PlayerData.instance;
        string name = data.characters[data.usedCharacter];
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(name, Vector3.Zero, Quaternion.Identity);
        yield return op;
        // A failed load leaves character and trackManager as they were and skips Init.
        if (op.Result is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load character {0}.", name));
            yield break;
        }

        Character player = op.Result.GetComponent<Character>()!;
        player.SetupAccesory(data.usedAccessory);

        character = player;
        trackManager = track;
        Init();
        CheatInvincible(track.invincible);

        // Keeps the local placement, so the model sits relative to the collision body and follows
        // its lane changes and jumps.
        player.Transform.SetParent(characterCollider!.Transform, worldPositionStays: false);
    }

    public void ReleaseCharacter()
    {
        if (character is not null)
            AssetLoader.ReleaseInstance(character.SceneObject);
        // Makes hasCharacter false and a second release harmless.
        character = null;
    }

    /// <summary>A consumable carried but not used goes back to the player's stock when the run ends.</summary>
    public void ReturnInventory()
    {
        if (inventory is null)
            return;
        // UseInventory empties the slot when it uses the item, so only an unused one gets here;
        // clearing it below prevents a second return.
        PlayerData.instance.Add(inventory.GetConsumableType());
        inventory = null;
    }

    public void PlayStartState() => character?.PlayStartState();

    public void SetInvincible(float seconds) => characterCollider!.SetInvincible(seconds);
}
