/*
 * Walks a player record in memory and returns it as JSON text, reading no file and changing
 * nothing in the record. ToJson writes the properties in a fixed order into a memory buffer, and
 * two helpers handle string lists and floats. The chosen accessory is not in the output: it lives
 * in the stored preferences, and its getter can write to them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace KelvoChase.Game.Progress;

/// <summary>The player record as one JSON object keyed by the record's field names, for people and scripts to read.</summary>
public static class SaveFileJson
{
    /// <summary>
    /// The record holds no format version, so the caller passes the one to print, such as the
    /// version that SaveFile.Parse reports.
    /// </summary>
    public static string ToJson(PlayerData data, int version, bool indented = true)
    {
        using var buffer = new MemoryStream();
        // The writer holds back output until it is flushed, so this block must dispose it before
        // the buffer is read below.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", version);
            w.WriteNumber("coins", data.coins);
            w.WriteNumber("premium", data.premium);
            w.WriteStartObject("consumables");
            // JSON property names must be strings, so the kind's number becomes the key: three of
            // kind 2 print as "2": 3.
            foreach ((ConsumableKinds.ConsumableType type, int count) in data.consumables)
                w.WriteNumber(((int)type).ToString(CultureInfo.InvariantCulture), count);
            w.WriteEndObject();
            WriteStrings(w, "characters", data.characters);
            w.WriteNumber("usedCharacter", data.usedCharacter);
            WriteStrings(w, "characterAccessories", data.characterAccessories);
            WriteStrings(w, "themes", data.themes);
            w.WriteNumber("usedTheme", data.usedTheme);
            w.WriteStartArray("highscores");
            foreach (HighscoreEntry entry in data.highscores)
            {
                w.WriteStartObject();
                w.WriteString("name", entry.name);
                w.WriteNumber("score", entry.score);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("missions");
            foreach (MissionBase mission in data.missions)
            {
                w.WriteStartObject();
                w.WriteNumber("type", (int)mission.GetMissionType());
                WriteFloat(w, "progress", mission.progress);
                WriteFloat(w, "max", mission.max);
                w.WriteNumber("reward", mission.reward);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteString("previousName", data.previousName);
            w.WriteBoolean("licenceAccepted", data.licenceAccepted);
            WriteFloat(w, "masterVolume", data.masterVolume);
            WriteFloat(w, "musicVolume", data.musicVolume);
            WriteFloat(w, "masterSFXVolume", data.masterSFXVolume);
            w.WriteNumber("ftueLevel", data.ftueLevel);
            w.WriteNumber("rank", data.rank);
            w.WriteBoolean("tutorialDone", data.tutorialDone);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteStrings(Utf8JsonWriter w, string key, List<string> values)
    {
        w.WriteStartArray(key);
        // A null entry prints as JSON null here, whereas the save file stores it as an empty
        // string.
        foreach (string value in values)
            w.WriteStringValue(value);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; a damaged-looking but readable file still prints.
    private static void WriteFloat(Utf8JsonWriter w, string key, float value)
    {
        // WriteNumber throws on NaN and infinity, so those become strings such as "NaN". An unset
        // volume is float.MinValue, which is finite and prints as a number near -3.4E+38.
        if (float.IsFinite(value))
            w.WriteNumber(key, value);
        else
            w.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
    }
}
