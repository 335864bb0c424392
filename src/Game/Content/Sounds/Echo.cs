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
        var input = new double[frames];
        for (int i = 0; i < frames; i++)
            input[i] = 0.5 * (send.Sample(i, 0) + send.Sample(i, 1));

        double damp = 1.0 - Math.Exp(-2.0 * Math.PI * dampingHz / rate);
        double lowLeft = 0, lowRight = 0;
        int laps = into.Loops ? 2 : 1;
        int at = 0;
        int fromLeft = size - left;
        int fromRight = size - right;
        for (int lap = 0; lap < laps; lap++)
        {
            bool write = lap == laps - 1;
            for (int i = 0; i < frames; i++)
            {
                lowLeft += (lineLeft[fromLeft] - lowLeft) * damp;
                lowRight += (lineRight[fromRight] - lowRight) * damp;

                // The left line is fed by the sound and the right's repeats; the right by the left's.
                lineLeft[at] = input[i] + feedback * lowRight;
                lineRight[at] = 0.35 * input[i] + feedback * lowLeft;
                if (++at == size)
                    at = 0;
                if (++fromLeft == size)
                    fromLeft = 0;
                if (++fromRight == size)
                    fromRight = 0;
                if (write)
                    into.AddStereo(i, level * lowLeft, level * lowRight);
            }
        }
    }
}
