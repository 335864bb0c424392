using System.Globalization;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Progress;

/// <summary>
/// Reading the save file and getting back from whatever a crash, a kill, a full disk or a
/// damaged file left in the folder. The rule throughout: a file that may hold the player's
/// record is never written over or deleted; it is read, kept aside under a new name, or left
/// alone.
/// </summary>
public partial class PlayerData
{
    // How the save's bytes are read. Tests stand in a file the process may not read, which a
    // test running as root cannot make on disk; each engine has its own, so such a test
    // changes nobody else's reads.
    internal static Func<string, byte[]> s_ReadSaveBytes
    {
        get => Engine.Hosting.EngineInstance.Current.Local<SaveReader>().Read;
        set => Engine.Hosting.EngineInstance.Current.Local<SaveReader>().Read = value;
    }

    private sealed class SaveReader
    {
        internal Func<string, byte[]> Read = File.ReadAllBytes;
    }

    /// <summary>
    /// Loads the record at start-up: the save file when there is one (a folder in its place
    /// counts, as damage), else the backup when only the backup is left (a process that died
    /// while putting a recovered record in place leaves that), else a new player.
    /// </summary>
    private void LoadOrStart()
    {
        AtomicFile.DeleteLeftovers(saveFile, backupFile);
        if (File.Exists(saveFile) || Directory.Exists(saveFile))
        {
            Read();
        }
        else if (File.Exists(backupFile))
        {
            m_WriteRefusedReason = null;
            Log.Warning($"Save file {saveFile} is missing but its backup is there; the player record is taken from {backupFile}.");
            RestoreFromBackupOrStartNew();
        }
        else
        {
            m_WriteRefusedReason = null;
            ResetToNewPlayer();
            Save();
        }
    }

    /// <summary>Replaces the record's contents with the save file's, recovering from a damaged file.</summary>
    public void Read()
    {
        m_WriteRefusedReason = null;
        if (Directory.Exists(saveFile))
        {
            Recover("it is a folder, not a file");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = s_ReadSaveBytes(saveFile);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the read (or never there when Read is called directly).
            Log.Warning($"Save file {saveFile} is missing; the player record is taken from the backup when there is one.");
            RestoreFromBackupOrStartNew();
            return;
        }
        catch (UnauthorizedAccessException e)
        {
            PlayWithoutUnreadableSave(e);
            return;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            Recover($"it cannot be read ({Log.Reason(e)})");
            return;
        }

        // Parse into a fresh record so a file that breaks halfway leaves this one untouched.
        PlayerData fresh = CarryOver();
        SaveReadResult result = SaveFile.Parse(bytes, fresh);
        switch (result.status)
        {
            case SaveReadStatus.OK:
                CopyFrom(fresh);
                if (MakeChoicesValid(saveFile))
                    Save();
                break;
            case SaveReadStatus.TOO_OLD:
                ReplaceOldVersion(result.version);
                break;
            case SaveReadStatus.TOO_NEW:
                KeepNewerVersionAside(result.version);
                break;
            default:
                Recover(result.error ?? "unknown damage");
                break;
        }
    }

    /// <summary>
    /// Brings the chosen rider and theme into the lists: an empty list gets the new player's
    /// rider or theme back, an index outside its list points at the first entry. Without this a
    /// record that reads cleanly can still stop every run before it starts. True when anything
    /// changed; the change is logged once, naming <paramref name="source"/>.
    /// </summary>
    private bool MakeChoicesValid(string source)
    {
        var fixes = new List<string>();
        if (characters.Count == 0)
        {
            characters.Add(k_FirstCharacter);
            fixes.Add($"it owned no rider, so it has \"{k_FirstCharacter}\" again");
        }

        if (themes.Count == 0)
        {
            themes.Add(k_FirstTheme);
            fixes.Add($"it owned no theme, so it has \"{k_FirstTheme}\" again");
        }

        if (usedCharacter < 0 || usedCharacter >= characters.Count)
        {
            fixes.Add($"the chosen rider {usedCharacter} is not one of its {characters.Count}, so \"{characters[0]}\" is chosen");
            usedCharacter = 0;
        }

        if (usedTheme < 0 || usedTheme >= themes.Count)
        {
            fixes.Add($"the chosen theme {usedTheme} is not one of its {themes.Count}, so \"{themes[0]}\" is chosen");
            usedTheme = 0;
        }

        if (fixes.Count == 0)
            return false;
        Log.Warning($"The player record read from {source} was repaired: {string.Join("; ", fixes)}.");
        return true;
    }

