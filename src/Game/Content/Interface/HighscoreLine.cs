using System.Globalization;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// Shows a leaderboard line's strings (<see cref="HighscoreUI"/>) in its widgets, and hands
/// what the player types into the name field back to the line, where the results read it.
/// </summary>
public sealed class HighscoreLine : Component
{
    public HighscoreUI? entry;
    public Text? number;
    public Text? playerName;
    public Text? score;
    public InputField? inputName;

    /// <summary>The line's plate and its usual fill; the player's own entry takes <see cref="ownFill"/>.</summary>
    public Image? plate;
    public Color fill = Color.White;
    public Color ownFill = Color.White;

    /// <summary>Binds the name field to the line; call once after the widgets are set.</summary>
    public void Bind()
    {
        inputName?.OnValueChanged.AddListener(typed =>
        {
            if (entry is not null)
                entry.inputName = typed;
        });
    }

    public void Sync()
    {
        if (entry is null)
            return;
        Show(number, entry.number);
        Show(playerName, entry.playerName);
        Show(score, Grouped(entry.score));
        if (plate is not null)
            plate.Color = entry.isPlayer ? ownFill : fill;
        if (playerName is not null)
            playerName.Bold = entry.isPlayer;
        // While the player types, the field leads; otherwise it follows the line.
        if (inputName is not null && !inputName.IsFocused && inputName.Text != entry.inputName)
            inputName.SetTextWithoutNotify(entry.inputName);
    }

    protected override void Update() => Sync();

    private string m_RawScore = string.Empty;
    private string m_GroupedScore = string.Empty;

    /// <summary>A line's score as every other number reads ("12,500"), worked out only when it changes.</summary>
    private string Grouped(string raw)
    {
        if (ReferenceEquals(raw, m_RawScore) || raw == m_RawScore)
            return m_GroupedScore;
        m_RawScore = raw;
        m_GroupedScore = int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value.ToString("N0", CultureInfo.InvariantCulture)
            : raw;
        return m_GroupedScore;
    }

    private static void Show(Text? text, string value)
    {
        if (text is not null && !ReferenceEquals(text.Content, value) && text.Content != value)
            text.Content = value;
    }
}
