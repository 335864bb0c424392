namespace KelvoChase.Engine.Audio;

/// <summary>
/// The audio thread's own playback state of one voice: where it is, what it plays, and the
/// gains it is ramping between. A voice the game stopped keeps these as a fading tail.
/// </summary>
internal struct RenderVoice
{
    public int Generation;
    public bool Sounding;
    public AudioClip? Clip;
    public double Position;
    public double Step;
    public bool Loop;
    public bool Finished;
    public int Group;

    /// <summary>Mixed in this render, and held still once silent (paused).</summary>
    public bool Mixing;
    public bool Hold;

    public float GainLeft;
    public float GainRight;
    public float FromLeft;
    public float FromRight;
    public float TargetLeft;
    public float TargetRight;
    public int RampLeft;
    public int RampLength;
    public int RampFrames;

    /// <summary>Moves toward new target gains over <see cref="RampFrames"/> frames; a target already being approached is left alone.</summary>
    public void SetTarget(float left, float right)
    {
        if (left == TargetLeft && right == TargetRight)
            return;
        FromLeft = GainLeft;
        FromRight = GainRight;
        TargetLeft = left;
        TargetRight = right;
        RampLength = Math.Max(1, RampFrames);
        RampLeft = RampLength;
    }

    public void AdvanceRamp()
    {
        if (RampLeft <= 0)
            return;
        if (--RampLeft == 0)
        {
            GainLeft = TargetLeft;
            GainRight = TargetRight;
            return;
        }

        float progress = 1f - RampLeft / (float)RampLength;
        GainLeft = Shape(FromLeft, TargetLeft, progress);
        GainRight = Shape(FromRight, TargetRight, progress);
    }

    public readonly bool IsSilent => RampLeft == 0 && GainLeft == 0f && GainRight == 0f;

    /// <summary>
    /// A fade in from silence rises as a sine and a fade out to silence falls as a cosine, so two
    /// voices crossing over the same ramp keep their summed power; any other change is a straight line.
    /// </summary>
    private static float Shape(float from, float to, float progress)
    {
        if (from == 0f && to != 0f)
            return to * MathF.Sin(progress * MathF.PI * 0.5f);
        if (to == 0f && from != 0f)
            return from * MathF.Cos(progress * MathF.PI * 0.5f);
        return from + (to - from) * progress;
    }
}
