/*
 * Exercises the static Log: writing to a file or console that fails, keeping earlier files as
 * numbered generations, continuing a long session in a new file, and trimming error messages. File
 * tests open the log in a temporary folder and close it before reading; failure tests use
 * FillingWriter, which can be made to throw. Because Log and Console.Error are shared by the whole
 * process, the class joins the ProcessWide collection, compares counters by difference and puts
 * back what it changes.
 */
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Tests;

[Collection(ProcessWide.Name)]
public sealed class LogTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, so a log file left open, even by a failed assertion, does
    /// not carry over into the next one.
    /// </summary>
    public void Dispose() => Log.CloseFile();

    [Fact]
    public void A_log_file_on_a_full_disk_loses_lines_without_failing_the_caller_and_marks_the_gap_when_it_recovers()
    {
        var disk = new FillingWriter();
        Log.OpenFile(disk);
        // The counter is never assumed to be zero, since other tests may have added to it.
        long droppedBefore = Log.DroppedWrites;

        Log.Info("before");
        disk.Full = true;
        Log.Error("lost one");
        Log.Warning("lost two");
        Assert.Equal(droppedBefore + 2, Log.DroppedWrites);
        disk.Full = false;
        // The first write that succeeds again brings the notice of the gap with it, ahead of its
        // own line.
        Log.Info("after");

        // One line before, one notice for the two lost, one after: 3.
        Assert.Equal(3, disk.Lines.Count);
        Assert.EndsWith("info  before", disk.Lines[0], StringComparison.Ordinal);
        Assert.Equal("2 log lines were dropped here: the log file could not be written.", disk.Lines[1]);
        Assert.EndsWith("info  after", disk.Lines[2], StringComparison.Ordinal);
        Assert.True(Log.Contains(LogLevel.Error, "lost one"), "the history keeps what the file lost");
    }

    [Fact]
    public void Each_start_keeps_the_earlier_sessions_logs_a_few_generations_back()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "game.log");
        for (int session = 1; session <= 5; session++)
        {
            Log.OpenFile(path);
            Log.Info($"session {session}");
            Log.CloseFile();
        }

        // Each opening moves the older files back by one and keeps three. After five sessions
        // game.log holds session 5, ".1" session 4, ".2" session 3 and ".3" session 2; session 1
        // is gone.
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2", "game.log.3" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        for (int back = 0; back <= 3; back++)
            Assert.EndsWith($"session {5 - back}", File.ReadAllText(back == 0 ? path : $"{path}.{back}").TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_that_outgrows_its_file_goes_on_in_a_new_one_and_the_logs_stay_bounded()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "game.log");
        Log.OpenFile(path);
        string line = new('x', 1000);
        // At least 20 million characters, more than four files of 4 MiB can hold, so the oldest
        // part of the session must be dropped.
        for (int i = 0; i < 20_000; i++)
            Log.Info(line);
        Log.Info("the last line");
        Log.CloseFile();

        string[] files = Directory.GetFiles(folder.Path);
        Assert.Equal(4, files.Length);
        // The 2048 bytes above 4 MiB leave room for more than one of these lines of about 1,000
        // characters.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 0, 4L * 1024 * 1024 + 2048));
        string current = File.ReadAllText(path);
        Assert.StartsWith("This session's log continues here from " + path + ".1", current, StringComparison.Ordinal);
        Assert.EndsWith("the last line", current.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_heading_is_the_first_line_of_the_file_and_of_each_file_a_long_session_goes_on_in()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "game.log");
        Log.OpenFile(path, "Program 2.3.4 on test-x64");
        Log.Info("first");
        string line = new('x', 1000);
        // About 4.3 million characters pass the 4 MiB mark (4,194,304 bytes) once and not twice,
        // so ".1" is still the file the session began in.
        for (int i = 0; i < 4300; i++)
            Log.Info(line);
        Log.Info("the last line");
        Log.CloseFile();
        // A later file opened without one starts with its own first line.
        string other = Path.Combine(folder.Path, "other.log");
        Log.OpenFile(other);
        Log.Info("no heading here");
        Log.CloseFile();

        string[] earlier = File.ReadAllLines(path + ".1");
        string[] current = File.ReadAllLines(path);
        Assert.Equal("Program 2.3.4 on test-x64", earlier[0]);
        Assert.EndsWith("info  first", earlier[1], StringComparison.Ordinal);
        Assert.Equal("Program 2.3.4 on test-x64", current[0]);
        Assert.StartsWith("This session's log continues here from ", current[1], StringComparison.Ordinal);
        // Exactly one line, so the heading given to the earlier OpenFile is not remembered for
        // this one.
        Assert.EndsWith("no heading here", Assert.Single(File.ReadAllLines(other)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_console_that_cannot_be_written_is_counted_and_dropped_too()
    {
        // Both settings belong to the process, so they are saved here and restored in the finally
        // block even when the assertion fails.
        TextWriter console = Console.Error;
        bool echo = Log.EchoToConsole;
        var disk = new FillingWriter { Full = true };
        try
        {
            Console.SetError(disk);
            Log.EchoToConsole = true;
            long droppedBefore = Log.DroppedWrites;

            Log.Error("nowhere to go");

            Assert.Equal(droppedBefore + 1, Log.DroppedWrites);
        }
        finally
        {
            Log.EchoToConsole = echo;
            Console.SetError(console);
        }
    }

    /// <summary>
    /// The first two cases lose the closing full stop, with or without a space after it; the third
    /// has none and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("No space left on device.", "No space left on device")]
    [InlineData("Access denied. ", "Access denied")]
    [InlineData("Broken pipe : '/tmp/x'", "Broken pipe : '/tmp/x'")]
    public void A_reason_drops_the_closing_full_stop_so_the_sentence_after_it_reads_once(string message, string reason)
    {
        Assert.Equal(reason, Log.Reason(new IOException(message)));
    }

    /// <summary>A log file that refuses every line while its disk is full, as the kernel does.</summary>
    private sealed class FillingWriter : TextWriter
    {
        public bool Full { get; set; }

        public List<string> Lines { get; } = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Throws before adding, so a refused line never appears in Lines and the test can tell
        /// lost lines from written ones.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (Full)
                throw new IOException("No space left on device : '/data/kelvo-chase.log'");
            Lines.Add(value ?? string.Empty);
        }
    }
}
