namespace KelvoChase.Engine.Audio;

/// <summary>
/// The one place both threads meet: the main thread publishes a whole frame's voice table, the
/// audio thread takes the newest one. Both hold the lock only to copy a fixed-size array.
/// </summary>
internal sealed class VoiceExchange
{
    private readonly object m_Sync = new();
    private readonly VoiceParams[] m_Shared;
    private int m_Version;

    public VoiceExchange(int voices) => m_Shared = new VoiceParams[voices];

    public void Publish(ReadOnlySpan<VoiceParams> voices)
    {
        lock (m_Sync)
        {
            voices.CopyTo(m_Shared);
            m_Version++;
        }
    }

    /// <summary>Copies the table into <paramref name="destination"/> if it changed since <paramref name="seenVersion"/>.</summary>
    public void TakeIfNewer(Span<VoiceParams> destination, ref int seenVersion)
    {
        lock (m_Sync)
        {
            if (seenVersion == m_Version)
                return;
            m_Shared.AsSpan().CopyTo(destination);
            seenVersion = m_Version;
        }
    }
}
