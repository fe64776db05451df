using System.Numerics;
using LaneRunner.Platform.Input;
using Raylib_cs;

namespace LaneRunner.Desktop.Input;

internal enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger (or the mouse dragging) in pixels with y growing upwards.</summary>
internal struct PolledTouch
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public PointerPhase Phase;
}

/// <summary>
/// Reads keyboard, gamepad, mouse and touch once a frame. raylib's keys and pad buttons become the
/// game's <see cref="Key"/> and <see cref="PadButton"/> here and nowhere else; the bindings turn
/// those into actions. The left stick pushed past half way is the d-pad. Pads are looked for every
/// frame, so one plugged in during play works at once. The mouse held down is one touch (began on
/// press, moved while held, ended on release). Tests can replace the mouse with <see cref="InjectPointer"/>.
/// </summary>
internal sealed class DesktopInput
{
    public const int MaxTouches = 8;
    private const int MouseTouchId = 0;

    private readonly PolledTouch[] _touches = new PolledTouch[MaxTouches];
    private readonly Vector2[] _lastTouchPositions = new Vector2[MaxTouches];
    private readonly int[] _lastTouchIds = new int[MaxTouches];
    private int _lastTouchCount;

    private bool _injected;
    private Vector2 _injectedPosition;
    private bool _injectedDown;

    private bool _mouseWasDown;
    private Vector2 _lastMouse;

    public const int MaxPads = 4;
    // Stick directions held per pad (left, right, up, down), for presses on the way out only.
    private readonly bool[,] _stickHeld = new bool[MaxPads, 4];
    private readonly string?[] _padNames = new string?[MaxPads];

    /// <summary>The name of the pad whose button was pressed last (empty before any).</summary>
    public string LastPadName { get; private set; } = "";
    private const float StickPress = 0.5f, StickRelease = 0.3f;

    private readonly Key[] _keys = new Key[KeyTable.Length];
    private readonly PadButton[] _pads = new PadButton[(PadTable.Length + 4) * MaxPads];

    /// <summary>Keys that went down this frame.</summary>
    public ReadOnlySpan<Key> PressedKeys => _keys.AsSpan(0, KeyCount);
    public int KeyCount { get; private set; }

    /// <summary>Pad buttons (and stick pushes, as the d-pad) that went down this frame, on any pad.</summary>
    public ReadOnlySpan<PadButton> PressedPads => _pads.AsSpan(0, PadCount);
    public int PadCount { get; private set; }

    private static readonly (KeyboardKey Raylib, Key Game)[] KeyTable = BuildKeyTable();

