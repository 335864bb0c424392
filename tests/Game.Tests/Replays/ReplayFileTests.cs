/*
 * Checks the replay file format by writing one sample replay and reading it back, whole or spoilt.
 * Faults are made at two levels: bytes changed after writing, which the reader must refuse with
 * the right reason, and impossible values written properly, which it must find by looking at the
 * contents. The sample is never changed; variants are copies made with `with`, and each test
 * spoils bytes it has just written.
 */
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The seed is negative, one name is non-ASCII, and the last input falls on the run's final
    /// step, 40,000, so the edge of the allowed range must read back too.
    /// </summary>
    private static readonly Replay s_Replay = new(
        "1.2.3", -17, ReplayRule.SPRINT, 1000f, "ÆRØ ✓", "Rider", 1, "Day", 4,
        [new RunInputEvent(0, RunInput.LEFT, true), new RunInputEvent(90, RunInput.PAUSE), new RunInputEvent(95, RunInput.PAUSE, true), new RunInputEvent(40_000, RunInput.GIVE_UP)],
        new ReplayOutcome(1234, 456.789f, 12, 3, 40_000));

    [Fact]
    public void A_replay_reads_back_as_it_was_written_and_a_long_run_stays_small()
    {
        byte[] file = ReplayFile.Write(s_Replay);
        Assert.Equal(ReplayReadError.NONE, ReplayFile.TryRead(file, "1.2.3", out Replay? read, out _));
        // Record equality compares the input lists by reference, so they are blanked on both sides
        // here and compared item by item on the next line.
        Assert.Equal(s_Replay with { inputs = [] }, read! with { inputs = [] });
        Assert.Equal(s_Replay.inputs, read.inputs);

        // Five minutes of a busy player: a move every half second.
        var busy = s_Replay with { inputs = Enumerable.Range(0, 600).Select(i => new RunInputEvent(i * 30, (RunInput)(1 + (i % 4)), true)).ToArray() };
        // 4096 bytes for 600 inputs leaves under 7 bytes for each, header included.
        Assert.InRange(ReplayFile.Write(busy).Length, 1, 4 * 1024);
    }

    /// <summary>
    /// The offsets follow the file's layout, so a change of format has to be carried over to these
    /// rows. Missing bytes count as CUT, while surplus or altered ones count as DAMAGED.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, ReplayReadError> Faults => new()
    {
        { "empty", static _ => [], ReplayReadError.NOT_A_REPLAY },
        { "another file", static _ => "PNG and so on"u8.ToArray(), ReplayReadError.NOT_A_REPLAY },
        { "cut in the header", static f => f[..6], ReplayReadError.CUT },
        { "cut in the body", static f => f[..(f.Length / 2)], ReplayReadError.CUT },
        { "cut in the check", static f => f[..^3], ReplayReadError.CUT },
        { "bytes after the end", static f => [.. f, 0], ReplayReadError.DAMAGED },
        { "a changed score", static f => Flip(f, f.Length - 16 - 20), ReplayReadError.DAMAGED },
        { "a changed check", static f => Flip(f, f.Length - 1), ReplayReadError.DAMAGED },
        { "a nonsense length", static f => Set(f, 8, 0xFF), ReplayReadError.DAMAGED },
        { "another format", static f => Set(f, 4, 9), ReplayReadError.OTHER_VERSION },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_cut_or_foreign_file_is_refused_with_its_reason(string fault, Func<byte[], byte[]> spoil, ReplayReadError expected)
    {
        byte[] file = spoil(ReplayFile.Write(s_Replay));
        ReplayReadError error = ReplayFile.TryRead(file, "1.2.3", out Replay? replay, out string message);
        // Assert.True is used so that a failure shows the fault's name and the reader's own
        // message.
        Assert.True(expected == error, $"{fault}: {error} ({message})");
        Assert.Null(replay);
        Assert.NotEmpty(message);
    }

    [Fact]
    public void A_replay_of_another_game_version_names_both_versions()
    {
        ReplayReadError error = ReplayFile.TryRead(ReplayFile.Write(s_Replay), "2.0.0", out _, out string message);
        Assert.Equal(ReplayReadError.OTHER_VERSION, error);
        Assert.Contains("1.2.3", message);
        Assert.Contains("2.0.0", message);
    }

    [Fact]
    public void A_well_sealed_file_with_nonsense_inside_is_damaged_not_believed()
    {
        // Write seals these itself, so the refusal has to come from the values. For instance, an
        // input at step 50,000 lies beyond the sample's 40,000 steps.
        var hostile = new[]
        {
            s_Replay with { outcome = s_Replay.outcome with { steps = int.MaxValue } },
            s_Replay with { inputs = [new RunInputEvent(Replay.k_MaxSteps + 5, RunInput.JUMP)] },
            s_Replay with { inputs = [new RunInputEvent(50_000, RunInput.JUMP)] },
            s_Replay with { consumable = 1_000_000 },
            s_Replay with { outcome = s_Replay.outcome with { distance = float.NaN } },
        };
        foreach (Replay replay in hostile)
            Assert.Equal(ReplayReadError.DAMAGED, ReplayFile.TryRead(ReplayFile.Write(replay), null, out _, out _));
    }

    /// <summary>
    /// XOR with a non-zero mask changes the byte whatever it held. The array is altered in place
    /// and returned so that it fits the table's lambdas.
    /// </summary>
    private static byte[] Flip(byte[] file, int at)
    {
        file[at] ^= 0x5A;
        return file;
    }

    /// <summary>
    /// For faults that need a particular value; if the byte already held it, the file would stay
    /// intact.
    /// </summary>
    private static byte[] Set(byte[] file, int at, byte value)
    {
        file[at] = value;
        return file;
    }
}
