using System.Numerics;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// How a spatial source is heard from the listener: a level that falls as 1/distance beyond the
/// source's minimum distance and fades to silence over the last fifth before its maximum, and a
/// pan from the sine of the angle between the listener's forward and the source (kept from
/// swinging hard over when the source is right at the listener).
/// </summary>
internal static class Spatializer
{
    /// <summary>Sideways offsets are measured against at least this distance, so passing through a source is not a jump from side to side.</summary>
    public const float NearField = 1.5f;

    /// <summary>How far a spatial source may be panned: never wholly out of one ear.</summary>
    public const float PanWidth = 0.8f;

    public static void Locate(Vector3 source, Vector3 listener, Vector3 listenerRight, float minDistance, float maxDistance, out float level, out float pan)
    {
        Vector3 offset = source - listener;
        float distance = offset.Length();
        level = Attenuation(distance, minDistance, maxDistance);
        float side = Vector3.Dot(offset, listenerRight);
        pan = Math.Clamp(side / Math.Max(distance, NearField), -1f, 1f) * PanWidth;
    }

    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance >= maxDistance)
            return 0f;
        float level = distance <= minDistance ? 1f : minDistance / distance;
        float fadeStart = maxDistance * 0.8f;
        if (distance > fadeStart)
            level *= (maxDistance - distance) / (maxDistance - fadeStart);
        return level;
    }

    /// <summary>
    /// Balance with a sine law: the centre leaves both channels at full level (a plain source is
    /// unchanged), and a side turns the other channel down to nothing at ±1.
    /// </summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        left = pan > 0f ? MathF.Cos(pan * MathF.PI * 0.5f) : 1f;
        right = pan < 0f ? MathF.Cos(-pan * MathF.PI * 0.5f) : 1f;
    }
}