    private static readonly (GamepadButton Raylib, PadButton Game)[] PadTable =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var t = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        // Letters, digits and function keys follow one another in both lists.
        for (int i = 0; i < 26; i++)
        {
            var game = Enum.Parse<Key>(((char)('A' + i)).ToString());
            t.Add((KeyboardKey.A + i, game));
        }
        for (int i = 0; i < 10; i++) t.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) t.Add((KeyboardKey.F1 + i, Enum.Parse<Key>("F" + (i + 1))));
        return t.ToArray();
    }

    /// <summary>The pointer in window pixels, y growing downwards (for UI hover and clicks).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelMove { get; private set; }

    public int TouchCount { get; private set; }
    public ReadOnlySpan<PolledTouch> Touches => _touches.AsSpan(0, TouchCount);

    /// <summary>Replaces the mouse with this position and button state until <see cref="ClearInjection"/>.</summary>
    public void InjectPointer(Vector2 position, bool down)
    {
        _injected = true;
        _injectedPosition = position;
        _injectedDown = down;
    }

    public void ClearInjection() => _injected = false;

    /// <summary>Reads this frame's state; raylib gathers events when the previous frame ended.</summary>
    public void Poll(int screenHeight)
    {
        ReadKeys();
        ReadPads();

        Vector2 mouse = _injected ? _injectedPosition : Raylib.GetMousePosition();
        bool down = _injected ? _injectedDown : Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPosition = mouse;
        PointerPressed = down && !_mouseWasDown;
        PointerReleased = !down && _mouseWasDown;
        PointerDown = down;
        WheelMove = _injected ? 0 : Raylib.GetMouseWheelMove();

        TouchCount = 0;
        if (down || PointerReleased)
        {
            Vector2 at = mouse;
            AddTouch(MouseTouchId, at, PointerPressed ? Vector2.Zero : at - _lastMouse,
                PointerPressed ? PointerPhase.Began : PointerReleased ? PointerPhase.Ended
                : at != _lastMouse ? PointerPhase.Moved : PointerPhase.Stationary, screenHeight);
        }
        else if (!_injected)
        {
            ReadScreenTouches(screenHeight);
        }
        _mouseWasDown = down;
        _lastMouse = mouse;
    }

    private void ReadKeys()
    {
        KeyCount = 0;
        for (int i = 0; i < KeyTable.Length; i++)
            if (Raylib.IsKeyPressed(KeyTable[i].Raylib)) _keys[KeyCount++] = KeyTable[i].Game;
    }

    private void ReadPads()
    {
        PadCount = 0;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                for (int d = 0; d < 4; d++) _stickHeld[pad, d] = false;
                _padNames[pad] = null;
                continue;
            }
            // Asked once a pad is plugged in: the name is what the hints' glyphs follow.
            _padNames[pad] ??= Raylib.GetGamepadName_(pad) ?? "";
            int before = PadCount;
            for (int i = 0; i < PadTable.Length; i++)
                if (Raylib.IsGamepadButtonPressed(pad, PadTable[i].Raylib)) _pads[PadCount++] = PadTable[i].Game;
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            Stick(pad, 0, -x, PadButton.DpadLeft);
            Stick(pad, 1, x, PadButton.DpadRight);
            Stick(pad, 2, -y, PadButton.DpadUp);
            Stick(pad, 3, y, PadButton.DpadDown);
            if (PadCount > before) LastPadName = _padNames[pad]!;
        }
    }

    // A press when the stick passes half way; it must come back near the centre before the next.
    private void Stick(int pad, int direction, float amount, PadButton button)
    {
        ref bool held = ref _stickHeld[pad, direction];
        if (!held && amount > StickPress)
        {
            held = true;
            _pads[PadCount++] = button;
        }
        else if (held && amount < StickRelease) held = false;
    }

    /// <summary>Real touch screens; raylib also reports the mouse as touch 0, which the mouse path handles.</summary>
    private void ReadScreenTouches(int screenHeight)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<bool> seenLast = stackalloc bool[MaxTouches];
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 at = Raylib.GetTouchPosition(i);
            int last = IndexOfLast(id);
            if (last < 0) AddTouch(id, at, Vector2.Zero, PointerPhase.Began, screenHeight);
            else
            {
                seenLast[last] = true;
                Vector2 before = _lastTouchPositions[last];
                AddTouch(id, at, at - before, at != before ? PointerPhase.Moved : PointerPhase.Stationary, screenHeight);
            }
        }
        for (int i = 0; i < _lastTouchCount && TouchCount < MaxTouches; i++)
        {
            if (!seenLast[i]) AddTouch(_lastTouchIds[i], _lastTouchPositions[i], Vector2.Zero, PointerPhase.Ended, screenHeight);
        }
        _lastTouchCount = 0;
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touches[i].Phase == PointerPhase.Ended) continue;
            _lastTouchIds[_lastTouchCount] = _touches[i].Id;
            Vector2 p = _touches[i].Position;
            _lastTouchPositions[_lastTouchCount++] = new Vector2(p.X, screenHeight - p.Y);
        }
    }

    private int IndexOfLast(int id)
    {
        for (int i = 0; i < _lastTouchCount; i++) if (_lastTouchIds[i] == id) return i;
        return -1;
    }

    private void AddTouch(int id, Vector2 windowPosition, Vector2 windowDelta, PointerPhase phase, int screenHeight)
    {
        if (TouchCount >= MaxTouches) return;
        _touches[TouchCount++] = new PolledTouch
        {
            Id = id,
            Position = new Vector2(windowPosition.X, screenHeight - windowPosition.Y),
            Delta = new Vector2(windowDelta.X, -windowDelta.Y),
            Phase = phase,
        };
    }
}
