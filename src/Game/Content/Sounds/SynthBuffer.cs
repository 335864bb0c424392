using KelvoChase.Engine.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// A mono sample buffer that sounds are mixed into. A looping buffer wraps whatever runs past
/// its end round to its start, so a note's tail rings on into the next pass of the loop and the
/// seam cannot click.
/// </summary>
internal sealed class SynthBuffer
{
    public SynthBuffer(double seconds, int sampleRate, bool loops)
    {
        SampleRate = sampleRate;
        Loops = loops;
        Data = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    public float[] Data { get; }

    public int SampleRate { get; }

    public bool Loops { get; }

    public int Length => Data.Length;

    public double Seconds => Data.Length / (double)SampleRate;

    public void Add(int index, double value)
    {
        if (Loops)
        {
            index %= Data.Length;
            if (index < 0)
                index += Data.Length;
        }
        else if ((uint)index >= (uint)Data.Length)
        {
            return;
        }

        Data[index] += (float)value;
    }

    public void Mix(SynthBuffer other, double gain)
    {
        int n = Math.Min(Data.Length, other.Data.Length);
        for (int i = 0; i < n; i++)
            Data[i] += (float)(other.Data[i] * gain);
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

    /// <summary>Gentle saturation: loud moments round off instead of clipping.</summary>
    public void Saturate(double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < Data.Length; i++)
            Data[i] = (float)(Math.Tanh(Data[i] * drive) / norm);
    }

    /// <summary>
    /// Finishes the sound: no DC, peak at <paramref name="peak"/>, and (for one-shots) short fades
    /// at both ends so it starts and stops without a click. A loop keeps its ends as they are,
    /// since they already meet.
    /// </summary>
    public AudioClip ToClip(string name, double peak, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        RemoveDc();
        if (!Loops)
            Fade(fadeIn, fadeOut);
        float current = Peak();
        if (current > 0f)
            Scale(peak / current);
        return new AudioClip(name, Data, 1, SampleRate);
    }

    internal void RemoveDc()
    {
        if (Loops)
        {
            // Shifting a loop by its mean keeps the seam continuous.
            double mean = 0;
            foreach (float s in Data)
                mean += s;
            mean /= Data.Length;
            for (int i = 0; i < Data.Length; i++)
                Data[i] = (float)(Data[i] - mean);
            return;
        }

        // A one-shot gets a gentle high-pass at 10 Hz, so its start stays where it was.
        double r = 1.0 - 2.0 * Math.PI * 10.0 / SampleRate;
        double x1 = 0, y1 = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            double x = Data[i];
            double y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            Data[i] = (float)y;
        }
    }

    private void Fade(double fadeIn, double fadeOut)
    {
        int inLength = Math.Min(Data.Length, (int)(fadeIn * SampleRate));
        for (int i = 0; i < inLength; i++)
            Data[i] *= (float)(i / (double)inLength);
        int outLength = Math.Min(Data.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < outLength; i++)
        {
            double t = i / (double)outLength;
            Data[Data.Length - 1 - i] *= (float)(t * t);
        }
    }
}
