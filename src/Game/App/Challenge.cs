using System.Globalization;

namespace KelvoChase.Game.App;

/// <summary>
/// The runs the loadout's challenge selector offers: the plain run and three special rules.
/// Each entry names itself for the selector and makes a fresh rule for the run it starts.
/// </summary>
public sealed class Challenge
{
    public const float k_SprintDistance = 1000f;

    private readonly Func<string> m_Label;
    private readonly Func<Modifier> m_Make;

    private Challenge(Func<string> label, Func<Modifier> make)
    {
        m_Label = label;
        m_Make = make;
    }

    /// <summary>The selector's entries in order; the first is the plain run.</summary>
    public static IReadOnlyList<Challenge> All { get; } = new[]
    {
        new Challenge(static () => "Classic run", static () => new Modifier()),
        new Challenge(static () => "Sprint 1000 m", static () => new LimitedLengthRun(k_SprintDistance)),
        new Challenge(static () => string.Format(CultureInfo.InvariantCulture, "Weekly road {0}", new SeededRun().seed), static () => new SeededRun()),
        new Challenge(static () => "One life", static () => new SingleLifeRun()),
    };

    /// <summary>The entry's name as it reads today (the weekly road's week can turn while the game runs).</summary>
    public string label => m_Label();

    public Modifier MakeRule() => m_Make();
}
