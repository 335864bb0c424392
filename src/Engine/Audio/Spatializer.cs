using System.Numerics;

namespace KelvoChase.Engine.Audio;

/// <summary>
/// How a spatial source is heard from the listener: a level that falls as 1/distance beyond the
/// source's minimum distance and fades to silence over the last fifth before its maximum, and a
/// pan from its sideways offset. The offset is measured against a near field that widens with the
/// distance along the listener's heading, so a source a little to one side is clearly on that
/// side while it comes, more so as it draws level, and passing through a source is a glide, not
/// a jump.
/// </summary>
internal static class Spatializer
{
    /// <summary>Sideways offsets are measured against at least this distance: inside it the pan eases back to the centre.</summary>
    public const float NearField = 0.5f;

    /// <summary>How much each unit of distance ahead or behind widens the near field: far things sit nearer the centre.</summary>
    public const float DepthWidening = 0.05f;

    /// <summary>How far a spatial source may be panned: never wholly out of one ear.</summary>
    public const float PanWidth = 0.8f;

    public static void Locate(Vector3 source, Vector3 listener, Vector3 listenerRight, Vector3 listenerForward, float minDistance, float maxDistance, out float level, out float pan)
    {
        Vector3 offset = source - listener;
        level = Attenuation(offset.Length(), minDistance, maxDistance);
        float side = Vector3.Dot(offset, listenerRight);
        float depth = MathF.Abs(Vector3.Dot(offset, listenerForward));
        float field = NearField + DepthWidening * depth;
        pan = PanWidth * side / MathF.Sqrt(side * side + field * field);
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
    /// An equal-power pan: the two gains are the cosine and sine of one angle, so the power of a
    /// source is the same wherever it sits. They are scaled by √2, so the centre leaves both
    /// channels at full level (a plain source is unchanged) and a hard side is +3 dB in one
    /// channel and nothing in the other.
    /// </summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        left = MathF.Sqrt(2f) * MathF.Cos(angle);
        right = MathF.Sqrt(2f) * MathF.Sin(angle);
        if (pan == 0f)
        {
            // Exactly unity, not 0.99999994: a centred source passes through bit for bit.
            left = 1f;
            right = 1f;
        }
    }
}
