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
/// Levels. Every start, stop and level change is ramped on the audio thread (see
/// <see cref="AudioSource.RampTime"/>), so nothing clicks; spatial sources are placed against the
/// <see cref="AudioListener"/> at publish time (an equal-power pan by their sideways offset); a
/// group the game dips or filters is summed on a bus of its own; and the sum passes a limiter on
/// the master bus that keeps every sample, and the wave between samples, under
/// <see cref="LimiterCeiling"/> instead of clipping it.
/// </para>
/// <para>
/// Without an audio device nobody calls Render and nothing else changes: the frame loop still
/// advances sources, so they end on time.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>What this keeps for one engine.</summary>
    internal sealed class State
    {
        internal AudioMixer Main = new();
    }

    private static State S => Hosting.EngineInstance.Current.Mixer;

    public const int SampleRate = 44100;
    public const int MaxVoices = 64;
    public const int MaxGroups = 32;

    /// <summary>At or below this a group is silent.</summary>
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    /// <summary>
    /// The master bus's limiter keeps every output sample, and what a converter makes between two
    /// of them (the true peak), within ± this (−1 dBFS): the mix never clips.
    /// </summary>
    public const float LimiterCeiling = 0.891f;

    /// <summary>Output frames by which the master limiter delays the mix: the look-ahead that lets it turn down before a peak, not after.</summary>
    public const int LimiterDelayFrames = MasterLimiter.DelayFrames;

    /// <summary>A voice heard below this level (−40 dB) counts as inaudible for tools that count what is heard.</summary>
    public const float AudibleLevel = 0.01f;

    /// <summary>A voice that was kept audible under a group's limit must be beaten by this factor to lose its place: no flapping between two equal loops.</summary>
    private const float KeepAudibleBias = 1.5f;

    /// <summary>How long an ended voice keeps its slot, so the audio thread (a buffer or two behind or ahead) can play its tail.</summary>
    private const float EndLinger = 0.25f;

    private readonly MixerVoice[] _voices = new MixerVoice[MaxVoices];
    private readonly int[] _generations = new int[MaxVoices];
    private readonly VoiceParams[] _staging = new VoiceParams[MaxVoices];
    private readonly GroupParams[] _groupStaging = new GroupParams[MaxGroups];
    private readonly VoiceExchange _exchange = new(MaxVoices, MaxGroups);
    private readonly MixerRenderer _renderer = new(MaxVoices, MaxGroups);
    private readonly float[] _chainGains = new float[MaxGroups];
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly int[] _ranked = new int[MaxVoices];
    private bool _toldStealing;
    private Timing.XorShift32 _random = new(RandomSeed);
    private const uint RandomSeed = 0x2545F491u;

    private AudioMixer()
    {
        Master = new AudioMixerGroup(this, "Master", null, 0);
        _groups.Add(Master);
    }

    /// <summary>The game's mixer. The desktop host feeds its <see cref="Render"/> to the sound device.</summary>
    public static AudioMixer Main { get => S.Main; }

    public AudioMixerGroup Master { get; private set; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Raised on the main thread each time a voice starts (a clip played, a one-shot fired): for logs and tools.</summary>
    public event Action<AudioSource, AudioClip>? VoiceStarted;

    /// <summary>Voice slots taken on the main thread (playing, paused or finishing).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            foreach (MixerVoice v in _voices)
            {
                if (v.InUse)
                    n++;
            }

            return n;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every voice that sounds now, as last
    /// published: its source, clip, whether it loops and the level it is heard at.
    /// </summary>
    public void CopyVoices(List<VoiceInfo> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < MaxVoices; i++)
        {
            ref MixerVoice v = ref _voices[i];
            if (!v.InUse || v.Ended || v.Owner is null || v.Clip is null)
                continue;
            bool heard = v.Level > 0f;
            into.Add(new VoiceInfo(v.Owner, v.Clip, !v.OneShot && v.Owner.Loop, v.Level, v.Owner.Spatial, heard ? _staging[i].GainLeft : 0f, heard ? _staging[i].GainRight : 0f));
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

        foreach (AudioMixerGroup g in _groups)
        {
            if (g.Parent == parent && g.Name == name)
                return g;
        }

        if (_groups.Count >= MaxGroups)
        {
            Log.Error($"The mixer holds at most {MaxGroups} groups; {name} was not added.");
            return null;
        }

        var group = new AudioMixerGroup(this, name, parent, _groups.Count);
        _groups.Add(group);
        return group;
    }

    /// <summary>The first group named exactly <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in _groups)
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
            return _groups.ToArray();
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup g in _groups)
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

        _exposed[name] = group;
        return true;
    }

    public IReadOnlyCollection<string> ExposedParameters => _exposed.Keys;

    /// <summary>Sets an exposed volume in decibels; false (and no change) for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !_exposed.TryGetValue(name, out AudioMixerGroup? group))
            return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed volume in decibels; false and 0 for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is null || !_exposed.TryGetValue(name, out AudioMixerGroup? group))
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
    public void Render(Span<float> interleavedStereo) => _renderer.Render(interleavedStereo, _exchange);

    internal ref MixerVoice Voice(int slot) => ref _voices[slot];

    /// <summary>
    /// Takes a slot for <paramref name="clip"/>. When every slot is busy the oldest voice gives
    /// its slot up (it fades out on the audio thread like any stop); -1 only if there is none to take.
    /// </summary>
    internal int StartVoice(AudioSource owner, AudioClip clip, bool oneShot, float volumeScale, int reuseSlot = -1)
    {
        int slot = reuseSlot >= 0 && _voices[reuseSlot].InUse && _voices[reuseSlot].Owner == owner ? reuseSlot : FindFreeSlot();
        if (slot < 0)
            slot = StealOldest(clip);
        if (slot < 0)
            return -1;

        _voices[slot] = new MixerVoice
        {
            InUse = true,
            Owner = owner,
            Clip = clip,
            OneShot = oneShot,
            VolumeScale = volumeScale,
            PitchScale = 1f,
            StartFrame = Time.FrameCount,
            Generation = ++_generations[slot],
        };
        VoiceStarted?.Invoke(owner, clip);
        return slot;
    }

    /// <summary>The mixer's own generator, in [0, 1): sound choices never draw from the game's random sequence.</summary>
    internal double NextRandom() => _random.NextUnit();

    internal void Seek(int slot, double seconds)
    {
        ref MixerVoice v = ref _voices[slot];
        if (!v.InUse || v.Clip is null)
            return;
        v.Time = Math.Clamp(seconds, 0.0, v.Clip.LengthExact);
        v.StartSample = v.Time * v.Clip.SampleRate;
        v.Ended = false;
        v.Generation = ++_generations[slot];
    }

    internal void FreeVoice(int slot)
    {
        if (slot >= 0 && slot < MaxVoices)
            _voices[slot] = default;
    }

    internal void FreeVoicesOf(AudioSource owner, bool oneShotsOnly)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].InUse && _voices[i].Owner == owner && (!oneShotsOnly || _voices[i].OneShot))
                _voices[i] = default;
        }
    }

    internal bool HasOneShots(AudioSource owner)
    {
        foreach (MixerVoice v in _voices)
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
            ref MixerVoice v = ref _voices[i];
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
            v.Time += deltaTime * owner.EffectivePitch * v.PitchScale;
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

        // The voices' play state above is what sources report; the hand-over only feeds the speakers.
        if (Hosting.EngineInstance.Current.Presents)
            Publish();
    }

    /// <summary>Hands this frame's voices to the audio thread in one piece.</summary>
    internal void Publish()
    {
        for (int g = 0; g < _groups.Count; g++)
        {
            AudioMixerGroup group = _groups[g];
            float parent = group.Parent is null ? 1f : _chainGains[group.Parent.Index];
            _chainGains[g] = parent * group.LinearGain;
        }

        AudioListener? listener = AudioListener.Current;
        bool hasListener = listener is not null && listener.IsActiveAndEnabled;
        System.Numerics.Vector3 ears = hasListener ? listener!.Transform.Position : default;
        System.Numerics.Vector3 right = hasListener ? listener!.Transform.Right : System.Numerics.Vector3.UnitX;
        System.Numerics.Vector3 forward = hasListener ? listener!.Transform.Forward : System.Numerics.Vector3.UnitZ;

        for (int i = 0; i < MaxVoices; i++)
        {
            ref MixerVoice v = ref _voices[i];
            ref VoiceParams p = ref _staging[i];
            if (!v.InUse || v.Clip is null || v.Owner is null)
            {
                p = default;
                continue;
            }

            AudioSource owner = v.Owner;
            AudioMixerGroup group = GroupOf(owner);
            float gain = owner.Mute ? 0f : owner.Volume * v.VolumeScale * _chainGains[group.Index];
            float pan = owner.PanStereo + v.Pan;
            if (owner.Spatial && hasListener && !owner.IsDestroyed)
            {
                Spatializer.Locate(owner.HeardFrom, ears, right, forward, owner.MinDistance, owner.MaxDistance, out float level, out float side);
                gain *= level;
                pan = Math.Clamp(pan + side, -1f, 1f);
            }

            Spatializer.PanGains(Math.Clamp(pan, -1f, 1f), out float left, out float rightGain);
            p.Active = true;
            p.Clip = v.Clip;
            p.Generation = v.Generation;
            p.StartSample = v.StartSample;
            p.Step = owner.EffectivePitch * v.PitchScale * v.Clip.SampleRate / SampleRate;
            p.Group = group.Index;
            p.GainLeft = gain * left;
            p.GainRight = gain * rightGain;
            p.RampFrames = Math.Max(1, (int)(owner.RampTime * SampleRate));
            p.Loop = !v.OneShot && owner.Loop;
            p.Paused = owner.IsHeld;
            // The power of both channels: a panned voice is heard as loud as a centred one.
            v.Level = v.Ended || p.Paused ? 0f : MathF.Sqrt(0.5f * (p.GainLeft * p.GainLeft + p.GainRight * p.GainRight));
        }

        ApplyLoopLimits();
        for (int g = 0; g < MaxGroups; g++)
        {
            ref GroupParams bus = ref _groupStaging[g];
            if (g >= _groups.Count)
            {
                bus = new GroupParams { Parent = -1, Attenuation = 1f };
                continue;
            }

            AudioMixerGroup group = _groups[g];
            bus.Parent = group.Parent?.Index ?? -1;
            bus.Attenuation = DbToGain(group.AttenuationDb);
            bus.LowPassHz = group.LowPassHz;
        }

        _exchange.Publish(_staging, _groupStaging);
    }

    private AudioMixerGroup GroupOf(AudioSource owner) => owner.OutputGroup is { } g && IsCurrent(g) ? g : Master;

    /// <summary>In each group with a limit, only its loudest loops keep their gain; the others are faded out (not stopped: they come back when they are loud again).</summary>
    private void ApplyLoopLimits()
    {
        foreach (AudioMixerGroup group in _groups)
        {
            int limit = group.MaxAudibleLoops;
            if (limit <= 0)
                continue;
            int count = 0;
            for (int i = 0; i < MaxVoices; i++)
            {
                ref MixerVoice v = ref _voices[i];
                if (_staging[i].Active && _staging[i].Loop && v.Owner is not null && GroupOf(v.Owner) == group)
                    _ranked[count++] = i;
            }

            // Insertion sort, loudest first; a voice that was heard is favoured so two equals do not trade places every frame.
            for (int a = 1; a < count; a++)
            {
                int slot = _ranked[a];
                float score = RankScore(slot);
                int b = a - 1;
                while (b >= 0 && RankScore(_ranked[b]) < score)
                {
                    _ranked[b + 1] = _ranked[b];
                    b--;
                }

                _ranked[b + 1] = slot;
            }

            for (int r = 0; r < count; r++)
            {
                int slot = _ranked[r];
                ref MixerVoice v = ref _voices[slot];
                v.Audible = r < limit && v.Level > 0f;
                if (r < limit)
                    continue;
                _staging[slot].GainLeft = 0f;
                _staging[slot].GainRight = 0f;
                v.Level = 0f;
            }
        }
    }

    private float RankScore(int slot) => _voices[slot].Level * (_voices[slot].Audible ? KeepAudibleBias : 1f);

    /// <summary>Back to a bare mixer: no voices, only Master at 0 dB, nothing exposed.</summary>
    internal void ResetState()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = default;
            _generations[i]++;
        }

        _groups.Clear();
        _exposed.Clear();
        Master = new AudioMixerGroup(this, "Master", null, 0);
        _groups.Add(Master);
        _toldStealing = false;
        _random = new Timing.XorShift32(RandomSeed);
        AudioListener.Forget();
        Publish();
        _renderer.Reset();
    }

    private bool IsCurrent(AudioMixerGroup group) =>
        group.Mixer == this && group.Index < _groups.Count && ReferenceEquals(_groups[group.Index], group);

    private int FindFreeSlot()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_voices[i].InUse)
                return i;
        }

        // A voice that has ended and only lingers for its tail is the cheapest to give up.
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].Ended)
                return i;
        }

        return -1;
    }

    /// <summary>The slot of the voice started longest ago, one-shots before loops (a loop is usually the sound of something still there).</summary>
    private int StealOldest(AudioClip forClip)
    {
        int oldest = -1;
        for (int pass = 0; pass < 2 && oldest < 0; pass++)
        {
            for (int i = 0; i < MaxVoices; i++)
            {
                ref MixerVoice v = ref _voices[i];
                if (pass == 0 && !v.OneShot)
                    continue;
                if (oldest < 0 || v.StartFrame < _voices[oldest].StartFrame)
                    oldest = i;
            }
        }

        if (oldest >= 0 && !_toldStealing)
        {
            _toldStealing = true;
            Log.Info($"All {MaxVoices} voices are busy; the oldest ({_voices[oldest].Clip?.Name}) makes way for {forClip.Name}.");
        }

        return oldest;
    }
}
