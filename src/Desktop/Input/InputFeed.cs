using System.Numerics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Runner;
using Raylib_cs;
using KelvoChase.Game.Platform;

namespace KelvoChase.Desktop.Input;

/// <summary>
/// Hands the engine one reading of the pointer, keys and gamepad a drawn frame, whoever made it
/// (the window's devices or an interface script): the pointer to the interface first, so a press
/// lands on the topmost widget under it, and a press and release that both fell between two
/// readings still click; a press the interface did not take as a touch. While a menu is on screen
/// the arrows, Tab and the d-pad move the focus, Enter, Space and A press, Escape and B close the
/// top pop-up; otherwise the bound keys and buttons ride as swipes and the pause key pauses.
/// Typing goes to a focused input field.
/// </summary>
public sealed class InputFeed
{
    private static readonly (KeyboardKey Key, GameKey Game)[] s_gameKeys =
    {
        (KeyboardKey.Escape, GameKey.Escape), (KeyboardKey.Enter, GameKey.Enter),
        (KeyboardKey.Space, GameKey.Space), (KeyboardKey.Backspace, GameKey.Backspace),
    };

    private static readonly (KeyboardKey Key, NavigationDirection Direction)[] s_navigationKeys =
    {
        (KeyboardKey.Left, NavigationDirection.Left), (KeyboardKey.Right, NavigationDirection.Right),
        (KeyboardKey.Up, NavigationDirection.Up), (KeyboardKey.Down, NavigationDirection.Down),
    };

    private static readonly (GamepadButton Button, NavigationDirection Direction)[] s_navigationButtons =
    {
        (GamepadButton.LeftFaceLeft, NavigationDirection.Left), (GamepadButton.LeftFaceRight, NavigationDirection.Right),
        (GamepadButton.LeftFaceUp, NavigationDirection.Up), (GamepadButton.LeftFaceDown, NavigationDirection.Down),
    };

    private static readonly Vector2[] s_swipeDirections =
    {
        new(-1f, 0f), new(1f, 0f), new(0f, 1f), new(0f, -1f),
    };

    private static readonly GamepadButton[] s_padButtons = Enum.GetValues<GamepadButton>().Where(static b => b != GamepadButton.Unknown).ToArray();

    private static readonly KeyboardKey[] s_submitKeys = { KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space };

    // Without a session (a bare feed in tests) the keys steer as they do out of the box. Made
    // when first needed: a session has its own, and making these costs the window's start.
    private InputBindings<InputAction>? _defaultBindings;

    private readonly PointerTouch _pointer = new();
    private readonly SwipeSynthesizer _swipes = new();
    private readonly bool[] _pendingPress = new bool[s_gameKeys.Length];
    private readonly bool[] _down = new bool[s_gameKeys.Length];
    private readonly Touch[] _touches = new Touch[2];
    private Vector2 _screenSize = new(1280f, 720f);
    private bool _pointerWasDown;
    private bool _padWasAvailable;
    private readonly HashSet<KeyboardKey> _consumed = new();
    private readonly HashSet<GamepadButton> _consumedButtons = new();

    // The keys pressed since the last reading, in order, taken from the keyboard's queue: a key
    // pressed and let go between two readings is no longer down, so only the queue still has it.
    private readonly List<KeyboardKey> _queued = new();

    /// <summary>The gamepad went away; the host pauses a run (the game reads it as losing the focus).</summary>
    public event Action? GamepadLost;

    private InputBindings<InputAction> Bindings => Application.Services.Get<InputBindings<InputAction>>() ?? (_defaultBindings ??= RiderBindings.CreateDefaults());

