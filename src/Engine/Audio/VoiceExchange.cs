namespace KelvoChase.Engine.Audio;

/// <summary>
/// The one place both threads meet: the main thread publishes a whole frame's voice and group
/// tables, the audio thread takes the newest ones. Both hold the lock only to copy fixed-size arrays.
/// </summary>
internal sealed class VoiceExchange
{
    private readonly object _sync = new();
    private readonly VoiceParams[] _shared;
    private readonly GroupParams[] _sharedGroups;
    private int _version;

    public VoiceExchange(int voices, int groups)
    {
        _shared = new VoiceParams[voices];
        _sharedGroups = new GroupParams[groups];
    }

    public void Publish(ReadOnlySpan<VoiceParams> voices, ReadOnlySpan<GroupParams> groups)
    {
        lock (_sync)
        {
            voices.CopyTo(_shared);
            groups.CopyTo(_sharedGroups);
            _version++;
        }
    }

    /// <summary>Copies the tables into <paramref name="voices"/> and <paramref name="groups"/> if they changed since <paramref name="seenVersion"/>.</summary>
    public void TakeIfNewer(Span<VoiceParams> voices, Span<GroupParams> groups, ref int seenVersion)
    {
        lock (_sync)
        {
            if (seenVersion == _version)
                return;
            _shared.AsSpan().CopyTo(voices);
            _sharedGroups.AsSpan().CopyTo(groups);
            seenVersion = _version;
        }
    }
}
