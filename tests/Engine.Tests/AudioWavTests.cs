/*
 * Runs the WAV writer two ways: a whole second recorded through a headless host to a file, and a
 * single sample written to a memory stream. Both read the resulting bytes back at fixed offsets of
 * the 44-byte header and the data behind it. The constructor starts an engine for each test, and
 * Dispose removes the temporary folder if the recording made one.
 */
using System.Buffers.Binary;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Engine.Tests;

public sealed class AudioWavTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "kelvo-wav-" + Guid.NewGuid().ToString("N"));

    public AudioWavTests()
    {
        KelvoChase.Engine.Hosting.EngineInstance.Start();
        Log.EchoToConsole = false;
    }

    public void Dispose()
    {
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void A_headless_recording_is_a_16_bit_stereo_wav_of_the_requested_length()
    {
        AudioSourceTests.MakeSource(AudioSynth.Constant("tone", 0.5f, 0.5f)).Play();
        string path = Path.Combine(m_Folder, "out", "run.wav");

        WavWriter.RecordHeadless(new HeadlessHost(1f / 60f), 1f, path);

        byte[] file = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        // One second at 44100 frames, 2 channels and 2 bytes a sample gives 176400 bytes.
        Assert.Equal(44100 * 2 * 2, dataBytes);
        Assert.Equal(file.Length - 44, dataBytes);
        // The RIFF size leaves out its own first 8 bytes, so it is the 44-byte header less 8, plus
        // the data.
        Assert.Equal(36 + dataBytes, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));

        // The tone is heard for the first half second (after the first frame) and is gone at the end.
        short early = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + 4 * 11025));
        // A stereo frame is 4 bytes, so this is the left sample of the last frame; the early one
        // lies 11025 frames in, at a quarter second.
        short late = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(file.Length - 4));
        // 0.5 * 32767 is 16383.5, and the range leaves room for rounding either way.
        Assert.InRange(early, (short)16383, (short)16385);
        Assert.Equal(0, late);
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 2 is clamped to 1
    /// first, NaN becomes silence, and 0.5 (16383.5) must round up to 16384 rather than be cut off.
    /// </summary>
    [Theory]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2f, 32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]
    public void Samples_are_clamped_and_scaled_to_16_bits(float sample, short expected)
    {
        using var stream = new MemoryStream();

        WavWriter.Write(stream, new[] { sample }, channels: 1);

        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(stream.ToArray().AsSpan(44)));
    }
}
