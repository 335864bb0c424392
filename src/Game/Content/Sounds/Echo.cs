namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// A stereo echo: what is sent arrives again after one delay on the left and another on the
/// right, each repeat darker (a one-pole low-pass) and crossing to the other side (ping-pong).
/// Short delays with some feedback make a small room around a dry sound; a delay of a note's
/// length makes the arpeggio bounce between the speakers. On a looping buffer the echoes run
/// round the seam: the first lap only fills the delay lines, the second is written.
/// </summary>
internal static class Echo
{
    public static void Apply(SynthBuffer send, SynthBuffer into, double leftSeconds, double rightSeconds, double feedback, double level, double dampingHz)
    {
        int rate = into.SampleRate;
        int left = Math.Max(1, (int)(leftSeconds * rate));
        int right = Math.Max(1, (int)(rightSeconds * rate));
        int frames = into.Length;
        int size = Math.Max(left, right) + 1;
        var lineLeft = new double[size];
        var lineRight = new double[size];
        double damp = 1.0 - Math.Exp(-2.0 * Math.PI * dampingHz / rate);
        double lowLeft = 0, lowRight = 0;
        int laps = into.Loops ? 2 : 1;
        int at = 0;
        for (int lap = 0; lap < laps; lap++)
        {
            for (int i = 0; i < frames; i++)
            {
                double input = 0.5 * (send.Sample(i, 0) + send.Sample(i, 1));
                double outLeft = lineLeft[(at - left + size * 2) % size];
                double outRight = lineRight[(at - right + size * 2) % size];
                lowLeft += (outLeft - lowLeft) * damp;
                lowRight += (outRight - lowRight) * damp;

                // The left line is fed by the sound and the right's repeats; the right by the left's.
                lineLeft[at] = input + feedback * lowRight;
                lineRight[at] = 0.35 * input + feedback * lowLeft;
                at = (at + 1) % size;
                if (lap == laps - 1)
                    into.AddStereo(i, level * lowLeft, level * lowRight);
            }
        }
    }
}
