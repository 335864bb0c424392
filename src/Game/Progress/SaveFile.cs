using System.Text;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Progress;

/// <summary>
/// The save file's bytes: little-endian, versioned, strings with a LEB128 length prefix in
/// UTF-8. Reading and writing here touch no file and no shared state, so the command line can
/// inspect a save without side effects and the game can parse into a fresh record before
/// trusting it.
/// </summary>
public static class SaveFile
{
    public const string k_FileName = "save.bin";

    /// <summary>Files of this version or lower are not read at all.</summary>
    public const int k_LastUnreadableVersion = 5;

    /// <summary>The first version the game ever wrote; a lower one is damage, not an old file.</summary>
    public const int k_FirstVersion = 1;

    // Entry sizes in bytes at their smallest, used to reject counts the rest of the file
    // could never hold (a damaged count must not make us allocate or loop for ever).
    private const int k_MinConsumableEntry = 8;
    private const int k_MinStringEntry = 1;
    private const int k_MinHighscoreEntry = 5;
    private const int k_MinMissionEntry = 4 + MissionBase.k_RecordSize;

    /// <summary>The whole record in the current format.</summary>
    public static byte[] Write(PlayerData data)
    {
        using var buffer = new MemoryStream(512);
        using (var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
            WriteInto(data, w);
        return buffer.ToArray();
    }

    /// <summary>The whole record in the current format, into <paramref name="w"/> (which makes nothing of its own).</summary>
    public static void WriteInto(PlayerData data, BinaryWriter w)
    {
        w.Write(PlayerData.s_Version);
        w.Write(data.coins);
        w.Write(data.consumables.Count);
        foreach ((ConsumableKinds.ConsumableType type, int count) in data.consumables)
        {
            w.Write((int)type);
            w.Write(count);
        }

        WriteStrings(w, data.characters);
        w.Write(data.usedCharacter);
        WriteStrings(w, data.characterAccessories);
        WriteStrings(w, data.themes);
        w.Write(data.usedTheme);
        w.Write(data.premium);
        w.Write(data.highscores.Count);
        foreach (HighscoreEntry entry in data.highscores)
        {
            w.Write(entry.name ?? string.Empty);
            w.Write(entry.score);
        }

        w.Write(data.missions.Count);
        foreach (MissionBase mission in data.missions)
        {
            w.Write((int)mission.GetMissionType());
            mission.Serialize(w);
        }

        w.Write(data.previousName ?? string.Empty);
        w.Write(data.licenceAccepted);
        w.Write(data.masterVolume);
        w.Write(data.musicVolume);
        w.Write(data.masterSFXVolume);
        w.Write(data.ftueLevel);
        w.Write(data.rank);
        w.Write(data.tutorialDone);
    }

    /// <summary>
    /// Reads <paramref name="bytes"/> into <paramref name="into"/>. Fields the file's version
    /// lacks keep the values <paramref name="into"/> already has. On anything but success the
    /// record is left half filled and must be thrown away.
    /// </summary>
    public static SaveReadResult Parse(byte[] bytes, PlayerData into)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var r = new BinaryReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: false));
        string field = "the format version";
        int version = 0;
        try
        {
            version = r.ReadInt32();
            if (version < k_FirstVersion)
                return Damaged(version, $"its format version is {version}, which no save ever had");
            if (version <= k_LastUnreadableVersion)
                return new SaveReadResult(SaveReadStatus.TOO_OLD, version, null);
            if (version > PlayerData.s_Version)
                return new SaveReadResult(SaveReadStatus.TOO_NEW, version, null);

            field = "coins";
            int coins = r.ReadInt32();
            if (coins < 0)
                return Damaged(version, $"it holds the negative balance of {coins} coins");

            field = "the power-up count";
            int count = ReadCount(r, k_MinConsumableEntry, field);
            into.consumables.Clear();
            for (int i = 0; i < count; i++)
            {
                field = $"power-up entry {i}";
                var type = (ConsumableKinds.ConsumableType)r.ReadInt32();
                int owned = r.ReadInt32();
                if (into.consumables.ContainsKey(type))
                    return Damaged(version, $"power-up kind {(int)type} is listed twice");
                if (owned < 0)
                    return Damaged(version, $"power-up kind {(int)type} has the negative count {owned}");
                // Our own saves never hold an empty entry; one read from elsewhere owns nothing.
                if (owned > 0)
                    into.consumables.Add(type, owned);
            }

            field = "the characters";
            ReadStrings(r, into.characters, field);
            if (version <= 10)
            {
                // Before version 11 the raccoon rider was stored misspelled.
                for (int i = 0; i < into.characters.Count; i++)
                {
                    if (into.characters[i].Contains("Racoon", StringComparison.Ordinal))
                        into.characters[i] = into.characters[i].Replace("Racoon", "Raccoon", StringComparison.Ordinal);
                }
            }

            field = "usedCharacter";
            into.usedCharacter = r.ReadInt32();
            field = "the accessories";
            ReadStrings(r, into.characterAccessories, field);
            field = "the themes";
            ReadStrings(r, into.themes, field);
            field = "usedTheme";
            into.usedTheme = r.ReadInt32();
            field = "premium";
            int premium = r.ReadInt32();
            if (premium < 0)
                return Damaged(version, $"it holds the negative balance of {premium} premium");
            into.wallet.Restore(coins, premium);

            field = "the high-score count";
            count = ReadCount(r, k_MinHighscoreEntry, field);
            into.highscores.Clear();
            for (int i = 0; i < count; i++)
            {
                field = $"high score {i}";
                string name = r.ReadString();
                into.highscores.Add(new HighscoreEntry(name, r.ReadInt32()));
            }

            field = "the mission count";
            count = ReadCount(r, k_MinMissionEntry, field);
            into.missions.Clear();
            for (int i = 0; i < count; i++)
            {
                field = $"mission {i}";
                int code = r.ReadInt32();
                MissionBase? mission = MissionBase.GetNewMissionFromType((MissionType)code);
                if (mission is null)
                    return Damaged(version, $"mission {i} has the type code {code}, which names no mission");
                mission.Deserialize(r);
                into.missions.Add(mission);
            }

            if (version >= 7)
            {
                field = "previousName";
                into.previousName = r.ReadString();
            }

            if (version >= 8)
            {
                field = "licenceAccepted";
                into.licenceAccepted = r.ReadByte() != 0;
            }

            if (version >= 9)
            {
                field = "the volume levels";
                into.masterVolume = r.ReadSingle();
                into.musicVolume = r.ReadSingle();
                into.masterSFXVolume = r.ReadSingle();
            }

            if (version >= 10)
            {
                field = "ftueLevel";
                into.ftueLevel = r.ReadInt32();
                field = "rank";
                into.rank = r.ReadInt32();
            }

            if (version >= 12)
            {
                field = "tutorialDone";
                into.tutorialDone = r.ReadByte() != 0;
            }

            // Whatever follows the last field is left over from a longer, older record; it is
            // not ours to read.
            return new SaveReadResult(SaveReadStatus.OK, version, null);
        }
        catch (EndOfStreamException)
        {
            return Damaged(version, $"it ends early at byte {bytes.Length} while reading {field}");
        }
        catch (DamagedCountException e)
        {
            return Damaged(version, e.Message);
        }
        catch (FormatException)
        {
            // A string length prefix longer than five bytes.
            return Damaged(version, $"the text length of {field} is malformed");
        }
        catch (IOException e)
        {
            return Damaged(version, $"{field} could not be read: {Log.Reason(e)}");
        }
    }

    /// <summary>
    /// Reads the save file at <paramref name="path"/> into a new record without touching the file
    /// or any shared state. The record is null unless the whole file read cleanly.
    /// </summary>
    public static SaveReadResult TryReadFile(string path, out PlayerData? data)
    {
        data = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new SaveReadResult(SaveReadStatus.DAMAGED, 0, $"it cannot be read ({Log.Reason(e)})");
        }

        var record = new PlayerData();
        SaveReadResult result = Parse(bytes, record);
        if (result.ok)
            data = record;
        return result;
    }

    private static SaveReadResult Damaged(int version, string error) => new(SaveReadStatus.DAMAGED, version, error);

    private static void WriteStrings(BinaryWriter w, List<string> values)
    {
        w.Write(values.Count);
        foreach (string value in values)
            w.Write(value ?? string.Empty);
    }

    private static void ReadStrings(BinaryReader r, List<string> into, string what)
    {
        int count = ReadCount(r, k_MinStringEntry, what);
        into.Clear();
        for (int i = 0; i < count; i++)
            into.Add(r.ReadString());
    }

    private static int ReadCount(BinaryReader r, int minEntrySize, string what)
    {
        long at = r.BaseStream.Position;
        int count = r.ReadInt32();
        if (count < 0)
            throw new DamagedCountException($"{what} at byte {at} is negative ({count})");
        long remaining = r.BaseStream.Length - r.BaseStream.Position;
        if ((long)count * minEntrySize > remaining)
            throw new DamagedCountException($"{what} at byte {at} claims {count} entries but only {remaining} bytes follow");
        return count;
    }

    private sealed class DamagedCountException(string message) : Exception(message);
}
