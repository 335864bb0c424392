using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// The one mixer: a tree of groups under "Master", exposed decibel parameters bound to group
/// volumes, and the software mixer that turns every playing voice into 44.1 kHz stereo.
/// <para>
/// Threads. The voice table has three copies. The main thread owns the bookkeeping
/// (<see cref="MixerVoice"/>): sources start and stop voices there, and once per frame the audio
/// system advances them by real (unscaled) frame time, as the device plays them, and
/// <em>publishes</em> plain per-voice values (<see cref="VoiceParams"/>: clip, start point, gain
/// already multiplied along the group chain, step, loop, pause) into a shared table under a short
/// lock (<see cref="VoiceExchange"/>). <see cref="Render"/>, called from the host's audio thread,
/// copies the shared table into its own under the same lock when it has changed, then mixes
/// without the lock from its private copy and keeps its own read positions
/// (<see cref="MixerRenderer"/>). A generation number per slot tells it when a voice was
/// (re)started or moved. Changes of one frame therefore reach the audio thread together, so sounds
/// started in the same frame start on the same sample. Render touches no scene object and
/// allocates nothing; clips are immutable, so sharing their sample arrays is safe.
/// </para>
/// <para>
/// Without an audio device nobody calls Render and nothing else changes: the frame loop still
/// advances sources, so they end on time.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 64;
    public const int MaxGroups = 32;

    /// <summary>At or below this a group is silent.</summary>
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>How long an ended voice keeps its slot, so the audio thread (a buffer or two behind or ahead) can play its tail.</summary>
    private const float EndLinger = 0.25f;

    private readonly MixerVoice[] m_Voices = new MixerVoice[MaxVoices];
    private readonly int[] m_Generations = new int[MaxVoices];
    private readonly VoiceParams[] m_Staging = new VoiceParams[MaxVoices];
    private readonly VoiceExchange m_Exchange = new(MaxVoices);
    private readonly MixerRenderer m_Renderer = new(MaxVoices);
    private readonly float[] m_ChainGains = new float[MaxGroups];
    private readonly List<AudioMixerGroup> m_Groups = new();
    private readonly Dictionary<string, AudioMixerGroup> m_Exposed = new(StringComparer.Ordinal);
    private bool m_WarnedFull;

    private AudioMixer()
    {
        Master = new AudioMixerGroup(this, "Master", null, 0);
        m_Groups.Add(Master);
    }

    /// <summary>The game's mixer. The desktop host feeds its <see cref="Render"/> to the sound device.</summary>
    public static AudioMixer Main { get; } = new();

    public AudioMixerGroup Master { get; private set; }

    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    /// <summary>Voice slots taken on the main thread (playing, paused or finishing).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (MixerVoice v in m_Voices)
            {
                if (v.InUse)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null); an existing child of that name is returned as it is.</summary>
    public AudioMixerGroup? AddGroup(string name, AudioMixerGroup? parent = null)
    {
        AudioSystem.EnsureRegistered();
        parent ??= Master;
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("A mixer group needs a name.");
            return null;
        }

        if (!IsCurrent(parent))
        {
            Log.Error($"Mixer group {parent.Path} is not part of the mixer; {name} was not added.");
            return null;
        }

        foreach (AudioMixerGroup g in m_Groups)
        {
            if (g.Parent == parent && g.Name == name)
                return g;
        }

        if (m_Groups.Count >= MaxGroups)
        {
            Log.Error($"The mixer holds at most {MaxGroups} groups; {name} was not added.");
            return null;
        }

        var group = new AudioMixerGroup(this, name, parent, m_Groups.Count);
        m_Groups.Add(group);
        return group;
    }

    /// <summary>The first group named exactly <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in m_Groups)
        {
            if (g.Name == name)
                return g;
        }

        return null;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> (ignoring case), in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath))
            return m_Groups.ToArray();
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup g in m_Groups)
        {
            if (g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase))
                found.Add(g);
        }

        return found.ToArray();
    }

    /// <summary>Binds the parameter <paramref name="name"/> to the volume of <paramref name="group"/>; rebinding moves it.</summary>
    public bool ExposeParameter(string name, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(name) || !IsCurrent(group))
        {
            Log.Error($"Mixer parameter {name} could not be exposed.");
            return false;
        }

        m_Exposed[name] = group;
        return true;
    }

    public IReadOnlyCollection<string> ExposedParameters => m_Exposed.Keys;

    /// <summary>Sets an exposed volume in decibels; false (and no change) for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !m_Exposed.TryGetValue(name, out AudioMixerGroup? group))
            return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed volume in decibels; false and 0 for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is null || !m_Exposed.TryGetValue(name, out AudioMixerGroup? group))
        {
            value = 0f;
            return false;
        }

        value = group.VolumeDb;
        return true;
    }

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0.0001f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(gain));

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, ...) with the next frames of
    /// every playing voice. Safe to call from the audio thread while the game runs; allocates nothing.
    /// </summary>
    public void Render(Span<float> interleavedStereo) => m_Renderer.Render(interleavedStereo, m_Exchange);

    internal ref MixerVoice Voice(int slot) => ref m_Voices[slot];

    /// <summary>Takes a slot for <paramref name="clip"/>; -1 when every slot is busy.</summary>
    internal int StartVoice(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, int reuseSlot = -1)
    {
        int slot = reuseSlot >= 0 && m_Voices[reuseSlot].InUse && m_Voices[reuseSlot].Owner == owner ? reuseSlot : FindFreeSlot();
        if (slot < 0)
        {
            if (!m_WarnedFull)
            {
                m_WarnedFull = true;
                Log.Warning($"All {MaxVoices} voices are busy; {clip.Name} was not played.", owner.IsDestroyed ? null : owner.SceneObject);
            }

            return -1;
        }

        m_Voices[slot] = new MixerVoice
        {
            InUse = true,
            Owner = owner,
            Clip = clip,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            StartFrame = Time.FrameCount,
            Generation = ++m_Generations[slot],
        };
        return slot;
    }

    internal void Seek(int slot, double seconds)
    {
        ref MixerVoice v = ref m_Voices[slot];
        if (!v.InUse || v.Clip is null)
            return;
        v.Time = Math.Clamp(seconds, 0.0, v.Clip.LengthExact);
        v.StartSample = v.Time * v.Clip.SampleRate;
        v.Ended = false;
        v.Generation = ++m_Generations[slot];
    }

    internal void FreeVoice(int slot)
    {
        if (slot >= 0 && slot < MaxVoices)
            m_Voices[slot] = default;
    }

    internal void FreeVoicesOf(AudioSource owner, bool oneShotsOnly)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (m_Voices[i].InUse && m_Voices[i].Owner == owner && (!oneShotsOnly || m_Voices[i].OneShot))
                m_Voices[i] = default;
        }
    }

    internal bool HasOneShots(AudioSource owner)
    {
        foreach (MixerVoice v in m_Voices)
        {
            if (v.InUse && v.OneShot && v.Owner == owner && !v.Ended)
                return true;
        }

        return false;
    }

    /// <summary>One frame of the main thread: advance every voice by <paramref name="deltaTime"/> real seconds, then publish.</summary>
    internal void Tick(float deltaTime)
    {
        int frame = Time.FrameCount;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref MixerVoice v = ref m_Voices[i];
            if (!v.InUse)
                continue;
            AudioSource? owner = v.Owner;
            if (owner is null || owner.IsDestroyed || v.Clip is null)
            {
                v = default;
                continue;
            }

            if (v.Ended)
            {
                v.Linger -= deltaTime;
                if (v.Linger <= 0f)
                    v = default;

                continue;
            }

            // A voice started this frame has not played yet: it starts sounding from the next publish.
            if (v.StartFrame == frame || owner.IsHeld)
                continue;
            double length = v.Clip.LengthExact;
            v.Time += deltaTime * owner.EffectivePitch;
            if (v.Time < length)
                continue;
            if (!v.OneShot && owner.Loop && length > 0.0)
            {
                v.Time %= length;
                continue;
            }

            v.Time = length;
            v.Ended = true;
            v.Linger = EndLinger;
        }

        Publish();
    }

    /// <summary>Hands this frame's voices to the audio thread in one piece.</summary>
    internal void Publish()
    {
        for (int g = 0; g < m_Groups.Count; g++)
        {
            AudioMixerGroup group = m_Groups[g];
            float parent = group.Parent is null ? 1f : m_ChainGains[group.Parent.Index];
            m_ChainGains[g] = parent * group.LinearGain;
        }

        for (int i = 0; i < MaxVoices; i++)
        {
            ref MixerVoice v = ref m_Voices[i];
            ref VoiceParams p = ref m_Staging[i];
            if (!v.InUse || v.Clip is null || v.Owner is null)
            {
                p = default;
                continue;
            }

            AudioSource owner = v.Owner;
            AudioMixerGroup group = owner.OutputGroup is { } g && IsCurrent(g) ? g : Master;
            p.Active = true;
            p.Clip = v.Clip;
            p.Generation = v.Generation;
            p.StartSample = v.StartSample;
            p.Step = owner.EffectivePitch * v.Clip.SampleRate / SampleRate;
            p.Gain = owner.Mute ? 0f : owner.Volume * v.VolumeScale * m_ChainGains[group.Index];
            p.Loop = !v.OneShot && owner.Loop;
            p.Paused = owner.IsHeld;
        }

        m_Exchange.Publish(m_Staging);
    }

    /// <summary>Back to a bare mixer: no voices, only Master at 0 dB, nothing exposed.</summary>
    internal void ResetState()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            m_Voices[i] = default;
            m_Generations[i]++;
        }

        m_Groups.Clear();
        m_Exposed.Clear();
        Master = new AudioMixerGroup(this, "Master", null, 0);
        m_Groups.Add(Master);
        m_WarnedFull = false;
        Publish();
    }

    private bool IsCurrent(AudioMixerGroup group) =>
        group.Mixer == this && group.Index < m_Groups.Count && ReferenceEquals(m_Groups[group.Index], group);

    private int FindFreeSlot()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!m_Voices[i].InUse)
                return i;
        }

        // A voice that has ended and only lingers for its tail is the cheapest to give up.
        for (int i = 0; i < MaxVoices; i++)
        {
            if (m_Voices[i].Ended)
                return i;
        }

        return -1;
    }
}