    /// <summary>
    /// The file is there but this process may not read it. That is no damage: it stays as it
    /// is, nothing is written over it, and this session plays from memory (from the backup
    /// when that one reads).
    /// </summary>
    private void PlayWithoutUnreadableSave(Exception e)
    {
        Log.Error($"Save file {saveFile} cannot be read ({Log.Reason(e)}). It is left as it is and nothing is written over it; this session's progress is kept in memory only.");
        m_WriteRefusedReason = "the save file could not be read and is not written over";
        PlayerData restored = CarryOver();
        if (ReadBackupInto(restored).ok)
        {
            CopyFrom(restored);
            MakeChoicesValid(backupFile);
            Log.Warning($"This session plays the record of the backup {backupFile}.");
            return;
        }

        ResetToNewPlayer();
    }

    /// <summary>A real old file (versions 1 to 5) is replaced by a new player, but kept aside first.</summary>
    private void ReplaceOldVersion(int version)
    {
        string kept = FreeName($"{saveFile}.v{version.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            File.Move(saveFile, kept);
            Log.Warning($"Save file {saveFile} is of version {version}, too old to be read; it was kept as {kept} and a new player record is started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Save file {saveFile} is of version {version}, too old to be read, and could not be kept aside ({Log.Reason(e)}); it is left as it is and this session's progress is kept in memory only.");
            m_WriteRefusedReason = "the old save could not be kept aside and is not written over";
        }

        ResetToNewPlayer();
        Save();
    }

    /// <summary>
    /// A file written by a later version: read as this version and saved, it would lose whatever
    /// that version added. It is kept aside under its version's name, and this session plays on
    /// the backup or a new record.
    /// </summary>
    private void KeepNewerVersionAside(int version)
    {
        if (!KeepVersionAside(saveFile, version))
        {
            Log.Error($"Save file {saveFile} is of version {version}, newer than this game's {s_Version}, and could not be kept aside; it is left as it is and this session's progress is kept in memory only.");
            m_WriteRefusedReason = "the newer save could not be kept aside and is not written over";
            ResetToNewPlayer();
            return;
        }

        RestoreFromBackupOrStartNew();
    }

    /// <summary>Renames a save of another version to "&lt;file&gt;.v&lt;version&gt;" (or a free name beside it); false when it could not be moved.</summary>
    private static bool KeepVersionAside(string path, int version)
    {
        string kept = FreeName($"{path}.v{version.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            File.Move(path, kept);
            string age = version > s_Version ? $"newer than this game's {s_Version}" : "too old to be read";
            Log.Warning($"The file {path} is of version {version}, {age}; it was kept as {kept}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The file {path} of version {version} could not be kept aside ({Log.Reason(e)}).");
            return false;
        }
    }

    private void Recover(string problem)
    {
        Log.Error($"Save file {saveFile} is damaged: {problem}.");
        if (!MoveAside(saveFile))
        {
            // Without moving it we would write over the player's only copy.
            m_WriteRefusedReason = "the damaged save could not be moved aside and is kept untouched";
        }

        RestoreFromBackupOrStartNew();
    }

