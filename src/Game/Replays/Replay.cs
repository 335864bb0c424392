using KelvoChase.Game.Runner;

namespace KelvoChase.Game.Replays;

/// <summary>
/// One run, as it can be ridden again: the game's version, the road's seed, the rule, the loadout
/// (rider, accessory, theme, the power-up carried in), the nameplate, every input at its frame,
/// and the outcome the run had.
/// </summary>
public sealed record Replay(
    string gameVersion,
    int seed,
    ReplayRule rule,
    float ruleDistance,
    string nameplate,
    string character,
    int accessory,
    string theme,
    int consumable,
    IReadOnlyList<RunInputEvent> inputs,
    ReplayOutcome outcome)
{
    /// <summary>The longest run a replay may describe: an hour of frames (a hostile file asks no more work than that).</summary>
    public const int k_MaxSteps = 60 * 60 * 60;
}