    /// <summary>
    /// One reading, at the start of a drawn frame: the screen in pixels, the pointer in screen
    /// pixels with y up, whether its button is held, and the keyboard. <paramref name="tapped"/>
    /// says the button went down and up again since the last reading (a quick tap on a touchpad),
    /// which clicks as a press and a release would; <paramref name="wheel"/> is the mouse wheel's turn.
    /// </summary>
    public void Sample(Vector2 screenSize, Vector2 pointer, bool down, IKeyboardState keys, IGamepadState? pad = null, float wheel = 0f, bool tapped = false)
    {
        _screenSize = screenSize;
        _queued.Clear();
        KeyboardKey next;
        while ((next = keys.NextKeyPressed()) != KeyboardKey.Null)
            _queued.Add(next);
        if (_queued.Count > 0)
            InputDevices.LastUsed = InputDevice.Keyboard;

        if (tapped && !down && !_pointerWasDown)
        {
            // Both halves of the click, in order, so neither the interface nor the rider misses it.
            EventSystem.ProcessPointer(pointer, true);
            _pointer.Sample(true, pointer, mayBegin: !EventSystem.PressBelongsToUI);
            EventSystem.ProcessPointer(pointer, false);
            _pointer.Sample(false, pointer, mayBegin: false);
        }
        else
        {
            EventSystem.ProcessPointer(pointer, down);
            _pointer.Sample(down, pointer, mayBegin: !EventSystem.PressBelongsToUI);
        }

        if ((down && !_pointerWasDown) || tapped)
        {
            UIFocus.Hide();
            InputDevices.LastUsed = InputDevice.Pointer;
        }

        _pointerWasDown = down;
        if (wheel != 0f)
            EventSystem.ProcessScroll(pointer, wheel);

        SamplePad(pad);
        if (EventSystem.FocusedInputField is not null)
        {
            SampleTyping(keys);
        }
        else if (Bindings.Capturing is not null)
        {
            SampleCapture(keys, pad);
        }
        else
        {
            // The focus follows what is on screen first, so this reading's keys move it from there.
            UIFocus.Update();
            SampleGameKeys(keys, pad);
        }

        // Characters typed while no field has the focus are dropped, not kept for later.
        while (keys.NextCharacter() != 0)
        {
        }
    }

    /// <summary>The key went down since the last reading, even if it is already up again.</summary>
    private bool Pressed(IKeyboardState keys, KeyboardKey key) => keys.IsPressed(key) || _queued.Contains(key);

    private bool PressedOrRepeated(IKeyboardState keys, KeyboardKey key) => keys.IsPressedOrRepeated(key) || _queued.Contains(key);

    /// <summary>A swipe made of touches (the autopilot's, or a test's).</summary>
    public void RequestSwipe(Vector2 direction) => _swipes.Request(direction);

