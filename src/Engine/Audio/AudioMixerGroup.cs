namespace KelvoChase.Engine.Audio;

/// <summary>A bus of the mixer: sources routed here are scaled by its volume and by every group above it.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;
    private float _attenuationDb;
    private float _lowPassHz;
    private int _maxAudibleLoops;

    /// <summary>The highest cutoff a group's low-pass takes; at it the filter is as good as open.</summary>
    public const float MaxLowPassHz = 20000f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the root down, separated by "/" ("Master/Music").</summary>
    public string Path { get; }

    /// <summary>The group's own volume in decibels; <see cref="AudioMixer.SilentDb"/> or lower is silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    /// <summary>
    /// The mix's own dip of this group in decibels, on top of <see cref="VolumeDb"/> (which is the
    /// player's): 0 for none, down to <see cref="AudioMixer.SilentDb"/>. The audio thread glides to
    /// a new value over a few tens of milliseconds, so the game may move it every frame (music
    /// ducked under a hit, lowered under the pause menu) without a step or a zipper.
    /// </summary>
    public float AttenuationDb
    {
        get => _attenuationDb;
        set => _attenuationDb = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.SilentDb, 0f);
    }

    /// <summary>
    /// A low-pass over everything this group carries, at this cutoff in Hz (20 to
    /// <see cref="MaxLowPassHz"/>); 0 leaves the group unfiltered. It glides as the dip does, and
    /// comes in and goes out without a click.
    /// </summary>
    public float LowPassHz
    {
        get => _lowPassHz;
        set => _lowPassHz = !float.IsFinite(value) || value <= 0f ? 0f : Math.Clamp(value, 20f, MaxLowPassHz);
    }

    /// <summary>
    /// At most this many looping voices of this group are heard at once, the loudest ones (the
    /// rest are faded out, and back in when they become the loudest); 0 sets no limit.
    /// </summary>
    public int MaxAudibleLoops
    {
        get => _maxAudibleLoops;
        set => _maxAudibleLoops = Math.Max(0, value);
    }

    internal int Index { get; }

    internal float LinearGain => AudioMixer.DbToGain(_volumeDb);

    public override string ToString() => Path;
}
