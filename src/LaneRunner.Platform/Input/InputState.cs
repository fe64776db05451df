using System.Numerics;

namespace LaneRunner.Platform.Input;

public enum Key
{
    None, Left, Right, Up, Down, Enter, Escape, Space, P, F3, F11, F12, Backspace, Tab,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are in window pixels with y growing upwards.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// This frame's input: keys that went down, touches, the pointer (window pixels, y downwards,
/// for the UI) and the screen size. The backend and input scripts fill it at the start of a frame.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly Touch[] touches = new Touch[MaxTouches];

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

    /// <summary>Escape, P, a pause button on a pad, or a scripted pause asked to pause the game this frame.</summary>
    public bool PauseRequested { get; set; }

    /// <summary>The key went down in this frame.</summary>
    public bool KeyDown(Key k) => down[(int)k];

    public void PressKey(Key k) => down[(int)k] = true;

    public void AddTouch(Touch t)
    {
        if (TouchCount < MaxTouches) touches[TouchCount++] = t;
    }

    internal void BeginFrame()
    {
        Array.Clear(down);
        TouchCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        PauseRequested = false;
    }
}