    /// <summary>A press of a game key seen by the next step.</summary>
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
        _pointerWasDown = false;
        Array.Clear(_down);
    }

    private void SamplePad(IGamepadState? pad)
    {
        bool available = pad?.IsAvailable ?? false;
        if (_padWasAvailable && !available)
            GamepadLost?.Invoke();
        _padWasAvailable = available;
        if (!available)
            return;
        foreach (GamepadButton button in s_padButtons)
        {
            if (pad!.IsPressed(button))
            {
                InputDevices.LastUsed = InputDevice.Gamepad;
                return;
            }
        }
    }

    private void SampleTyping(IKeyboardState keys)
    {
        int c;
        while ((c = keys.NextCharacter()) != 0)
            EventSystem.SubmitCharacter(c);
        if (PressedOrRepeated(keys, KeyboardKey.Backspace))
            EventSystem.SubmitKey(EditKey.Backspace);
        if (PressedOrRepeated(keys, KeyboardKey.Delete))
            EventSystem.SubmitKey(EditKey.Delete);
        if (PressedOrRepeated(keys, KeyboardKey.Left))
            EventSystem.SubmitKey(EditKey.Left);
        if (PressedOrRepeated(keys, KeyboardKey.Right))
            EventSystem.SubmitKey(EditKey.Right);
        if (Pressed(keys, KeyboardKey.Home))
            EventSystem.SubmitKey(EditKey.Home);
        if (Pressed(keys, KeyboardKey.End))
            EventSystem.SubmitKey(EditKey.End);
        if (Pressed(keys, KeyboardKey.Enter) || Pressed(keys, KeyboardKey.KpEnter))
            EventSystem.SubmitKey(EditKey.Submit);
        if (Pressed(keys, KeyboardKey.Escape))
            EventSystem.SubmitKey(EditKey.Cancel);
        Array.Clear(_down);
    }

    /// <summary>A binding waits for its key or button: the next one pressed is it; Escape gives up.</summary>
    private void SampleCapture(IKeyboardState keys, IGamepadState? pad)
    {
        InputBindings<InputAction> bindings = Bindings;
        KeyboardKey key = _queued.Count > 0 ? _queued[0] : KeyboardKey.Null;
        if (key == KeyboardKey.Escape && !(bindings.Capturing is { Slot: >= 0 } target && bindings.MayUseEscape(target.Action)))
        {
            bindings.CancelCapture();
        }
        else if (key != KeyboardKey.Null)
        {
            bindings.Capture(key.ToString(), pad: false, out _);
        }
        else if (pad is { IsAvailable: true })
        {
            foreach (GamepadButton button in Enum.GetValues<GamepadButton>())
            {
                if (button != GamepadButton.Unknown && pad.IsPressed(button))
                {
                    bindings.Capture(button.ToString(), pad: true, out _);
                    break;
                }
            }
        }

        Array.Clear(_down);
    }

    private void SampleGameKeys(IKeyboardState keys, IGamepadState? pad)
    {
        for (int i = 0; i < s_gameKeys.Length; i++)
            _down[i] = keys.IsDown(s_gameKeys[i].Key);

        if (Pressed(keys, KeyboardKey.F11) || ((keys.IsDown(KeyboardKey.LeftAlt) || keys.IsDown(KeyboardKey.RightAlt)) && Pressed(keys, KeyboardKey.Enter)))
        {
            Application.Services.Get<DisplayOptions>()?.ToggleWindowMode();
            return;
        }

        bool menus = UIFocus.HasCandidates();
        HashSet<KeyboardKey> consumed = _consumed;
        HashSet<GamepadButton> consumedButtons = _consumedButtons;
        consumed.Clear();
        consumedButtons.Clear();
        if (menus)
            Navigate(keys, pad, consumed, consumedButtons);

        if (Pressed(keys, KeyboardKey.Escape) && !consumed.Contains(KeyboardKey.Escape))
            Press(GameKey.Escape);
        for (int i = 1; i < s_gameKeys.Length; i++)
        {
            if (Pressed(keys, s_gameKeys[i].Key) && !consumed.Contains(s_gameKeys[i].Key))
                _pendingPress[i] = true;
        }

        InputBindings<InputAction> bindings = Bindings;
        foreach (InputAction action in bindings.Actions)
        {
            bool pressed = false;
            for (int slot = 0; slot < InputBindings<InputAction>.KeysPerAction; slot++)
            {
                if (Enum.TryParse(bindings.Key(action, slot), out KeyboardKey key) && !consumed.Contains(key) && Pressed(keys, key))
                    pressed = true;
            }

            if (pad is { IsAvailable: true } && Enum.TryParse(bindings.PadButton(action), out GamepadButton button) && !consumedButtons.Contains(button) && pad.IsPressed(button))
                pressed = true;
            if (!pressed)
                continue;
            if (action == InputAction.Pause)
            {
                // Escape was handled above, as a key of its own.
                if (!Pressed(keys, KeyboardKey.Escape) || !bindings.IsKeyFor(InputAction.Pause, nameof(KeyboardKey.Escape)))
                    Press(GameKey.Escape);
            }
            else
            {
                _swipes.Request(s_swipeDirections[(int)action]);
            }
        }
    }

    /// <summary>The menu keys, while a menu is on screen; the keys they used are not played again as the rider's.</summary>
    private void Navigate(IKeyboardState keys, IGamepadState? pad, HashSet<KeyboardKey> consumed, HashSet<GamepadButton> consumedButtons)
    {
        foreach ((KeyboardKey key, NavigationDirection direction) in s_navigationKeys)
        {
            if (Pressed(keys, key) && UIFocus.Navigate(direction))
                consumed.Add(key);
        }

        if (Pressed(keys, KeyboardKey.Tab))
        {
            bool back = keys.IsDown(KeyboardKey.LeftShift) || keys.IsDown(KeyboardKey.RightShift);
            UIFocus.Navigate(back ? NavigationDirection.Previous : NavigationDirection.Next);
            consumed.Add(KeyboardKey.Tab);
        }

        foreach (KeyboardKey submit in s_submitKeys)
        {
            if (Pressed(keys, submit) && UIFocus.Submit())
            {
                consumed.Add(submit);
                break;
            }
        }

        if (Pressed(keys, KeyboardKey.Escape) && UIFocus.Cancel())
            consumed.Add(KeyboardKey.Escape);

        if (pad is not { IsAvailable: true })
            return;
        foreach ((GamepadButton button, NavigationDirection direction) in s_navigationButtons)
        {
            if (pad.IsPressed(button) && UIFocus.Navigate(direction))
                consumedButtons.Add(button);
        }

        if (pad.IsPressed(GamepadButton.RightFaceDown) && UIFocus.Submit())
            consumedButtons.Add(GamepadButton.RightFaceDown);
        if (pad.IsPressed(GamepadButton.RightFaceRight) && UIFocus.Cancel())
            consumedButtons.Add(GamepadButton.RightFaceRight);
    }
}
