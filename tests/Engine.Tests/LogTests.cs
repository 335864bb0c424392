using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Engine.Tests;

public sealed class LogTests : EngineTest, IDisposable
{
    public void Dispose() => Log.CloseFile();

    [Fact]
    public void A_log_file_on_a_full_disk_loses_lines_without_failing_the_caller_and_marks_the_gap_when_it_recovers()
    {
        var disk = new FillingWriter();
        Log.OpenFile(disk);
        long droppedBefore = Log.DroppedWrites;

        Log.Info("before");
        disk.Full = true;
        Log.Error("lost one");
        Log.Warning("lost two");
        Assert.Equal(droppedBefore + 2, Log.DroppedWrites);
        disk.Full = false;
        Log.Info("after");

        Assert.Equal(3, disk.Lines.Count);
        Assert.EndsWith("info  before", disk.Lines[0], StringComparison.Ordinal);
        Assert.Equal("2 log lines were dropped here: the log file could not be written.", disk.Lines[1]);
        Assert.EndsWith("info  after", disk.Lines[2], StringComparison.Ordinal);
        Assert.True(Log.Contains(LogLevel.Error, "lost one"), "the history keeps what the file lost");
    }

    [Fact]
    public void A_console_that_cannot_be_written_is_counted_and_dropped_too()
    {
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

        public override void WriteLine(string? value)
        {
            if (Full)
                throw new IOException("No space left on device : '/data/kelvo-chase.log'");
            Lines.Add(value ?? string.Empty);
        }
    }
}
