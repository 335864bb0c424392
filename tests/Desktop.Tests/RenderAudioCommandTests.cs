/*
 * Runs the render-audio command inside the test process by calling Program.Main, then judges it by
 * its exit code and the files it leaves. Output goes to the folder of a TestSession, which is
 * disposed after each case.
 */
using KelvoChase.Tests.Shared;

namespace KelvoChase.Desktop.Tests;

public sealed class RenderAudioCommandTests : IDisposable
{
    private readonly TestSession m_Session = new(start: false);

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void The_command_writes_a_stereo_wav_of_the_seconds_asked_with_its_log_and_leaves_no_folder_behind()
    {
        string wav = Path.Combine(m_Session.Folder, "mix.wav");
        // Listed beforehand so that folders left by other runs do not count against this one.
        string[] before = Directory.GetDirectories(Path.GetTempPath(), "kelvo-render-*");

        int code = Program.Main(new[] { "render-audio", wav, "--seconds", "2", "--seed", "7" });

        Assert.Equal(0, code);
        byte[] bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));     // channels
        Assert.Equal(44100, BitConverter.ToInt32(bytes, 24)); // sample rate
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));    // bits a sample
        int dataBytes = BitConverter.ToInt32(bytes, 40);
        // A stereo frame of 16-bit samples is 4 bytes, so two seconds are 88200 frames. The length
        // may differ by 2048 frames either way.
        Assert.InRange(dataBytes / 4, 2 * 44100 - 2048, 2 * 44100 + 2048);
        Assert.True(File.Exists(wav + ".log") || File.Exists(Path.ChangeExtension(wav, ".log")), "the per-second log is written beside the file");
        Assert.Equal(before, Directory.GetDirectories(Path.GetTempPath(), "kelvo-render-*"));
    }

    [Theory]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "lots")]
    [InlineData("--seed", "1.5")]
    public void A_bad_value_is_refused_with_exit_code_2(string option, string value)
    {
        string wav = Path.Combine(m_Session.Folder, "bad.wav");
        // The seed case also passes a valid length, so the seed is the only value that can cause
        // the refusal.
        string[] args = option == "--seconds"
            ? new[] { "render-audio", wav, option, value }
            : new[] { "render-audio", wav, "--seconds", "1", option, value };

        Assert.Equal(2, Program.Main(args));
        Assert.False(File.Exists(wav));
    }
}
