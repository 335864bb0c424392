using System.Numerics;
using KelvoChase.Engine.Rendering;

namespace KelvoChase.Engine.UI;

/// <summary>A text in the rectangle of its element, wrapped at its width, in the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private string _content = string.Empty;
    private char[] _buffer = Array.Empty<char>();
    private int _bufferLength = -1;

    /// <summary>The text shown. Reading it after <see cref="SetNumber"/> builds the string once.</summary>
    public string Content
    {
        get
        {
            if (_bufferLength >= 0)
            {
                _content = new string(_buffer, 0, _bufferLength);
                _bufferLength = -1;
            }

            return _content;
        }
        set
        {
            _content = value ?? string.Empty;
            _bufferLength = -1;
        }
    }

    /// <summary>The characters shown, without building a string (what the renderer reads).</summary>
    public ReadOnlySpan<char> Characters => _bufferLength >= 0 ? _buffer.AsSpan(0, _bufferLength) : _content.AsSpan();

    /// <summary>
    /// Shows a whole number between an optional prefix and suffix, written into a reused buffer:
    /// counters that change every frame then build no strings.
    /// </summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        int needed = (prefix?.Length ?? 0) + 14 + (suffix?.Length ?? 0);
        if (_buffer.Length < needed)
            _buffer = new char[Math.Max(needed, 16)];
        Span<char> span = _buffer;
        int at = 0;
        if (prefix is not null)
        {
            prefix.AsSpan().CopyTo(span);
            at = prefix.Length;
        }

        // Thousands grouped, as every other number a player reads: a tally and a price agree.
        value.TryFormat(span[at..], out int written, "N0", System.Globalization.CultureInfo.InvariantCulture);
        at += written;
        if (suffix is not null)
        {
            suffix.AsSpan().CopyTo(span[at..]);
            at += suffix.Length;
        }

        _bufferLength = at;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Breaks lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap { get; set; } = true;

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up, so a drop shadow is negative y).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);
}
