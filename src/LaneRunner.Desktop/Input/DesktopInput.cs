using System.Numerics;
using Raylib_cs;

namespace LaneRunner.Desktop.Input;

/// <summary>The keys the game listens to, as bits of a frame's pressed set.</summary>
[Flags]
internal enum DesktopKeys
{
    None = 0,
    Left = 1 << 0,
    Right = 1 << 1,
    Up = 1 << 2,
    Down = 1 << 3,
    Enter = 1 << 4,
    Escape = 1 << 5,
    P = 1 << 6,
    F3 = 1 << 7,
    F11 = 1 << 8,
    F12 = 1 << 9,
    Space = 1 << 10,
    Backspace = 1 << 11,
    Tab = 1 << 12,
}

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
/// Reads keyboard, gamepad, mouse and touch once a frame. The mouse held down is one touch
/// (began on press, moved while held, ended on release). Tests can replace the mouse with
/// <see cref="InjectPointer"/>.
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

    /// <summary>Keys that went down this frame.</summary>
    public DesktopKeys Pressed { get; private set; }

    /// <summary>Esc or P went down this frame.</summary>
    public bool PauseRequested => (Pressed & (DesktopKeys.Escape | DesktopKeys.P)) != 0;

    /// <summary>The pointer in window pixels, y growing downwards (for UI hover and clicks).</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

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
        Pressed = ReadKeys();

        Vector2 mouse = _injected ? _injectedPosition : Raylib.GetMousePosition();
        bool down = _injected ? _injectedDown : Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerPosition = mouse;
        PointerPressed = down && !_mouseWasDown;
        PointerReleased = !down && _mouseWasDown;
        PointerDown = down;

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

    private static DesktopKeys ReadKeys()
    {
        DesktopKeys keys = DesktopKeys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressed(KeyboardKey.A)) keys |= DesktopKeys.Left;
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.D)) keys |= DesktopKeys.Right;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressed(KeyboardKey.W)) keys |= DesktopKeys.Up;
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressed(KeyboardKey.S)) keys |= DesktopKeys.Down;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) keys |= DesktopKeys.Enter;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) keys |= DesktopKeys.Escape;
        if (Raylib.IsKeyPressed(KeyboardKey.P)) keys |= DesktopKeys.P;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) keys |= DesktopKeys.F3;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) keys |= DesktopKeys.F11;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) keys |= DesktopKeys.F12;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) keys |= DesktopKeys.Space;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) keys |= DesktopKeys.Backspace;
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) keys |= DesktopKeys.Tab;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft)) keys |= DesktopKeys.Left;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight)) keys |= DesktopKeys.Right;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp)) keys |= DesktopKeys.Up;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown)) keys |= DesktopKeys.Down;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown)) keys |= DesktopKeys.Enter;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight)) keys |= DesktopKeys.Escape;
        }
        return keys;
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
