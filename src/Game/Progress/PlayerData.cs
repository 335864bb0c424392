using KelvoChase.Game.Powerups;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.Progress;

/// <summary>Stand-in for the player record until it lands.</summary>
public class PlayerData
{
    private static PlayerData? s_Instance;

    public static PlayerData instance => s_Instance ??= new PlayerData();

    public int coins;
    public int premium;
    public Dictionary<Consumable.ConsumableType, int> consumables = new();
    public List<string> characters = new() { "Kelvo Nomad" };
    public int usedCharacter;
    public int usedAccessory = -1;
    public List<string> characterAccessories = new();
    public List<string> themes = new() { "Day" };
    public int usedTheme;
    public int ftueLevel;
    public int rank;
    public bool tutorialDone;
    public float masterVolume = float.MinValue;
    public float musicVolume = float.MinValue;
    public float masterSFXVolume = float.MinValue;

    public static void Create()
    {
        if (s_Instance is null)
        {
            _ = instance;
            App.FrameTaskHost.StartStaticTask(Runner.CharacterDatabase.LoadDatabase());
            App.FrameTaskHost.StartStaticTask(ThemeDatabase.LoadDatabase());
        }
    }

    public void Save()
    {
    }

    public void Add(Consumable.ConsumableType type) => consumables[type] = consumables.GetValueOrDefault(type) + 1;

    public void Consume(Consumable.ConsumableType type) => consumables[type] = consumables.GetValueOrDefault(type) - 1;

    public void StartRunMissions(TrackManager manager) => _ = manager;

    public void UpdateMissions(TrackManager manager) => _ = manager;
}
