using System.Numerics;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.UI;
using Raylib_cs;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and gamepad once per drawn frame and hands the engine what it
/// reads: the pointer to the interface first; the mouse drag and the direction keys as
/// touches; Escape and a few keys through <see cref="KeyInput"/>; typing to a focused input field.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey Key, Vector2 Direction)[] s_swipeKeys =
    {
        (KeyboardKey.Left, new Vector2(-1f, 0f)), (KeyboardKey.A, new Vector2(-1f, 0f)),
        (KeyboardKey.Right, new Vector2(1f, 0f)), (KeyboardKey.D, new Vector2(1f, 0f)),
        (KeyboardKey.Up, new Vector2(0f, 1f)), (KeyboardKey.W, new Vector2(0f, 1f)),
        (KeyboardKey.Down, new Vector2(0f, -1f)), (KeyboardKey.S, new Vector2(0f, -1f)),
    };

    private static readonly (GamepadButton Button, Vector2 Direction)[] s_padButtons =
    {
        (GamepadButton.LeftFaceLeft, new Vector2(-1f, 0f)), (GamepadButton.LeftFaceRight, new Vector2(1f, 0f)),
        (GamepadButton.LeftFaceUp, new Vector2(0f, 1f)), (GamepadButton.LeftFaceDown, new Vector2(0f, -1f)),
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
    private bool _handCursor;

    /// <summary>One reading of the devices, at the start of a drawn frame.</summary>
    public void Sample(int width, int height)
    {
        _screenSize = new Vector2(width, height);
        Vector2 mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, height - mouse.Y);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);

        EventSystem.ProcessPointer(pointer, down);
        EventSystem.ProcessScroll(pointer, Raylib.GetMouseWheelMove());
        _pointer.Sample(down, pointer, mayBegin: !EventSystem.PressBelongsToUI);
        UpdateCursor();

        bool typing = EventSystem.FocusedInputField is not null;
        if (typing)
            SampleTyping();
        else
            SampleGameKeys();

        // Characters typed while no field has the focus are dropped, not kept for later.
        while (Raylib.GetCharPressed() != 0)
        {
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

    private void SampleTyping()
    {
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            EventSystem.SubmitCharacter(c);
        if (Repeated(KeyboardKey.Backspace))
            EventSystem.SubmitKey(EditKey.Backspace);
        if (Repeated(KeyboardKey.Delete))
            EventSystem.SubmitKey(EditKey.Delete);
        if (Repeated(KeyboardKey.Left))
            EventSystem.SubmitKey(EditKey.Left);
        if (Repeated(KeyboardKey.Right))
            EventSystem.SubmitKey(EditKey.Right);
        if (Raylib.IsKeyPressed(KeyboardKey.Home))
            EventSystem.SubmitKey(EditKey.Home);
        if (Raylib.IsKeyPressed(KeyboardKey.End))
            EventSystem.SubmitKey(EditKey.End);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            EventSystem.SubmitKey(EditKey.Submit);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            EventSystem.SubmitKey(EditKey.Cancel);
        Array.Clear(_down);
    }

    private void SampleGameKeys()
    {
        for (int i = 0; i < s_gameKeys.Length; i++)
        {
            _down[i] = Raylib.IsKeyDown(s_gameKeys[i].Key);
            if (Raylib.IsKeyPressed(s_gameKeys[i].Key))
                _pendingPress[i] = true;
        }

        foreach ((KeyboardKey key, Vector2 direction) in s_swipeKeys)
        {
            if (Raylib.IsKeyPressed(key))
                _swipes.Request(direction);
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach ((GamepadButton button, Vector2 direction) in s_padButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, button))
                    _swipes.Request(direction);
            }

            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
                _pendingPress[0] = true;
        }
    }

    private void UpdateCursor()
    {
        bool hand = EventSystem.Hovered is { IsInteractableNow: true };
        if (hand == _handCursor)
            return;
        _handCursor = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    private static bool Repeated(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
}
