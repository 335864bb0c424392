namespace KelvoChase.Engine.Audio;

/// <summary>
/// The audio thread's side of the mixer: its own copy of the voice table and its own read
/// positions. Voices are resampled by linear interpolation (pitch and clip rate folded into one
/// step), summed, and clipped to full scale. Allocates nothing.
/// </summary>
internal sealed class MixerRenderer
{
    private readonly object m_Gate = new();
    private readonly VoiceParams[] m_Params;
    private readonly RenderVoice[] m_Voices;
    private int m_SeenVersion;

    public MixerRenderer(int voices)
    {
        m_Params = new VoiceParams[voices];
        m_Voices = new RenderVoice[voices];
    }

    public void Render(Span<float> interleavedStereo, VoiceExchange exchange)
    {
        // Two hosts rendering at once would tear the read positions; one at a time.
        lock (m_Gate)
        {
            exchange.TakeIfNewer(m_Params, ref m_SeenVersion);
            interleavedStereo.Clear();
            int frames = interleavedStereo.Length / 2;
            for (int i = 0; i < m_Params.Length; i++)
            {
                ref VoiceParams p = ref m_Params[i];
                if (!p.Active || p.Clip is null)
                    continue;
                ref RenderVoice r = ref m_Voices[i];
                if (r.Generation != p.Generation)
                {
                    r.Generation = p.Generation;
                    r.Position = p.StartSample;
                    r.Finished = false;
                }

                if (r.Finished || p.Paused || p.Step <= 0.0)
                    continue;
                MixVoice(ref p, ref r, interleavedStereo, frames);
            }

            for (int i = 0; i < frames * 2; i++)
                interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
        }
    }

    private static void MixVoice(ref VoiceParams p, ref RenderVoice r, Span<float> output, int frames)
    {
        float[] data = p.Clip!.RawData;
        int channels = p.Clip.Channels;
        int length = data.Length / channels;
        if (length == 0)
        {
            r.Finished = true;
            return;
        }

        double pos = r.Position;
        double step = p.Step;
        float gain = p.Gain;
        if (gain <= 0f)
        {
            // Silent voices still move on, so they stay in step with the rest.
            pos += step * frames;
            if (pos >= length)
            {
                if (p.Loop)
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
                i1 = p.Loop ? 0 : i0;
            float frac = (float)(pos - i0);
            if (channels == 1)
            {
                float a = data[i0];
                float s = (a + (data[i1] - a) * frac) * gain;
                output[2 * i] += s;
                output[2 * i + 1] += s;
            }
            else
            {
                float l0 = data[2 * i0];
                float r0 = data[2 * i0 + 1];
                output[2 * i] += (l0 + (data[2 * i1] - l0) * frac) * gain;
                output[2 * i + 1] += (r0 + (data[2 * i1 + 1] - r0) * frac) * gain;
            }

            pos += step;
            if (pos >= length)
            {
                if (!p.Loop)
                {
                    r.Finished = true;
                    break;
                }

                pos %= length;
            }
        }

        r.Position = pos;
    }
}
