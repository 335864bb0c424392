namespace KelvoChase.Engine.Audio;

/// <summary>What the audio thread needs of one group for its own processing: where it sums into, its dip and its low-pass.</summary>
internal struct GroupParams
{
    /// <summary>The parent group's index; -1 for the master (and for an unused slot).</summary>
    public int Parent;

    /// <summary>The group's dip as a linear gain (1: none).</summary>
    public float Attenuation;

    /// <summary>The low-pass cutoff in Hz; 0 leaves the group unfiltered.</summary>
    public float LowPassHz;
}
