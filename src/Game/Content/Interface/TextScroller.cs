using System.Numerics;
using System.Text;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;

namespace KelvoChase.Game.Content.Interface;

/// <summary>
/// A long text shown a few lines at a time, moved by its arrow buttons; a thumb on a track
/// shows which part is in view. The text is wrapped into lines once, by a character count that
/// fits the box at its font size.
/// </summary>
public sealed class TextScroller : Component
{
    public Text? text;
    public RectTransform? thumb;
    public Button? upButton;
    public Button? downButton;
    public int visibleLines = 10;

    private string[] m_Lines = Array.Empty<string>();
    private int m_First;

    public int firstLine => m_First;

    public int lineCount => m_Lines.Length;

    public bool atEnd => m_First >= MaxFirst;

    private int MaxFirst => Math.Max(0, m_Lines.Length - visibleLines);

    public void SetText(string content, int charactersPerLine)
    {
        m_Lines = Wrap(content, charactersPerLine);
        m_First = 0;
        Show();
    }

    public void Scroll(int lines)
    {
        m_First = Math.Clamp(m_First + lines, 0, MaxFirst);
        Show();
    }

    /// <summary>Word-wraps <paramref name="content"/>: its own line breaks stay, and no line is longer than <paramref name="width"/> characters unless one word is.</summary>
    public static string[] Wrap(string content, int width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (string paragraph in content.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            line.Clear();
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }

                if (line.Length > 0)
                    line.Append(' ');
                line.Append(word);
            }

            lines.Add(line.ToString());
        }

        return lines.ToArray();
    }

    private void Show()
    {
        if (text is not null)
            text.Content = string.Join('\n', m_Lines, m_First, Math.Min(visibleLines, m_Lines.Length - m_First));
        if (upButton is not null)
            upButton.Interactable = m_First > 0;
        if (downButton is not null)
            downButton.Interactable = m_First < MaxFirst;
        if (thumb is null || thumb.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } track)
            return;

        // The thumb is as tall as the share of the text in view and sits where that share is.
        float share = m_Lines.Length == 0 ? 1f : Math.Min(1f, visibleLines / (float)m_Lines.Length);
        float travel = MaxFirst == 0 ? 0f : m_First / (float)MaxFirst;
        float height = track.SizeDelta.Y * share;
        thumb.AnchorMin = thumb.AnchorMax = UiKit.TopCenter;
        thumb.Pivot = UiKit.TopCenter;
        thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, height);
        thumb.AnchoredPosition = new Vector2(0f, -(track.SizeDelta.Y - height) * travel);
    }
}
