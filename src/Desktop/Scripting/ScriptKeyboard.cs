using KelvoChase.Desktop.Input;
using Raylib_cs;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// The keys a script presses, read by the <see cref="InputFeed"/> as it reads the window's
/// keyboard: a press is seen in one reading, then the key stays down until it is let go.
/// </summary>
public sealed class ScriptKeyboard : IKeyboardState
{
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly Queue<int> _typed = new();
    private readonly Queue<KeyboardKey> _order = new();

    /// <summary>Puts a key down; a letter or the space bar also types its character.</summary>
    public void Press(KeyboardKey key)
    {
        _down.Add(key);
        _pressed.Add(key);
        _order.Enqueue(key);
        if (key is >= KeyboardKey.A and <= KeyboardKey.Z)
            _typed.Enqueue('a' + (key - KeyboardKey.A));
        else if (key == KeyboardKey.Space)
            _typed.Enqueue(' ');
    }

    public void Release(KeyboardKey key) => _down.Remove(key);

    /// <summary>
    /// A key pressed and let go before the reading, as a light tap reaches the window: it is
    /// neither down nor pressed any more, and only the queue of pressed keys still has it.
    /// </summary>
    public void Tap(KeyboardKey key)
    {
        _order.Enqueue(key);
        if (key is >= KeyboardKey.A and <= KeyboardKey.Z)
            _typed.Enqueue('a' + (key - KeyboardKey.A));
        else if (key == KeyboardKey.Space)
            _typed.Enqueue(' ');
    }

    /// <summary>After a reading: presses are seen once.</summary>
    public void EndReading()
    {
        _pressed.Clear();
        _typed.Clear();
        _order.Clear();
    }

    public bool IsDown(KeyboardKey key) => _down.Contains(key);

    public bool IsPressed(KeyboardKey key) => _pressed.Contains(key);

    public bool IsPressedOrRepeated(KeyboardKey key) => _pressed.Contains(key);

    public KeyboardKey NextKeyPressed() => _order.TryDequeue(out KeyboardKey key) ? key : KeyboardKey.Null;

    public int NextCharacter() => _typed.TryDequeue(out int c) ? c : 0;
}
