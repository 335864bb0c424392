using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.Progress;

/// <summary>
/// Everything the player owns, has chosen and has achieved, and its save file. One record per
/// process; every part of the game changes it directly and then calls <see cref="Save"/>, except
/// the balances, which only the <see cref="wallet"/> moves.
/// </summary>
public partial class PlayerData
{
    /// <summary>The format version <see cref="Save"/> writes.</summary>
    public static readonly int s_Version = 12;

    /// <summary>The level meaning "never set": the music player then adopts the mixer's own levels.</summary>
    public const float k_VolumeNotSet = float.MinValue;

    public const string k_FirstCharacter = "Kelvo Nomad";
    public const string k_FirstTheme = "Day";
    public const string k_UsedAccessoryKey = "usedAccessory";

    private const int k_MaxHighscores = 10;
    private const int k_ActiveMissions = 2;

    public string saveFile = "";
    public Dictionary<ConsumableKinds.ConsumableType, int> consumables = new();
    public List<string> characters = new();
    public int usedCharacter;
    public List<string> characterAccessories = new();
    public List<string> themes = new();
    public int usedTheme;
    public List<HighscoreEntry> highscores = new();
    public List<MissionBase> missions = new();
    public string previousName = k_FirstCharacter;
    public bool licenceAccepted;
    public bool tutorialDone;
    public float masterVolume = k_VolumeNotSet;
    public float musicVolume = k_VolumeNotSet;
    public float masterSFXVolume = k_VolumeNotSet;
    public int ftueLevel;
    public int rank;

    // Set when a save that may hold the player's record could not be read or moved aside:
    // writing would destroy it, so this session keeps its progress in memory only.
    private string? m_WriteRefusedReason;

    // Whether the file has been read into this record: from then on the record in memory is the truth.
    private bool m_Loaded;

    /// <summary>A detached record with a new player's initial values; the game itself uses <see cref="instance"/>.</summary>
    public PlayerData()
    {
        wallet = new Wallet(this);
    }

    /// <summary>The live record, held by the session's services; <see cref="Create"/> makes it at start-up, before anything reads it.</summary>
    public static PlayerData instance => m_Instance ?? throw new InvalidOperationException("The player record is read before PlayerData.Create ran.");

    /// <summary>Whether the live record exists yet.</summary>
    public static bool exists => m_Instance is not null;

    /// <summary>The only way coins and premium are spent or granted.</summary>
    public Wallet wallet { get; }

    /// <summary>The coin balance; the wallet holds it, so nothing else can change it.</summary>
    public int coins => wallet.coins;

    /// <summary>The premium balance; the wallet holds it, so nothing else can change it.</summary>
    public int premium => wallet.premium;

    private static PlayerData? m_Instance => Application.Services.Get<PlayerData>();

    /// <summary>Index of the chosen accessory in the chosen character's list, −1 for none. Kept in the stored preferences, not in the file.</summary>
    public int usedAccessory
    {
        get
        {
            if (Preferences.HasKey(k_UsedAccessoryKey))
                return Preferences.GetInt(k_UsedAccessoryKey);
            Preferences.SetInt(k_UsedAccessoryKey, -1);
            return -1;
        }
        set => Preferences.SetInt(k_UsedAccessoryKey, value);
    }

    public string backupFile => saveFile + k_BackupSuffix;

    /// <summary>What the previous save is kept under, beside the save.</summary>
    public const string k_BackupSuffix = ".bak";

    // The save that falls in the middle of a run, written beside the game: the live record's
    // alone (made as it is loaded), not that of every record read from a file.
    private BackgroundSave? m_BackgroundSave;

    /// <summary>
    /// Makes the record on the first call (and starts loading the catalogues), then reads the save
    /// file into it, or starts a new save when there is none. Several screens call this as they
    /// open; once the file has been read the record in memory is kept as it is, so a change not
    /// yet saved is never lost to a second read.
    /// </summary>
    public static void Create()
    {
        PlayerData record = m_Instance ?? Application.Services.Add(new PlayerData());
        if (record.m_Loaded)
            return;
        if (record.saveFile.Length == 0)
        {
            if (Application.Services.Get<ICatalogueLoading>() is { } catalogues)
                catalogues.StartLoading();
            else
                Log.Warning("No game session is running, so the rider and theme catalogues are not loaded.");
        }

        record.saveFile = DataFolders.Persistent + "/" + SaveFile.k_FileName;
        record.m_BackgroundSave ??= new BackgroundSave();
        record.LoadOrStart();
        record.CheckMissionsCount();
        record.m_Loaded = true;
    }

    /// <summary>Resets the record to a new player's state and writes it. High scores, the name, the settings and the tutorial flag survive.</summary>
    public static void NewSave()
    {
        if (m_Instance is null)
        {
            Log.Error("NewSave was called before PlayerData.Create; there is no record to reset.");
            return;
        }

        m_Instance.ResetToNewPlayer();
        m_Instance.Save();
    }

