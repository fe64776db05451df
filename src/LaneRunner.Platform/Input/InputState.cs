using System.Numerics;

namespace LaneRunner.Platform.Input;

/// <summary>Keys by name; the backend maps its own key codes to these, and bindings and scripts use the names.</summary>
public enum Key
{
    None, Left, Right, Up, Down, Enter, Escape, Space, P, F3, F11, F12, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>Gamepad buttons by name, in the layout of the common pads (A below, B right, X left, Y above).</summary>
public enum PadButton
{
    None, A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>What the game and the UI listen to; keys, pad buttons, the stick, scripts and the built-in player all press these.</summary>
public enum InputAction
{
    LaneLeft, LaneRight, Jump, Slide, Pause, Confirm, Back, FocusUp, FocusDown, FocusLeft, FocusRight,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are in window pixels with y growing upwards.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// This frame's input: keys and pad buttons that went down, the actions they press through
/// <see cref="Bindings"/>, touches, the pointer (window pixels, y downwards, for the UI) and the
/// screen size. The backend and input scripts fill it at the start of a frame.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] padDown = new bool[Enum.GetValues<PadButton>().Length];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private int actions;

    /// <summary>Which keys and pad buttons press which actions; edit it to rebind.</summary>
    public InputBindings Bindings { get; }

    /// <summary>The settings screen's handle on <see cref="Bindings"/>, with its key capture.</summary>
    public KeyRebinder Rebinder { get; }

    public InputState()
    {
        Bindings = InputBindings.Defaults();
        Rebinder = new KeyRebinder(Bindings);
    }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public int TouchCount { get; private set; }
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, TouchCount);
    public Touch GetTouch(int i) => touches[i];

    /// <summary>The pointer in window pixels, y growing downwards.</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    /// <summary>How far the mouse wheel turned this frame, in notches: positive away from the player (up the page).</summary>
    public float WheelMove { get; set; }

    /// <summary>The pause action this frame (Esc, P, the pad's Start, a scripted pause).</summary>
    public bool PauseRequested
    {
        get => ActionDown(InputAction.Pause);
        set { if (value) PressAction(InputAction.Pause); else Consume(InputAction.Pause); }
    }

    /// <summary>The key went down in this frame.</summary>
    public bool KeyDown(Key k) => down[(int)k];

    /// <summary>The pad button went down in this frame (on any pad).</summary>
    public bool PadDown(PadButton b) => padDown[(int)b];

    /// <summary>The last button pressed was a pad's, not a key: hints show the pad's buttons.</summary>
    public bool PadLastUsed { get; set; }

    /// <summary>The name the pad in use gives itself (empty without one); hints draw its buttons the way it labels them.</summary>
    public string PadName { get; set; } = "";

    /// <summary>The action was pressed in this frame and nothing has taken it yet.</summary>
    public bool ActionDown(InputAction a) => (actions & (1 << (int)a)) != 0;

    /// <summary>A key went down: it and the actions bound to it are pressed.</summary>
    public void PressKey(Key k)
    {
        PadLastUsed = false;
        if (Rebinder.TryCapture(k)) return;
        down[(int)k] = true;
        actions |= Bindings.ActionsOf(k);
    }

    /// <summary>A pad button went down: it and the actions bound to it are pressed.</summary>
    public void PressPad(PadButton b)
    {
        PadLastUsed = true;
        if (Rebinder.TryCapture(b)) return;
        padDown[(int)b] = true;
        actions |= Bindings.ActionsOf(b);
    }

    public void PressAction(InputAction a) => actions |= 1 << (int)a;

    /// <summary>The actions pressed and not taken yet, one bit an action in <see cref="InputAction"/>'s order.</summary>
    public int ActionBits
    {
        get => actions;
        set => actions = value & ((1 << ActionCount) - 1);
    }

    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    /// <summary>Takes every touch away (a replay puts the recorded one in their place).</summary>
    public void ClearTouches() => TouchCount = 0;

    /// <summary>Takes the action away for the rest of the frame, so one press does one thing.</summary>
    public void Consume(InputAction a) => actions &= ~(1 << (int)a);

    public void AddTouch(Touch t)
    {
        if (TouchCount < MaxTouches) touches[TouchCount++] = t;
    }

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(padDown);
        actions = 0;
        TouchCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        WheelMove = 0;
    }
}
