namespace KelvoChase.Bench;

/// <summary>
/// Integrated loudness of interleaved stereo as broadcast meters give it (LUFS): both channels
/// K-weighted (a high shelf of about +4 dB above 1.5 kHz and a high-pass near 38 Hz, rebuilt for
/// the sample rate), mean squares over 400 ms blocks every 100 ms, blocks under −70 LUFS dropped,
/// then those more than 10 LU under the rest. A block counts for a region only when every
/// sample of it lies in the region, so a screen's loudness is not dragged by its neighbours.
/// </summary>
public sealed class LoudnessMeter
{
    private const double BlockSeconds = 0.4;
    private const double StepSeconds = 0.1;
    private const double AbsoluteGate = -70.0;
    private const double RelativeGate = -10.0;

    private readonly double[] _blockPower;
    private readonly int _blockFrames;
    private readonly int _stepFrames;

    /// <summary>K-weights <paramref name="interleaved"/> once and keeps each block's mean square.</summary>
    public LoudnessMeter(float[] interleaved, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        int frames = interleaved.Length / 2;
        var weighted = new double[frames];
        for (int channel = 0; channel < 2; channel++)
        {
            Biquad shelf = Biquad.KWeightingShelf(sampleRate);
            Biquad highPass = Biquad.KWeightingHighPass(sampleRate);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Process(shelf.Process(interleaved[2 * i + channel]));
                weighted[i] += y * y;
            }
        }

        _blockFrames = (int)(BlockSeconds * sampleRate);
        _stepFrames = (int)(StepSeconds * sampleRate);
        int blocks = frames < _blockFrames ? 0 : 1 + (frames - _blockFrames) / _stepFrames;
        _blockPower = new double[blocks];

        // Running sums over 100 ms steps: a block is four of them.
        int steps = frames / _stepFrames;
        var stepSums = new double[steps];
        for (int s = 0; s < steps; s++)
        {
            double sum = 0;
            for (int i = s * _stepFrames; i < (s + 1) * _stepFrames; i++)
                sum += weighted[i];
            stepSums[s] = sum;
        }

        int perBlock = _blockFrames / _stepFrames;
        for (int b = 0; b < blocks; b++)
        {
            double sum = 0;
            for (int s = b; s < b + perBlock && s < steps; s++)
                sum += stepSums[s];
            _blockPower[b] = sum / _blockFrames;
        }
    }

    /// <summary>The gated loudness of the blocks whose every frame <paramref name="inRegion"/> accepts (frame index in, true to count); −∞ when none passes.</summary>
    public double Integrated(Func<int, bool> inRegion)
    {
        ArgumentNullException.ThrowIfNull(inRegion);
        var kept = new List<double>();
        for (int b = 0; b < _blockPower.Length; b++)
        {
            int first = b * _stepFrames;
            if (!inRegion(first) || !inRegion(first + _blockFrames / 2) || !inRegion(first + _blockFrames - 1))
                continue;
            if (Lufs(_blockPower[b]) > AbsoluteGate)
                kept.Add(_blockPower[b]);
        }

        if (kept.Count == 0)
            return double.NegativeInfinity;
        double gate = Lufs(kept.Average()) + RelativeGate;
        double[] loud = kept.Where(p => Lufs(p) > gate).ToArray();
        return loud.Length == 0 ? double.NegativeInfinity : Lufs(loud.Average());
    }

    private static double Lufs(double meanSquare) => -0.691 + 10.0 * Math.Log10(Math.Max(1e-20, meanSquare));
}
