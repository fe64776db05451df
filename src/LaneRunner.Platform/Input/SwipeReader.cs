using System.Numerics;

namespace LaneRunner.Platform.Input;

/// <summary>
/// Turns one finger's drag into a move, the touch form of the runner's keys: a drag longer than
/// <see cref="Threshold"/> of the screen's width is a lane change (sideways) or a jump or slide
/// (up or down, whichever way it goes farther). One drag makes one move; a new touch starts the next.
/// The reader moves on only when asked, once a frame, by whoever steers with it.
/// </summary>
public sealed class SwipeReader
{
    /// <summary>The drag, as a share of the screen's width, that makes a move.</summary>
    public const float Threshold = 0.01f;

    private bool isSwipping;
    private Vector2 startingTouch;

    /// <summary>The move this frame's single touch makes, or null (no touch, several, or a drag still too short).</summary>
    public InputAction? Read(InputState input)
    {
        if (input.TouchCount != 1) return null;
        var touch = input.GetTouch(0);
        InputAction? move = null;
        if (isSwipping)
        {
            float w = Math.Max(1, input.ScreenWidth);
            var d = new Vector2((touch.Position.X - startingTouch.X) / w, (touch.Position.Y - startingTouch.Y) / w);
            if (d.Length() > Threshold)
            {
                if (MathF.Abs(d.Y) > MathF.Abs(d.X)) move = d.Y < 0 ? InputAction.Slide : InputAction.Jump;
                else move = d.X < 0 ? InputAction.LaneLeft : InputAction.LaneRight;
                isSwipping = false;
            }
        }
        if (touch.Phase == TouchPhase.Began)
        {
            startingTouch = touch.Position;
            isSwipping = true;
        }
        else if (touch.Phase == TouchPhase.Ended) isSwipping = false;
        return move;
    }
}
