namespace KelvoChase.Engine.Audio;

/// <summary>
/// The audio thread's side of the mixer: its own copy of the voice table, its own read
/// positions and gains. Voices are resampled by linear interpolation (pitch and clip rate folded
/// into one step) and summed; every gain moves to its new value over the voice's ramp, a new
/// voice fades in from silence, and a voice the game stopped or replaced carries on as a
/// <em>tail</em> that fades out, so a cut never lands mid-waveform. The sum goes through the
/// master limiter. Allocates nothing.
/// </summary>
internal sealed class MixerRenderer
{
    /// <summary>Stopped voices still fading out at once; more than enough for a frame that stops everything.</summary>
    private const int TailCount = 48;

    /// <summary>The limiter leaves everything below −3 dBFS alone.</summary>
    private const float LimiterKnee = 0.708f;

    private readonly object _gate = new();
    private readonly VoiceParams[] _params;
    private readonly RenderVoice[] _voices;
    private readonly RenderVoice[] _tails = new RenderVoice[TailCount];
    private readonly MasterLimiter _limiter = new(LimiterKnee, AudioMixer.LimiterCeiling, AudioMixer.SampleRate);
    private int _seenVersion;

    public MixerRenderer(int voices)
    {
        _params = new VoiceParams[voices];
        _voices = new RenderVoice[voices];
    }

    public void Render(Span<float> interleavedStereo, VoiceExchange exchange)
    {
        // Two hosts rendering at once would tear the read positions; one at a time.
        lock (_gate)
        {
            exchange.TakeIfNewer(_params, ref _seenVersion);
            interleavedStereo.Clear();
            int frames = interleavedStereo.Length / 2;
            for (int i = 0; i < _params.Length; i++)
            {
                ref VoiceParams p = ref _params[i];
                ref RenderVoice r = ref _voices[i];
                bool current = p.Active && p.Clip is not null;
                if (r.Sounding && (!current || r.Generation != p.Generation))
                {
                    StartTail(ref r);
                    r.Sounding = false;
                }

                if (!current)
                    continue;
                if (r.Generation != p.Generation)
                {
                    r = new RenderVoice
                    {
                        Generation = p.Generation,
                        Sounding = true,
                        Clip = p.Clip,
                        Position = p.StartSample,
                    };
                }

                if (!r.Sounding || r.Finished)
                    continue;
                r.Step = p.Step;
                r.Loop = p.Loop;
                r.RampFrames = p.RampFrames;
                if (p.Paused)
                {
                    // Fade to silence, then hold the place until the pause ends.
                    r.SetTarget(0f, 0f);
                    if (r.IsSilent)
                        continue;
                }
                else
                {
                    r.SetTarget(p.GainLeft, p.GainRight);
                }

                if (r.Step > 0.0)
                    MixVoice(ref r, interleavedStereo, frames, holdWhenSilent: p.Paused);
            }

            for (int t = 0; t < TailCount; t++)
            {
                ref RenderVoice tail = ref _tails[t];
                if (!tail.Sounding)
                    continue;
                if (!tail.Finished && tail.Step > 0.0)
                    MixVoice(ref tail, interleavedStereo, frames, holdWhenSilent: true);
                if (tail.Finished || tail.IsSilent || tail.Step <= 0.0)
                    tail.Sounding = false;
            }

            _limiter.Process(interleavedStereo);
        }
    }

    /// <summary>Forgets every voice, tail and the limiter's state at once: a reset engine starts from silence, with nothing fading in from before.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
            Array.Clear(_tails);
            Array.Clear(_params);
            _limiter.Reset();
        }
    }

    /// <summary>Hands a stopped voice to a tail slot that fades it out; a silent or finished voice needs none.</summary>
    private void StartTail(ref RenderVoice voice)
    {
        if (voice.Finished || voice.IsSilent || voice.Clip is null)
            return;
        int free = -1;
        float quietest = float.MaxValue;
        for (int t = 0; t < TailCount; t++)
        {
            if (!_tails[t].Sounding)
            {
                free = t;
                break;
            }

            float level = Math.Max(Math.Abs(_tails[t].GainLeft), Math.Abs(_tails[t].GainRight));
            if (level < quietest)
            {
                quietest = level;
                free = t;
            }
        }

        ref RenderVoice tail = ref _tails[free];
        tail = voice;
        tail.Sounding = true;
        tail.SetTarget(0f, 0f);
    }

    /// <summary>
    /// Adds the voice's next <paramref name="frames"/> to the output. A voice fading out to hold
    /// (paused) or to end (a tail) stops moving on the frame its gain reaches silence, so a pause
    /// resumes exactly where the sound died away.
    /// </summary>
    private static void MixVoice(ref RenderVoice r, Span<float> output, int frames, bool holdWhenSilent)
    {
        float[] data = r.Clip!.RawData;
        int channels = r.Clip.Channels;
        int length = data.Length / channels;
        if (length == 0)
        {
            r.Finished = true;
            return;
        }

        double pos = r.Position;
        double step = r.Step;
        if (r.IsSilent)
        {
            // Silent voices still move on, so they stay in step with the rest.
            pos += step * frames;
            if (pos >= length)
            {
                if (r.Loop)
                    pos %= length;
                else
                    r.Finished = true;
            }

            r.Position = pos;
            return;
        }

        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)pos;
            int i1 = i0 + 1;
            if (i1 >= length)
                i1 = r.Loop ? 0 : i0;
            float frac = (float)(pos - i0);
            if (channels == 1)
            {
                float a = data[i0];
                float s = a + (data[i1] - a) * frac;
                output[2 * i] += s * r.GainLeft;
                output[2 * i + 1] += s * r.GainRight;
            }
            else
            {
                float l0 = data[2 * i0];
                float r0 = data[2 * i0 + 1];
                output[2 * i] += (l0 + (data[2 * i1] - l0) * frac) * r.GainLeft;
                output[2 * i + 1] += (r0 + (data[2 * i1 + 1] - r0) * frac) * r.GainRight;
            }

            r.AdvanceRamp();
            pos += step;
            if (pos >= length)
            {
                if (!r.Loop)
                {
                    r.Finished = true;
                    break;
                }

                pos %= length;
            }

            if (holdWhenSilent && r.IsSilent)
                break;
        }

        r.Position = pos;
    }
}
