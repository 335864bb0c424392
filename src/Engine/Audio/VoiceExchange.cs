namespace KelvoChase.Engine.Audio;

/// <summary>
/// The one place both threads meet: the main thread publishes a whole frame's voice table, the
/// audio thread takes the newest one. Both hold the lock only to copy a fixed-size array.
/// </summary>
internal sealed class VoiceExchange
{
    private readonly object _sync = new();
    private readonly VoiceParams[] _shared;
    private int _version;

    public VoiceExchange(int voices) => _shared = new VoiceParams[voices];

    public void Publish(ReadOnlySpan<VoiceParams> voices)
    {
        lock (_sync)
        {
            voices.CopyTo(_shared);
            _version++;
        }
    }

    /// <summary>Copies the table into <paramref name="destination"/> if it changed since <paramref name="seenVersion"/>.</summary>
    public void TakeIfNewer(Span<VoiceParams> destination, ref int seenVersion)
    {
        lock (_sync)
        {
            if (seenVersion == _version)
                return;
            _shared.AsSpan().CopyTo(destination);
            seenVersion = _version;
        }
    }
}
