namespace KelvoChase.Engine.Audio;

/// <summary>
/// The audio thread's side of the mixer: its own copy of the voice table, its own read
/// positions and gains. Voices are resampled by linear interpolation (pitch and clip rate folded
/// into one step) and summed; every gain moves to its new value over the voice's ramp, a new
/// voice fades in from silence, and a voice the game stopped or replaced carries on as a
/// <em>tail</em> that fades out, so a cut never lands mid-waveform. A group that is dipped or
/// filtered sums its voices on a bus of its own, processed in chunks, before they join the group
/// above. The sum goes through the master limiter. Allocates nothing.
/// </summary>
internal sealed class MixerRenderer
{
    /// <summary>Stopped voices still fading out at once; more than enough for a frame that stops everything.</summary>
    private const int TailCount = 48;

    /// <summary>Frames mixed at once: the buses' size, and how often their gains and filters move on.</summary>
    private const int ChunkFrames = 256;

    /// <summary>The limiter leaves everything below −3 dBFS alone.</summary>
    private const float LimiterKnee = 0.708f;

    private readonly object _gate = new();
    private readonly VoiceParams[] _params;
    private readonly GroupParams[] _groupParams;
    private readonly RenderVoice[] _voices;
    private readonly RenderVoice[] _tails = new RenderVoice[TailCount];
    private readonly GroupBus[] _buses;
    private readonly bool[] _active;

    /// <summary>Per group, the group whose bus its sound goes into this render (itself when it processes), or -1 for the output.</summary>
    private readonly int[] _destination;
    private readonly MasterLimiter _limiter = new(LimiterKnee, AudioMixer.LimiterCeiling, AudioMixer.SampleRate);
    private int _seenVersion;

    public MixerRenderer(int voices, int groups)
    {
        _params = new VoiceParams[voices];
        _voices = new RenderVoice[voices];
        _groupParams = new GroupParams[groups];
        _buses = new GroupBus[groups];
        _active = new bool[groups];
        _destination = new int[groups];
        for (int g = 0; g < groups; g++)
        {
            _buses[g] = new GroupBus(ChunkFrames);
            _groupParams[g] = new GroupParams { Parent = -1, Attenuation = 1f };
        }
    }

    public void Render(Span<float> interleavedStereo, VoiceExchange exchange)
    {
        // Two hosts rendering at once would tear the read positions; one at a time.
        lock (_gate)
        {
            exchange.TakeIfNewer(_params, _groupParams, ref _seenVersion);
            interleavedStereo.Clear();
            int frames = interleavedStereo.Length / 2;
            PrepareVoices();
            PrepareGroups();
            for (int start = 0; start < frames; start += ChunkFrames)
            {
                int count = Math.Min(ChunkFrames, frames - start);
                MixChunk(interleavedStereo.Slice(2 * start, 2 * count), count);
            }

            _limiter.Process(interleavedStereo);
        }
    }

    /// <summary>Forgets every voice, tail, bus and the limiter's state at once: a reset engine starts from silence, with nothing fading in from before.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
            Array.Clear(_tails);
            Array.Clear(_params);
            for (int g = 0; g < _buses.Length; g++)
            {
                _buses[g].Reset();
                _groupParams[g] = new GroupParams { Parent = -1, Attenuation = 1f };
            }

            _limiter.Reset();
        }
    }

    /// <summary>Brings each voice up to the newest table: new voices start, replaced ones become tails, every gain gets its target.</summary>
    private void PrepareVoices()
    {
        for (int i = 0; i < _params.Length; i++)
        {
            ref VoiceParams p = ref _params[i];
            ref RenderVoice r = ref _voices[i];
            r.Mixing = false;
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
            r.Group = p.Group;
            r.Hold = p.Paused;

            // A paused voice fades to silence, then holds its place until the pause ends.
            if (p.Paused)
                r.SetTarget(0f, 0f);
            else
                r.SetTarget(p.GainLeft, p.GainRight);
            r.Mixing = r.Step > 0.0 && !(p.Paused && r.IsSilent);
        }
    }

    /// <summary>Which groups process this render, and where each group's sound goes.</summary>
    private void PrepareGroups()
    {
        for (int g = 0; g < _buses.Length; g++)
        {
            ref GroupParams p = ref _groupParams[g];
            bool used = g == 0 || p.Parent >= 0;
            _active[g] = used && _buses[g].IsActive(p);
            int parentDestination = p.Parent >= 0 && p.Parent < g ? _destination[p.Parent] : -1;
            _destination[g] = _active[g] ? g : parentDestination;
        }
    }

    private void MixChunk(Span<float> output, int frames)
    {
        for (int g = 0; g < _buses.Length; g++)
        {
            if (_active[g])
                Array.Clear(_buses[g].Buffer, 0, frames * 2);
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            ref RenderVoice r = ref _voices[i];
            if (!r.Mixing || r.Finished || (r.Hold && r.IsSilent))
                continue;
            MixVoice(ref r, Into(r.Group, output, frames), frames, holdWhenSilent: r.Hold);
        }

        for (int t = 0; t < TailCount; t++)
        {
            ref RenderVoice tail = ref _tails[t];
            if (!tail.Sounding)
                continue;
            if (!tail.Finished && tail.Step > 0.0)
                MixVoice(ref tail, Into(tail.Group, output, frames), frames, holdWhenSilent: true);
            if (tail.Finished || tail.IsSilent || tail.Step <= 0.0)
                tail.Sounding = false;
        }

        // Children were made after their parents, so a bus is done before the one it feeds.
        for (int g = _buses.Length - 1; g >= 0; g--)
        {
            if (!_active[g])
                continue;
            int parent = _groupParams[g].Parent;
            Span<float> into = parent >= 0 && parent < g ? Into(parent, output, frames) : output;
            _buses[g].MixInto(into, frames, _groupParams[g]);
        }
    }

    private Span<float> Into(int group, Span<float> output, int frames)
    {
        int destination = (uint)group < (uint)_destination.Length ? _destination[group] : -1;
        return destination < 0 ? output : _buses[destination].Buffer.AsSpan(0, frames * 2);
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
