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

    public float GainLeft;
    public float GainRight;
    public float TargetLeft;
    public float TargetRight;
    public float StepLeft;
    public float StepRight;
    public int RampLeft;
    public int RampFrames;

    /// <summary>Moves toward new target gains over <see cref="RampFrames"/> frames; a target already being approached is left alone.</summary>
    public void SetTarget(float left, float right)
    {
        if (left == TargetLeft && right == TargetRight)
            return;
        TargetLeft = left;
        TargetRight = right;
        int frames = Math.Max(1, RampFrames);
        StepLeft = (left - GainLeft) / frames;
        StepRight = (right - GainRight) / frames;
        RampLeft = frames;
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

        GainLeft += StepLeft;
        GainRight += StepRight;
    }

    public readonly bool IsSilent => RampLeft == 0 && GainLeft == 0f && GainRight == 0f;
}
