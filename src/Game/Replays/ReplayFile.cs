using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Replays;

/// <summary>
/// The replay file: "KCRP", a format byte, the body's length, the body, and the first 16 bytes of
/// the SHA-256 of all before it. The body holds the game's version, the seed, the rule, the
/// loadout and nameplate, the inputs (each a frame delta as a variable-length number and a
/// byte: the input, its top bit set when it came inside its frame), and the outcome; little-endian throughout. A five-minute run is a few kilobytes.
/// Reading checks everything before it believes anything, since a replay may come from anyone.
/// </summary>
public static class ReplayFile
{
    public const string k_Extension = ".kcr";
    public const byte k_Format = 1;
    private const int k_HashLength = 16;
    private const int k_HeaderLength = 4 + 1 + 4;
    private const int k_MaxText = 256;

    /// <summary>Marks an input that came inside its frame rather than before it.</summary>
    private const int k_InFrameBit = 0x80;
    private static ReadOnlySpan<byte> Magic => "KCRP"u8;
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(Replay replay)
    {
        using var body = new MemoryStream();
        var w = new BinaryWriter(body, s_StrictUtf8, leaveOpen: true);
        Text(w, replay.gameVersion);
        w.Write(replay.seed);
        w.Write((byte)replay.rule);
        w.Write(replay.ruleDistance);
        Text(w, replay.nameplate);
        Text(w, replay.character);
        w.Write(replay.accessory);
        Text(w, replay.theme);
        w.Write(replay.consumable);
        w.Write(replay.inputs.Count);
        int last = 0;
        foreach (RunInputEvent e in replay.inputs)
        {
            w.Write7BitEncodedInt(e.step - last);
            w.Write((byte)((byte)e.input | (e.inFrame ? k_InFrameBit : 0)));
            last = e.step;
        }

        ReplayOutcome o = replay.outcome;
        w.Write(o.score);
        w.Write(o.distance);
        w.Write(o.coins);
        w.Write(o.premium);
        w.Write(o.steps);
        w.Flush();

        var file = new byte[k_HeaderLength + body.Length + k_HashLength];
        Magic.CopyTo(file);
        file[4] = k_Format;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(5), (int)body.Length);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(file.AsSpan(k_HeaderLength));
        int hashed = k_HeaderLength + (int)body.Length;
        SHA256.HashData(file.AsSpan(0, hashed))[..k_HashLength].CopyTo(file.AsSpan(hashed));
        return file;
    }

    /// <summary>
    /// Reads a replay, or says why it cannot: not a replay, cut, damaged, or from another game
    /// version (<paramref name="expectedVersion"/>; null takes any). The message names the fault
    /// and, for another version, both versions.
    /// </summary>
    public static ReplayReadError TryRead(ReadOnlySpan<byte> file, string? expectedVersion, out Replay? replay, out string message)
    {
        replay = null;
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
        {
            message = "not a replay file";
            return ReplayReadError.NOT_A_REPLAY;
        }

        if (file.Length < k_HeaderLength)
        {
            message = "the replay is cut short";
            return ReplayReadError.CUT;
        }

        if (file[4] != k_Format)
        {
            message = $"the replay's format {file[4]} is not one this game reads (it reads {k_Format})";
            return ReplayReadError.OTHER_VERSION;
        }

        int length = BinaryPrimitives.ReadInt32LittleEndian(file[5..]);
        if (length < 0 || length > file.Length)
        {
            message = length < 0 ? "the replay's length is nonsense" : "the replay is cut short";
            return length < 0 ? ReplayReadError.DAMAGED : ReplayReadError.CUT;
        }

        long total = (long)k_HeaderLength + length + k_HashLength;
        if (file.Length < total)
        {
            message = "the replay is cut short";
            return ReplayReadError.CUT;
        }

        if (file.Length > total)
        {
            message = "the replay has bytes after its end";
            return ReplayReadError.DAMAGED;
        }

        int hashed = k_HeaderLength + length;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(file[..hashed], hash);
        if (!hash[..k_HashLength].SequenceEqual(file.Slice(hashed, k_HashLength)))
        {
            message = "the replay's check does not match: it was changed or damaged";
            return ReplayReadError.DAMAGED;
        }

        try
        {
            replay = ReadBody(file.Slice(k_HeaderLength, length).ToArray(), out message);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException or IOException)
        {
            message = "the replay's contents make no sense";
        }

        if (replay is null)
            return ReplayReadError.DAMAGED;

        if (expectedVersion is not null && replay.gameVersion != expectedVersion)
        {
            message = $"the replay was recorded by version {replay.gameVersion} and this is version {expectedVersion}";
            replay = null;
            return ReplayReadError.OTHER_VERSION;
        }

        message = string.Empty;
        return ReplayReadError.NONE;
    }

    private static Replay? ReadBody(byte[] body, out string message)
    {
        using var stream = new MemoryStream(body, writable: false);
        var r = new BinaryReader(stream, s_StrictUtf8);
        string version = Text(r);
        int seed = r.ReadInt32();
        byte rule = r.ReadByte();
        float ruleDistance = r.ReadSingle();
        string nameplate = Text(r);
        string character = Text(r);
        int accessory = r.ReadInt32();
        string theme = Text(r);
        int consumable = r.ReadInt32();
        int count = r.ReadInt32();

        // Every input takes at least two bytes, so the count cannot be more than what is left.
        if (count < 0 || count > (body.Length - stream.Position) / 2)
        {
            message = "the replay's input count is nonsense";
            return null;
        }

        var inputs = new RunInputEvent[count];
        long step = 0;
        for (int i = 0; i < count; i++)
        {
            step += r.Read7BitEncodedInt();
            byte coded = r.ReadByte();
            var input = (RunInput)(coded & ~k_InFrameBit);
            if (step < 0 || step > Replay.k_MaxSteps || !Enum.IsDefined(input))
            {
                message = "the replay holds an input that makes no sense";
                return null;
            }

            inputs[i] = new RunInputEvent((int)step, input, (coded & k_InFrameBit) != 0);
        }

        var outcome = new ReplayOutcome(r.ReadInt32(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        if (stream.Position != body.Length)
        {
            message = "the replay has bytes after its outcome";
            return null;
        }

        if (!Enum.IsDefined((ReplayRule)rule) || !float.IsFinite(ruleDistance) || !float.IsFinite(outcome.distance)
            || outcome.steps < 0 || outcome.steps > Replay.k_MaxSteps || step > outcome.steps + 1
            || consumable < 0 || consumable > 64 || accessory < -1 || accessory > 64)
        {
            message = "the replay's rule, loadout or outcome makes no sense";
            return null;
        }

        message = string.Empty;
        return new Replay(version, seed, (ReplayRule)rule, ruleDistance, nameplate, character, accessory, theme, consumable, inputs, outcome);
    }

    private static void Text(BinaryWriter w, string text)
    {
        byte[] bytes = s_StrictUtf8.GetBytes(text.Length > k_MaxText ? text[..k_MaxText] : text);
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string Text(BinaryReader r)
    {
        int length = r.ReadUInt16();
        if (length > k_MaxText * 4)
            throw new FormatException("text too long");
        byte[] bytes = r.ReadBytes(length);
        if (bytes.Length != length)
            throw new EndOfStreamException();
        return s_StrictUtf8.GetString(bytes);
    }
}
