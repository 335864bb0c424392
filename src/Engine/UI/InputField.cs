/*
 * Holds one line of text and a caret, and turns typed characters and editing keys into new
 * strings. EventSystem remembers which field is being edited and drives it: Focus opens the edit,
 * Insert and ApplyKey change it, EndEdit closes it. Each change of text ends in SetText, which
 * cleans and shortens the string, stores it, places the caret, refreshes the two display
 * components and only then tells listeners. Code that keeps the caret must move it before calling
 * SetText.
 */
using System.Text;

namespace KelvoChase.Engine.UI;

/// <summary>
/// A line of text the player types. A click focuses it; the host passes typed characters and
/// editing keys while it is focused; submitting, cancelling or clicking elsewhere ends the edit.
/// Text is edited by whole Unicode scalar values, so names in any script stay well formed.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = string.Empty;
    private string _placeholder = string.Empty;
    /// <summary>
    /// Counted in UTF-16 units, so it moves by 2 over a surrogate pair that CharacterLimit counts
    /// as 1.
    /// </summary>
    private int _caret;

    public ValueChangedEvent<string> OnValueChanged { get; } = new();

    public ValueChangedEvent<string> OnEndEdit { get; } = new();

    /// <summary>Shows the typed text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Text? PlaceholderComponent { get; set; }

    /// <summary>Most characters (Unicode scalar values) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>Caret position as an index into <see cref="Text"/> (always on a character boundary).</summary>
    public int CaretIndex => _caret;

    public string Placeholder
    {
        get => _placeholder;
        set { _placeholder = value ?? string.Empty; UpdateVisuals(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Counts the characters the way <see cref="CharacterLimit"/> does.</summary>
    public static int CountCharacters(string text)
    {
        int count = 0;
        foreach (Rune _ in text.EnumerateRunes())
            count++;
        return count;
    }

    internal void Focus()
    {
        // Pressing a field that is already being edited leaves the caret where it was.
        if (IsFocused)
            return;
        IsFocused = true;
        _caret = _text.Length;
    }

    internal void EndEdit()
    {
        if (!IsFocused)
            return;
        // Cleared before the event, so a listener that disables this field or ends the edit again
        // does not raise OnEndEdit twice.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    internal void Insert(int codepoint)
    {
        // The Rune constructor throws on surrogates and values out of range, so they are dropped
        // first.
        if (!Rune.IsValid(codepoint))
            return;
        var rune = new Rune(codepoint);
        // Control characters (line breaks, tabs, escapes) have no place in a one-line name.
        if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format && codepoint != 0x200D)
            return;
        // Refused here rather than left to Truncate, which would cut the tail: with limit 3,
        // typing x after the a of "abc" would give "axb" and lose the c.
        if (CharacterLimit > 0 && CountCharacters(_text) >= CharacterLimit)
            return;
        string piece = rune.ToString();
        int caret = Math.Clamp(_caret, 0, _text.Length);
        string next = _text.Insert(caret, piece);
        _caret = caret + piece.Length;
        SetText(next, notify: true, keepCaret: true);
    }

    internal void ApplyKey(EditKey key)
    {
        int caret = Math.Clamp(_caret, 0, _text.Length);
        // Submit and Cancel have no case because EventSystem.SubmitKey ends the edit for them.
        switch (key)
        {
            case EditKey.Backspace when caret > 0:
            {
                int start = PreviousBoundary(_text, caret);
                // SetText only clamps the caret to the new length. Backspace at 2 in "abc" leaves
                // "ac" with the caret at 1; an unmoved caret would sit after the c.
                _caret = start;
                SetText(_text.Remove(start, caret - start), notify: true, keepCaret: true);
                break;
            }

            case EditKey.Delete when caret < _text.Length:
                SetText(_text.Remove(caret, NextBoundary(_text, caret) - caret), notify: true, keepCaret: true);
                break;
            case EditKey.Left:
                _caret = PreviousBoundary(_text, caret);
                break;
            case EditKey.Right:
                _caret = NextBoundary(_text, caret);
                break;
            case EditKey.Home:
                _caret = 0;
                break;
            case EditKey.End:
                _caret = _text.Length;
                break;
        }
    }

    /// <summary>
    /// Goes through EventSystem so the field is also recorded as the target of typed characters;
    /// Focus alone would not do that.
    /// </summary>
    internal override void Submit() => EventSystem.BeginEditing(this);

    /// <summary>
    /// Empty because the press has already focused the field, leaving the release nothing to do.
    /// </summary>
    internal override void Click()
    {
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        // Cleaning comes before the limit, so removed control characters do not use up any of it.
        string text = Sanitize(value ?? string.Empty);
        if (CharacterLimit > 0)
            text = Truncate(text, CharacterLimit);
        bool changed = text != _text;
        _text = text;
        _caret = keepCaret ? Math.Clamp(_caret, 0, _text.Length) : _text.Length;
        UpdateVisuals();
        if (changed && notify)
            OnValueChanged.Invoke(_text);
    }

    private void UpdateVisuals()
    {
        if (TextComponent is { IsDestroyed: false } t)
            t.Content = _text;
        if (PlaceholderComponent is { IsDestroyed: false } p)
        {
            p.Content = _placeholder;
            p.Enabled = _text.Length == 0;
        }
    }

    // Lone surrogates from a damaged source become U+FFFD rather than breaking later code.
    private static string Sanitize(string text)
    {
        // A scan first, so ordinary text is returned as it is without building a new string.
        bool clean = true;
        for (int i = 0; i < text.Length && clean; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c) || c < ' ' || c == '\u007f')
                clean = false;
        }

        if (clean)
            return text;
        var sb = new StringBuilder(text.Length);
        foreach (Rune r in EnumerateLenient(text))
        {
            if (!Rune.IsControl(r))
                sb.Append(r.ToString());
        }

        return sb.ToString();
    }

    private static IEnumerable<Rune> EnumerateLenient(string text)
    {
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out Rune r, out int used);
            yield return r;
            // A lone surrogate decodes to U+FFFD and uses one unit; the minimum of 1 keeps the
            // loop advancing.
            i += Math.Max(1, used);
        }
    }

    private static string Truncate(string text, int limit)
    {
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            // Tested before each step, so the cut never splits a pair: a letter, a pair and a
            // letter with limit 2 are cut at index 3.
            if (count == limit)
                return text[..i];
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            count++;
        }

        return text;
    }

    private static int PreviousBoundary(string text, int index)
    {
        if (index <= 0)
            return 0;
        int i = index - 1;
        // Steps over both halves of a pair: from 3 in a letter plus a pair, it lands on 1, not 2.
        if (i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]))
            i--;
        return i;
    }

    private static int NextBoundary(string text, int index)
    {
        if (index >= text.Length)
            return text.Length;
        return char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? index + 2 : index + 1;
    }
}