    /// <summary>
    /// Writes the whole record. The bytes go to a temporary file that replaces the save in one
    /// step, and the previous save is kept beside it; a failure leaves the last good file in
    /// place and the record in memory, and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (string.IsNullOrEmpty(saveFile))
        {
            Log.Error("The player record has no save file yet (PlayerData.Create was not called); nothing was written.");
            return;
        }

        if (m_WriteRefusedReason is not null)
        {
            Log.Error($"Save file {saveFile} was not written: {m_WriteRefusedReason}. Progress is kept in memory.");
            return;
        }

        FinishSaves();
        byte[] bytes = SaveFile.Write(this);
        try
        {
            AtomicFile.WriteAllBytes(saveFile, bytes, backupFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Save file {saveFile} could not be written ({Log.Reason(e)}). Progress is kept in memory and the next save tries again.");
        }
    }

    /// <summary>
    /// <see cref="Save"/> for the middle of a run (a rank-up): the record's bytes are taken now
    /// and written on a pool thread, so the frame makes nothing. The next save waits for it.
    /// </summary>
    public void SaveInBackground()
    {
        if (string.IsNullOrEmpty(saveFile) || m_WriteRefusedReason is not null || m_BackgroundSave is not { } writer)
        {
            Save();
            return;
        }

        ReportFailedSave(writer.Wait());
        writer.Start(this, saveFile);
    }

    /// <summary>Waits for a save written in the background; one that failed is reported now.</summary>
    public void FinishSaves() => ReportFailedSave(m_BackgroundSave?.Wait());

    private void ReportFailedSave(string? reason)
    {
        if (reason is not null)
            Log.Error($"Save file {saveFile} could not be written ({reason}). Progress is kept in memory and the next save tries again.");
    }

    public void Consume(ConsumableKinds.ConsumableType type)
    {
        if (!consumables.TryGetValue(type, out int count))
            return;
        count -= 1;
        if (count <= 0)
            consumables.Remove(type);
        else
            consumables[type] = count;
        Save();
    }

    public void Add(ConsumableKinds.ConsumableType type)
    {
        consumables.TryGetValue(type, out int count);
        consumables[type] = count + 1;
        Save();
    }

    public void AddCharacter(string name) => characters.Add(name);

    public void AddTheme(string theme) => themes.Add(theme);

    public void AddAccessory(string name) => characterAccessories.Add(name);

    /// <summary>Tops the list up to two; a third mission earned elsewhere is kept.</summary>
    public void CheckMissionsCount()
    {
        while (missions.Count < k_ActiveMissions)
            AddMission();
    }

    public void AddMission()
    {
        int code = GameRandom.Range(0, (int)MissionType.MAX);
        MissionBase mission = MissionBase.GetNewMissionFromType((MissionType)code)!;
        mission.Created();
        missions.Add(mission);
    }

    public void StartRunMissions(IRunProgress manager)
    {
        for (int i = 0; i < missions.Count; i++)
            missions[i].RunStart(manager);
    }

    public void UpdateMissions(IRunProgress manager)
    {
        for (int i = 0; i < missions.Count; i++)
            missions[i].Update(manager);
    }

    public bool AnyMissionComplete()
    {
        foreach (MissionBase mission in missions)
        {
            if (mission.isComplete)
                return true;
        }

        return false;
    }

    /// <summary>Pays the mission's reward, removes it, draws a replacement if fewer than two remain, and saves.</summary>
    public void ClaimMission(MissionBase mission) =>
        wallet.ClaimReward(mission.reward, "mission", () =>
        {
            missions.Remove(mission);
            CheckMissionsCount();
        });

    /// <summary>
    /// The index a new score would take in the table: a binary search under the table's
    /// ordering that stops at the first equal score it probes.
    /// </summary>
    public int GetScorePlace(int score)
    {
        var probe = new HighscoreEntry(string.Empty, score);
        int lo = 0;
        int hi = highscores.Count - 1;
        while (lo <= hi)
        {
            int i = lo + ((hi - lo) / 2);
            int order = highscores[i].CompareTo(probe);
            if (order == 0)
                return i;
            if (order < 0)
                lo = i + 1;
            else
                hi = i - 1;
        }

        return lo;
    }

    /// <summary>Enters a score; the table keeps its ten best.</summary>
    public void InsertScore(int score, string name)
    {
        highscores.Insert(GetScorePlace(score), new HighscoreEntry(name, score));
        while (highscores.Count > k_MaxHighscores)
            highscores.RemoveAt(highscores.Count - 1);
    }

    /// <summary>Forgets the live record, as a restart of the game would (tests of what a later start reads).</summary>
    internal static void ResetInstance() => Application.Services.Remove<PlayerData>();

    internal void ResetToNewPlayer()
    {
        characters.Clear();
        themes.Clear();
        missions.Clear();
        characterAccessories.Clear();
        consumables.Clear();
        usedCharacter = 0;
        usedTheme = 0;
        usedAccessory = -1;
        wallet.Restore(0, 0);
        characters.Add(k_FirstCharacter);
        themes.Add(k_FirstTheme);
        ftueLevel = 0;
        rank = 0;
        CheckMissionsCount();
    }
}
