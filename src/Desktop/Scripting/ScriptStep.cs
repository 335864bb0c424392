using System.Numerics;
using Raylib_cs;

namespace KelvoChase.Desktop.Scripting;

/// <summary>
/// One line of an interface script: its line number and text, what it does, and what it needs
/// (a label or text, which of several same-named buttons, seconds of game time, a key, a swipe).
/// </summary>
public sealed record ScriptStep(
    int Line,
    string Source,
    ScriptVerb Verb,
    string Text = "",
    int Nth = 1,
    float Seconds = 0f,
    KeyboardKey Key = KeyboardKey.Null,
    Vector2 Direction = default);
