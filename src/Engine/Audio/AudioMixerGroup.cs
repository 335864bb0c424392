namespace KelvoChase.Engine.Audio;

/// <summary>A bus of the mixer: sources routed here are scaled by its volume and by every group above it.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;
    private int _maxAudibleLoops;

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
