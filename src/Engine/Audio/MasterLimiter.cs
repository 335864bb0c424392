namespace KelvoChase.Engine.Audio;

/// <summary>
/// The master bus's limiter, on the audio thread. Two stages, linked across both channels so the
/// image does not shift. A fast compressor brings peaks above the knee back toward it (attack
/// 1 ms, release 120 ms). Then a true-peak brickwall: it looks <see cref="DelayFrames"/> frames
/// ahead, estimates the signal between samples by 4× interpolation (what a converter will make of
/// them), and lowers the gain smoothly over the look-ahead so that neither a sample nor what lies
/// between two reaches the ceiling; it lets go over 50 ms. Quiet material passes untouched, bit
/// for bit, only later by the look-ahead.
/// </summary>
internal sealed class MasterLimiter
{
    /// <summary>Taps of each interpolating phase; half of them lie ahead of the point.</summary>
    private const int Taps = 12;
    private const int Ahead = Taps / 2;

    /// <summary>Frames over which the brickwall turns down before a peak.</summary>
    private const int Window = 16;

    public const int DelayFrames = Ahead + Window - 1;

    private const int History = 64;
    private const int Mask = History - 1;

    private const float AttackSeconds = 0.001f;
    private const float ReleaseSeconds = 0.12f;
    private const float BrickwallReleaseSeconds = 0.05f;

    /// <summary>The brickwall aims this far under the ceiling: room for what its short interpolator misses.</summary>
    private const float TargetMargin = 0.97f;

    private static readonly float[][] s_phases = BuildPhases();

    /// <summary>The most any phase can make of samples within ±1: what lies between samples is never more than this times the largest near them.</summary>
    private static readonly float s_tapSum = s_phases.Max(p => p.Sum(Math.Abs));

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _target;
    private readonly float _attack;
    private readonly float _release;
    private readonly float _brickwallRelease;
    private readonly float[] _left = new float[History];
    private readonly float[] _right = new float[History];
    private readonly float[] _pairs = new float[History];
    private readonly float[] _held = new float[History];
    private float _gain = 1f;
    private float _wall = 1f;
    private float _lastRequired = 1f;
    private long _frame;

    public MasterLimiter(float knee, float ceiling, int sampleRate)
    {
        _knee = knee;
        _ceiling = ceiling;
        _target = ceiling * TargetMargin;
        _attack = 1f - MathF.Exp(-1f / (AttackSeconds * sampleRate));
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _brickwallRelease = 1f - MathF.Exp(-1f / (BrickwallReleaseSeconds * sampleRate));
        Reset();
    }

    /// <summary>The gain the limiter applies now (1 when idle); for tests.</summary>
    public float Gain => _gain * _wall;

    public void Process(Span<float> interleavedStereo)
    {
        for (int i = 0; i + 1 < interleavedStereo.Length; i += 2)
        {
            float left = interleavedStereo[i];
            float right = interleavedStereo[i + 1];
            float peak = Math.Max(Math.Abs(left), Math.Abs(right));
            if (float.IsNaN(peak) || float.IsInfinity(peak))
            {
                // A broken voice must not poison the bus: the frame is dropped, the state kept.
                left = 0f;
                right = 0f;
                peak = 0f;
            }

            float wanted = peak > _knee ? _knee / peak : 1f;
            _gain += (wanted - _gain) * (wanted < _gain ? _attack : _release);
            if (_gain < 0.99999f || peak > _knee)
            {
                left *= _gain;
                right *= _gain;
            }
            else
            {
                _gain = 1f;
            }

            long n = _frame++;
            _left[n & Mask] = left;
            _right[n & Mask] = right;

            // The stretch from Ahead frames ago to the frame after it, as the converter will draw it.
            float required = Required(n - Ahead);
            _pairs[(n - Ahead) & Mask] = Math.Min(required, _lastRequired);
            _lastRequired = required;

            long heldAt = n - Ahead - Window + 1;
            float held = 1f;
            for (int k = 0; k < Window; k++)
                held = Math.Min(held, _pairs[(heldAt + k) & Mask]);
            _held[heldAt & Mask] = held;

            // A moving average of the held gains reaches each one's floor by the time its peak goes out.
            float sum = 0f;
            for (int k = 0; k < Window; k++)
                sum += _held[(heldAt - k) & Mask];
            float smooth = sum / Window;
            _wall = Math.Min(smooth, _wall + (1f - _wall) * _brickwallRelease);
            if (_wall > 0.99999f && smooth >= 1f)
                _wall = 1f;

            long outAt = n - DelayFrames;
            float outLeft = _left[outAt & Mask];
            float outRight = _right[outAt & Mask];
            if (_wall < 1f)
            {
                // The clamp only mends the last bit of float rounding: the gain already brought the peak under the ceiling.
                outLeft = Math.Clamp(outLeft * _wall, -_ceiling, _ceiling);
                outRight = Math.Clamp(outRight * _wall, -_ceiling, _ceiling);
            }

            interleavedStereo[i] = outLeft;
            interleavedStereo[i + 1] = outRight;
        }
    }

    public void Reset()
    {
        _gain = 1f;
        _wall = 1f;
        _lastRequired = 1f;
        _frame = History;
        Array.Clear(_left);
        Array.Clear(_right);
        Array.Fill(_pairs, 1f);
        Array.Fill(_held, 1f);
    }

    /// <summary>The gain the stretch from frame <paramref name="m"/> to the next needs to stay under the target.</summary>
    private float Required(long m)
    {
        float near = 0f;
        for (int k = 0; k < Taps; k++)
        {
            long at = (m - (Ahead - 1) + k) & Mask;
            near = Math.Max(near, Math.Max(Math.Abs(_left[at]), Math.Abs(_right[at])));
        }

        // Nothing between two samples can reach the target from samples this low around them.
        if (near * s_tapSum < _target)
            return 1f;
        float peak = Math.Max(Math.Max(Math.Abs(_left[m & Mask]), Math.Abs(_right[m & Mask])), Math.Max(Math.Abs(_left[(m + 1) & Mask]), Math.Abs(_right[(m + 1) & Mask])));
        for (int p = 1; p < s_phases.Length; p++)
        {
            float[] taps = s_phases[p];
            float l = 0f;
            float r = 0f;
            for (int k = 0; k < Taps; k++)
            {
                long at = (m - (Ahead - 1) + k) & Mask;
                l += taps[k] * _left[at];
                r += taps[k] * _right[at];
            }

            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        }

        return peak > _target ? _target / peak : 1f;
    }

    /// <summary>A windowed sinc for each quarter between two samples, its taps summing to one.</summary>
    private static float[][] BuildPhases()
    {
        var phases = new float[4][];
        for (int p = 0; p < 4; p++)
        {
            phases[p] = new float[Taps];
            double fraction = p / 4.0;
            double total = 0;
            var taps = new double[Taps];
            for (int k = 0; k < Taps; k++)
            {
                double x = k - (Ahead - 1) - fraction;
                double sinc = Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double w = (x + Ahead) / Taps;
                double window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * w) + 0.08 * Math.Cos(4 * Math.PI * w);
                taps[k] = sinc * window;
                total += taps[k];
            }

            for (int k = 0; k < Taps; k++)
                phases[p][k] = (float)(taps[k] / total);
        }

        return phases;
    }
}
