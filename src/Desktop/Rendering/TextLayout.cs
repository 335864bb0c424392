namespace KelvoChase.Desktop.Rendering;

/// <summary>
/// Breaks a text into lines that fit a width, at spaces where it can and anywhere when a word
/// alone is too wide. The lines are ranges into the text, kept in a reused list.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Line> _lines = new(16);

    public readonly record struct Line(int Start, int Length, float Width);

    public IReadOnlyList<Line> Lines => _lines;

    /// <param name="advance">Width of one code point.</param>
    /// <param name="maxWidth">Widest line allowed; infinity for no wrapping.</param>
    public void Layout(ReadOnlySpan<char> text, Func<int, float> advance, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                _lines.Add(new Line(lineStart, i - lineStart, width));
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            int cp = ch;
            int used = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                used = 2;
            }

            float w = advance(cp);
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + w > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    _lines.Add(new Line(lineStart, lastSpace - lineStart, widthAtSpace));
                    float spaceWidth = advance(' ');
                    width -= widthAtSpace + spaceWidth;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    _lines.Add(new Line(lineStart, i - lineStart, width));
                    width = 0f;
                    lineStart = i;
                }

                lastSpace = -1;
            }

            width += w;
            i += used;
        }

        _lines.Add(new Line(lineStart, text.Length - lineStart, width));
    }
}
