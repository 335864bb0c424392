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
/// sees the first rider) and shows that one rider alone: the rest of the catalogue is loaded
/// while the title is up.
/// </summary>
public sealed class TitleRider : Component
{
    private SceneObject? m_Rider;

    /// <summary>The rider's name shown, once it is in.</summary>
    public string? shownRider { get; private set; }

    /// <summary>The rider the record chose last, or the first rider for a record naming none the game has.</summary>
    public static string ChosenRider()
    {
        PlayerData.Create();
        PlayerData data = PlayerData.instance;
        string name = data.usedCharacter >= 0 && data.usedCharacter < data.characters.Count ? data.characters[data.usedCharacter] : RiderContent.k_FirstRider;
        return RiderContent.RiderNames.Contains(name) ? name : RiderContent.k_FirstRider;
    }

    /// <summary>
    /// Builds the chosen rider and seats it while the title is put together (in the window, on
    /// the start's worker, before the first frame): the title's first frame shows it, and the
    /// window's unseen first draw has already uploaded it.
    /// </summary>
    public void Prepare()
    {
        string name = ChosenRider();
        if (!AssetLoader.Preload(name))
        {
            Log.Warning($"The title's rider {name} could not be built ahead; it is built when shown.");
            return;
        }

        if (AssetLoader.InstantiateIfBuilt(name, Transform) is { } rider)
            Place(name, rider);
    }

    protected override void Start()
    {
        if (m_Rider is null)
            StartTask(Show(ChosenRider()));
    }

    private IEnumerator Show(string name)
    {
        AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(name, parent: Transform);
        yield return op;
        if (op.Result is null || IsDestroyed)
        {
            Log.Warning($"The title could not show the rider {name}.");
            yield break;
        }

        Place(name, op.Result);
    }

    private void Place(string name, SceneObject rider)
    {
        m_Rider = rider;
        m_Rider.Transform.SetParent(Transform, worldPositionStays: false);
        m_Rider.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (m_Rider.GetComponent<Character>() is { } character)
        {
            // The chosen piece, if this rider owns it; otherwise the rider rides without one.
            PlayerData data = PlayerData.instance;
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
