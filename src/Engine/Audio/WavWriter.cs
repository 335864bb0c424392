/*
 * Encodes interleaved float samples as a 44-byte WAV header followed by 16-bit little-endian data.
 * The path overload makes the folder and file, then hands over to the stream overload, which does
 * the encoding and leaves the stream open for its caller. RecordHeadless alternates host steps
 * with mixer renders to fill one buffer, then saves it through the path overload.
 */
using System.Buffers.Binary;
using KelvoChase.Engine.Hosting;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// Writes float PCM as 16-bit PCM WAV, so the game's sound can be listened to and measured
/// offline (sox, any player).
/// </summary>
public static class WavWriter
{
    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels = 2, int sampleRate = AudioMixer.SampleRate)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using FileStream stream = File.Create(path);
        Write(stream, interleaved, channels, sampleRate);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels = 2, int sampleRate = AudioMixer.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Unsupported channel count.");
        int dataBytes = interleaved.Length * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own eight leading bytes, hence 36 of the 44: 1000 stereo
        // frames give 4000 data bytes and 4036 here.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // The length must stay even: samples take two bytes, so the chunk fills exactly before it
        // is flushed.
        byte[] chunk = new byte[8192];
        int used = 0;
        foreach (float sample in interleaved)
        {
            // Clamp lets NaN through, so it becomes silence first.
            float clamped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(used), (short)MathF.Round(clamped * 32767f));
            used += 2;
            if (used == chunk.Length)
            {
                stream.Write(chunk, 0, used);
                used = 0;
            }
        }

        stream.Write(chunk, 0, used);
    }

    /// <summary>
    /// Steps <paramref name="host"/> for <paramref name="seconds"/> and renders the mixer after each
    /// frame for exactly that frame's length, then writes the result: what a player would have heard.
    /// Returns the rendered stereo samples.
    /// </summary>
    public static float[] RecordHeadless(HeadlessHost host, float seconds, string path, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        mixer ??= AudioMixer.Main;
        int total = Math.Max(0, (int)Math.Round(seconds * (double)AudioMixer.SampleRate));
        float[] buffer = new float[total * 2];
        int written = 0;
        double owed = 0;
        while (written < total)
        {
            host.Step();
            // The fraction of a sample left after truncation carries over, so rounding never
            // drifts: frames worth 735.5 samples render 735, then 736.
            owed += Timing.Time.UnscaledDeltaTime * (double)AudioMixer.SampleRate;
            int frames = Math.Min((int)owed, total - written);
            owed -= frames;
            // A step that adds no time would keep this loop from ending. After the break the file
            // holds only the rendered frames, while the returned buffer keeps its full length with
            // zeros at the end.
            if (Timing.Time.UnscaledDeltaTime <= 0f)
                break;
            mixer.Render(buffer.AsSpan(written * 2, frames * 2));
            written += frames;
        }

        Write(path, buffer.AsSpan(0, written * 2), 2, AudioMixer.SampleRate);
        return buffer;
    }
}
