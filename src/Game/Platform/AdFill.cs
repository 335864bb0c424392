using System.Globalization;
using KelvoChase.Engine.Diagnostics;

namespace KelvoChase.Game.Platform;

/// <summary>
/// Whether a stand-in ad provider has a video for a request: always, never, every other request
/// (the first one filled), or failing at a given rate ("0.25": a quarter of the requests get
/// none). The rate's draws come from a generator of the provider's own, so they never disturb
/// the run's shared random sequence.
/// </summary>
public sealed class AdFill
{
    private readonly Random m_Random;
    private int m_Requests;

    private AdFill(string text, float failureRate, bool alternate, int seed)
    {
        this.text = text;
        this.failureRate = failureRate;
        isAlternate = alternate;
        m_Random = new Random(seed);
    }

    public string text { get; }

    /// <summary>The share of requests left without a video (0 always fills, 1 never does).</summary>
    public float failureRate { get; }

    public bool isAlternate { get; }

    /// <summary>Reads a fill setting; anything else is reported and taken as always, so a typo never hides every advertisement.</summary>
    public static AdFill Parse(string? value, string settingName, int seed = 1)
    {
        string text = (value ?? string.Empty).Trim().ToLowerInvariant();
        switch (text)
        {
            case "always":
                return new AdFill(text, 0f, false, seed);
            case "never":
                return new AdFill(text, 1f, false, seed);
            case "alternate":
                return new AdFill(text, 0f, true, seed);
        }

        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) && rate >= 0f && rate <= 1f)
            return new AdFill(text, rate, false, seed);

        Log.Warning($"The setting {settingName} takes always, never, alternate or a failure rate from 0 to 1, not '{value}'; every request is filled.");
        return new AdFill("always", 0f, false, seed);
    }

    /// <summary>Whether the next request gets a video.</summary>
    public bool NextFills()
    {
        int request = m_Requests++;
        if (isAlternate)
            return request % 2 == 0;
        if (failureRate <= 0f)
            return true;
        if (failureRate >= 1f)
            return false;
        return m_Random.NextDouble() >= failureRate;
    }
}
