using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// A sample buffer that sounds are mixed into, mono or stereo (interleaved). A looping buffer
/// wraps whatever runs past its end round to its start, so a note's tail rings on into the next
/// pass of the loop and the seam cannot click. A stereo buffer places what is added at its
/// current <see cref="Pan"/>, with an equal-power law that leaves the centre at full level in both.
/// </summary>
internal sealed class SynthBuffer
{
    private double m_PanLeft = 1.0;
    private double m_PanRight = 1.0;
    private double m_Pan;

    public SynthBuffer(double seconds, int sampleRate, bool loops, int channels = 1)
    {
        SampleRate = sampleRate;
        Loops = loops;
        Channels = channels == 2 ? 2 : 1;
        Data = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate)) * Channels];
    }

    public float[] Data { get; }

    public int SampleRate { get; }

    public bool Loops { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Length => Data.Length / Channels;

    public double Seconds => Length / (double)SampleRate;

    /// <summary>Where <see cref="Add"/> places a stereo buffer's sound, −1 (left) to +1 (right).</summary>
    public double Pan
    {
        get => m_Pan;
        set
        {
            m_Pan = Math.Clamp(value, -1.0, 1.0);
            double angle = (m_Pan + 1.0) * Math.PI * 0.25;
            m_PanLeft = m_Pan == 0 ? 1.0 : Math.Sqrt(2.0) * Math.Cos(angle);
            m_PanRight = m_Pan == 0 ? 1.0 : Math.Sqrt(2.0) * Math.Sin(angle);
        }
    }

    public void Add(int index, double value)
    {
        if (!Wrap(ref index))
            return;
        if (Channels == 1)
        {
            Data[index] += (float)value;
            return;
        }

        Data[2 * index] += (float)(value * m_PanLeft);
        Data[2 * index + 1] += (float)(value * m_PanRight);
    }

    /// <summary>Adds to each channel of a stereo buffer on its own (to the one channel of a mono one, their mean).</summary>
    public void AddStereo(int index, double left, double right)
    {
        if (!Wrap(ref index))
            return;
        if (Channels == 1)
        {
            Data[index] += (float)(0.5 * (left + right));
            return;
        }

        Data[2 * index] += (float)left;
        Data[2 * index + 1] += (float)right;
    }

    /// <summary>The sample at <paramref name="index"/> of <paramref name="channel"/> (a mono buffer has only channel 0), wrapped as <see cref="Add"/> wraps.</summary>
    public float Sample(int index, int channel)
    {
        if (!Wrap(ref index))
            return 0f;
        return Data[index * Channels + Math.Min(channel, Channels - 1)];
    }

    public void Mix(SynthBuffer other, double gain)
    {
        int frames = Math.Min(Length, other.Length);
        for (int i = 0; i < frames; i++)
        {
            if (Channels == other.Channels)
            {
                for (int c = 0; c < Channels; c++)
                    Data[i * Channels + c] += (float)(other.Data[i * Channels + c] * gain);
            }
            else if (Channels == 2)
            {
                float v = (float)(other.Data[i] * gain);
                Data[2 * i] += v;
                Data[2 * i + 1] += v;
            }
            else
            {
                Data[i] += (float)(0.5 * (other.Data[2 * i] + other.Data[2 * i + 1]) * gain);
            }
        }
    }

    public float Peak()
    {
        float peak = 0f;
        foreach (float s in Data)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Data.Length; i++)
            Data[i] = (float)(Data[i] * gain);
    }

    /// <summary>
    /// Gentle saturation: loud moments round off instead of clipping. The curve is a rational
    /// stand-in for the hyperbolic tangent (within 2% of it up to ±3, and held at ±1 beyond), a
    /// tenth of its cost over a long stem.
    /// </summary>
    public void Saturate(double drive)
    {
        double norm = SoftClip(drive);
        for (int i = 0; i < Data.Length; i++)
            Data[i] = (float)(SoftClip(Data[i] * drive) / norm);
    }

    private static double SoftClip(double x)
    {
        if (x >= 3.0)
            return 1.0;
        if (x <= -3.0)
            return -1.0;
        double x2 = x * x;
        return x * (27.0 + x2) / (27.0 + 9.0 * x2);
    }

    /// <summary>
    /// Finishes the sound: no DC, peak at <paramref name="peak"/>, and (for one-shots) short fades
    /// at both ends so it starts and stops without a click. A loop keeps its ends as they are,
    /// since they already meet.
    /// </summary>
    public AudioClip ToClip(string name, double peak, double fadeIn = 0.002, double fadeOut = 0.02, double barSeconds = 0)
    {
        RemoveDc();
        if (!Loops)
            Fade(fadeIn, fadeOut);
        float current = Peak();
        if (current > 0f)
            Scale(peak / current);
        return new AudioClip(name, Data, Channels, SampleRate) { BarSeconds = barSeconds };
    }

    internal void RemoveDc()
    {
        for (int c = 0; c < Channels; c++)
            RemoveDc(c);
    }

    private void RemoveDc(int channel)
    {
        int frames = Length;
        if (Loops)
        {
            // Shifting a loop by its mean keeps the seam continuous.
            double mean = 0;
            for (int i = 0; i < frames; i++)
                mean += Data[i * Channels + channel];
            mean /= frames;
            for (int i = 0; i < frames; i++)
                Data[i * Channels + channel] = (float)(Data[i * Channels + channel] - mean);
            return;
        }

        // A one-shot gets a gentle high-pass at 10 Hz, so its start stays where it was.
        double r = 1.0 - 2.0 * Math.PI * 10.0 / SampleRate;
        double x1 = 0, y1 = 0;
        for (int i = 0; i < frames; i++)
        {
            double x = Data[i * Channels + channel];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            Data[i * Channels + channel] = (float)y;
        }
    }

    private bool Wrap(ref int index)
    {
        int frames = Length;
        if (Loops)
        {
            index %= frames;
            if (index < 0)
                index += frames;
            return true;
        }

        return (uint)index < (uint)frames;
    }

    private void Fade(double fadeIn, double fadeOut)
    {
        int frames = Length;
        int inLength = Math.Min(frames, (int)(fadeIn * SampleRate));
        for (int i = 0; i < inLength; i++)
        {
            for (int c = 0; c < Channels; c++)
                Data[i * Channels + c] *= (float)(i / (double)inLength);
        }

        int outLength = Math.Min(frames, (int)(fadeOut * SampleRate));
        for (int i = 0; i < outLength; i++)
        {
            double t = i / (double)outLength;
            for (int c = 0; c < Channels; c++)
                Data[(frames - 1 - i) * Channels + c] *= (float)(t * t);
        }
    }
}