    /// <summary>
    /// Takes the record from the backup, or starts a new player when the backup is missing or
    /// cannot be used (an empty backup from a copy cut short among them). The save file is not
    /// there at this point, so the save that follows leaves the backup as it is: until it has
    /// put the record in place, the backup still holds it.
    /// </summary>
    private void RestoreFromBackupOrStartNew()
    {
        if (File.Exists(backupFile) || Directory.Exists(backupFile))
        {
            PlayerData restored = CarryOver();
            SaveReadResult fromBackup = ReadBackupInto(restored);
            if (fromBackup.ok)
            {
                CopyFrom(restored);
                MakeChoicesValid(backupFile);
                Log.Warning($"The player record was restored from the backup {backupFile}.");
                Save();
                return;
            }

            if (fromBackup.status == SaveReadStatus.TOO_NEW)
            {
                // Left in place, the next save would rotate it away.
                if (!KeepVersionAside(backupFile, fromBackup.version))
                    m_WriteRefusedReason = "the newer backup could not be kept aside and is not written over";
            }
            else
            {
                Log.Error($"The backup {backupFile} cannot be used either: {fromBackup.error ?? "its version is too old"}.");
                MoveAside(backupFile);
            }
        }

        Log.Warning($"Starting a new player record in {saveFile}.");
        ResetToNewPlayer();
        Save();
    }

    private SaveReadResult ReadBackupInto(PlayerData into)
    {
        if (Directory.Exists(backupFile))
            return new SaveReadResult(SaveReadStatus.DAMAGED, 0, "it is a folder, not a file");
        if (!File.Exists(backupFile))
            return new SaveReadResult(SaveReadStatus.DAMAGED, 0, "there is none");
        try
        {
            return SaveFile.Parse(s_ReadSaveBytes(backupFile), into);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new SaveReadResult(SaveReadStatus.DAMAGED, 0, $"it cannot be read ({Log.Reason(e)})");
        }
    }

    /// <summary>Renames a damaged file (or a folder standing in its place) so it is kept but never read again; false when it could not be moved.</summary>
    private static bool MoveAside(string path)
    {
        try
        {
            bool isFolder = Directory.Exists(path);
            if (!isFolder && !File.Exists(path))
                return true;

            // Named after the file's own last write, not the clock: that is when the damage was saved.
            DateTime written = isFolder ? Directory.GetLastWriteTimeUtc(path) : File.GetLastWriteTimeUtc(path);
            string target = FreeName($"{path}.damaged-{written.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
            if (isFolder)
                Directory.Move(path, target);
            else
                File.Move(path, target);
            Log.Warning($"The damaged file {path} was kept as {target}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The damaged file {path} could not be moved aside ({Log.Reason(e)}); it is left as it is.");
            return false;
        }
    }

    /// <summary><paramref name="stem"/>, or the stem with "-2", "-3"... when an earlier copy already holds that name.</summary>
    private static string FreeName(string stem)
    {
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}";
        return name;
    }

    /// <summary>A blank record that keeps the fields older files lack, so reading such a file leaves them as they were.</summary>
    private PlayerData CarryOver() => new()
    {
        previousName = previousName,
        licenceAccepted = licenceAccepted,
        tutorialDone = tutorialDone,
        masterVolume = masterVolume,
        musicVolume = musicVolume,
        masterSFXVolume = masterSFXVolume,
        ftueLevel = ftueLevel,
        rank = rank,
    };

    private void CopyFrom(PlayerData other)
    {
        wallet.Restore(other.coins, other.premium);
        consumables.Clear();
        foreach ((ConsumableKinds.ConsumableType type, int count) in other.consumables)
            consumables.Add(type, count);
        Replace(characters, other.characters);
        usedCharacter = other.usedCharacter;
        Replace(characterAccessories, other.characterAccessories);
        Replace(themes, other.themes);
        usedTheme = other.usedTheme;
        Replace(highscores, other.highscores);
        Replace(missions, other.missions);
        previousName = other.previousName;
        licenceAccepted = other.licenceAccepted;
        tutorialDone = other.tutorialDone;
        masterVolume = other.masterVolume;
        musicVolume = other.musicVolume;
        masterSFXVolume = other.masterSFXVolume;
        ftueLevel = other.ftueLevel;
        rank = other.rank;
    }

    private static void Replace<T>(List<T> target, List<T> source)
    {
        target.Clear();
        target.AddRange(source);
    }
}
