using System.Numerics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.UI;
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Hands the engine one reading of the pointer and keys a drawn frame, whoever made it (the
/// window's devices or an interface script): the pointer to the interface first, so a press
/// lands on the topmost widget under it; a press the interface did not take and the direction
/// keys as touches; Escape and a few keys through <see cref="KeyInput"/>; typing to a focused
/// input field.
/// </summary>
public sealed class InputFeed
{
    private static readonly (KeyboardKey Key, Vector2 Direction)[] s_swipeKeys =
    {
        (KeyboardKey.Left, new Vector2(-1f, 0f)), (KeyboardKey.A, new Vector2(-1f, 0f)),
        (KeyboardKey.Right, new Vector2(1f, 0f)), (KeyboardKey.D, new Vector2(1f, 0f)),
        (KeyboardKey.Up, new Vector2(0f, 1f)), (KeyboardKey.W, new Vector2(0f, 1f)),
        (KeyboardKey.Down, new Vector2(0f, -1f)), (KeyboardKey.S, new Vector2(0f, -1f)),
    };

    private static readonly (KeyboardKey Key, GameKey Game)[] s_gameKeys =
    {
        (KeyboardKey.Escape, GameKey.Escape), (KeyboardKey.Enter, GameKey.Enter),
        (KeyboardKey.Space, GameKey.Space), (KeyboardKey.Backspace, GameKey.Backspace),
    };

    private readonly PointerTouch _pointer = new();
    private readonly SwipeSynthesizer _swipes = new();
    private readonly bool[] _pendingPress = new bool[s_gameKeys.Length];
    private readonly bool[] _down = new bool[s_gameKeys.Length];
    private readonly Touch[] _touches = new Touch[2];
    private Vector2 _screenSize = new(1280f, 720f);

    /// <summary>
    /// One reading, at the start of a drawn frame: the screen in pixels, the pointer in screen
    /// pixels with y up, whether its button is held, and the keyboard.
    /// </summary>
    public void Sample(Vector2 screenSize, Vector2 pointer, bool down, IKeyboardState keys)
    {
        _screenSize = screenSize;
        EventSystem.ProcessPointer(pointer, down);
        _pointer.Sample(down, pointer, mayBegin: !EventSystem.PressBelongsToUI);

        if (EventSystem.FocusedInputField is not null)
            SampleTyping(keys);
        else
            SampleGameKeys(keys);

        // Characters typed while no field has the focus are dropped, not kept for later.
        while (keys.NextCharacter() != 0)
        {
        }
    }

    /// <summary>A swipe made of touches (a direction key or the gamepad's d-pad).</summary>
    public void RequestSwipe(Vector2 direction) => _swipes.Request(direction);

    /// <summary>A press of a game key seen by the next step (the gamepad's Start is Escape).</summary>
    public void Press(GameKey key)
    {
        for (int i = 0; i < s_gameKeys.Length; i++)
        {
            if (s_gameKeys[i].Game == key)
                _pendingPress[i] = true;
        }
    }

    /// <summary>Sets the touches and keys for the next engine step.</summary>
    public void BeforeStep()
    {
        for (int i = 0; i < s_gameKeys.Length; i++)
        {
            KeyInput.Set(s_gameKeys[i].Game, _down[i], _pendingPress[i]);
            _pendingPress[i] = false;
        }

        int count = 0;
        if (_swipes.NextStep(_screenSize, out Touch swipe))
            _touches[count++] = swipe;
        if (_pointer.NextStep(out Touch touch))
            _touches[count++] = touch;
        TouchInput.ScreenWidth = (int)_screenSize.X;
        TouchInput.ScreenHeight = (int)_screenSize.Y;
        TouchInput.SetTouches(_touches.AsSpan(0, count));
    }

    /// <summary>The window lost the focus: let go of everything held.</summary>
    public void Release()
    {
        _pointer.Cancel();
        Array.Clear(_down);
    }

    private void SampleTyping(IKeyboardState keys)
    {
        int c;
        while ((c = keys.NextCharacter()) != 0)
            EventSystem.SubmitCharacter(c);
        if (keys.IsPressedOrRepeated(KeyboardKey.Backspace))
            EventSystem.SubmitKey(EditKey.Backspace);
        if (keys.IsPressedOrRepeated(KeyboardKey.Delete))
            EventSystem.SubmitKey(EditKey.Delete);
        if (keys.IsPressedOrRepeated(KeyboardKey.Left))
            EventSystem.SubmitKey(EditKey.Left);
        if (keys.IsPressedOrRepeated(KeyboardKey.Right))
            EventSystem.SubmitKey(EditKey.Right);
        if (keys.IsPressed(KeyboardKey.Home))
            EventSystem.SubmitKey(EditKey.Home);
        if (keys.IsPressed(KeyboardKey.End))
            EventSystem.SubmitKey(EditKey.End);
        if (keys.IsPressed(KeyboardKey.Enter) || keys.IsPressed(KeyboardKey.KpEnter))
            EventSystem.SubmitKey(EditKey.Submit);
        if (keys.IsPressed(KeyboardKey.Escape))
            EventSystem.SubmitKey(EditKey.Cancel);
        Array.Clear(_down);
    }

    private void SampleGameKeys(IKeyboardState keys)
    {
        for (int i = 0; i < s_gameKeys.Length; i++)
        {
            _down[i] = keys.IsDown(s_gameKeys[i].Key);
            if (keys.IsPressed(s_gameKeys[i].Key))
                _pendingPress[i] = true;
        }

        foreach ((KeyboardKey key, Vector2 direction) in s_swipeKeys)
        {
            if (keys.IsPressed(key))
                _swipes.Request(direction);
        }
    }
}
