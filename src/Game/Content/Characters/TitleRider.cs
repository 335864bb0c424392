using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Content.Characters;

/// <summary>
/// The title screen's rider: the rider and accessory the player chose last, on the bike they ride,
/// waiting on the centre lane. It reads the record as the title's button would (a first start
/// sees the first rider) and shows the rider once the riders are loaded.
/// </summary>
public sealed class TitleRider : Component
{
    private SceneObject? m_Rider;

    /// <summary>The rider's name shown, once it is in.</summary>
    public string? shownRider { get; private set; }

    protected override void Start() => StartTask(Show());

    private IEnumerator Show()
    {
        if (!PlayerData.exists)
            PlayerData.Create();
        while (!CharacterDatabase.loaded)
            yield return null;

        PlayerData data = PlayerData.instance;
        string name = data.usedCharacter >= 0 && data.usedCharacter < data.characters.Count ? data.characters[data.usedCharacter] : RiderContent.k_FirstRider;
        if (CharacterDatabase.GetCharacter(name) is null)
            name = RiderContent.k_FirstRider;
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(name, parent: Transform);
        yield return op;
        if (op.Result is null || IsDestroyed)
        {
            Log.Warning($"The title could not show the rider {name}.");
            yield break;
        }

        m_Rider = op.Result;
        m_Rider.Transform.SetParent(Transform, worldPositionStays: false);
        m_Rider.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (m_Rider.GetComponent<Character>() is { } character)
        {
            // The chosen piece, if this rider owns it; otherwise the rider rides without one.
            int accessory = data.usedAccessory;
            bool owned = accessory >= 0 && accessory < character.accessories.Length
                && data.characterAccessories.Contains(name + ":" + character.accessories[accessory].accessoryName);
            character.SetupAccesory(owned ? accessory : -1);
        }

        shownRider = name;
    }

    protected override void OnDestroy()
    {
        if (m_Rider is not null)
            AssetLoader.ReleaseInstance(m_Rider);
    }
}
