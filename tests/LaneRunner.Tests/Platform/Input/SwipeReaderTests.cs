using System.Numerics;
using LaneRunner.Platform.Input;

namespace LaneRunner.Tests.Platform.Input;

public class SwipeReaderTests
{
    private const int Width = 1000;

    private static InputAction? Feed(SwipeReader reader, InputState input, params Touch[] touches)
    {
        input.ClearTouches();
        foreach (var t in touches) input.AddTouch(t);
        return reader.Read(input);
    }

    private static Touch At(float x, float y, TouchPhase phase) => new(0, new Vector2(x, y), phase);

    [Theory]
    [InlineData(-20f, 0f, InputAction.LaneLeft)]
    [InlineData(20f, 5f, InputAction.LaneRight)]
    [InlineData(3f, 20f, InputAction.Jump)]
    [InlineData(0f, -20f, InputAction.Slide)]
    [InlineData(10f, 0f, null)]      // a hundredth of the width exactly: not yet a move
    [InlineData(7f, -7f, null)]      // longer than either side, still short of a hundredth
    [InlineData(8f, -8f, InputAction.LaneRight)] // a diagonal goes sideways
    public void A_drag_past_a_hundredth_of_the_width_is_a_move_along_its_longer_side(float dx, float dy, InputAction? expected)
    {
        var input = new InputState { ScreenWidth = Width };
        var reader = new SwipeReader();
        Assert.Null(Feed(reader, input, At(500, 300, TouchPhase.Began)));
        Assert.Equal(expected, Feed(reader, input, At(500 + dx, 300 + dy, TouchPhase.Moved)));
    }

    [Fact]
    public void One_drag_makes_one_move_and_only_a_new_touch_starts_the_next()
    {
        var input = new InputState { ScreenWidth = Width };
        var reader = new SwipeReader();
        // A finger already down when reading began is no swipe.
        Assert.Null(Feed(reader, input, At(500, 300, TouchPhase.Moved)));
        Assert.Null(Feed(reader, input, At(600, 300, TouchPhase.Moved)));

        Feed(reader, input, At(500, 300, TouchPhase.Began));
        Assert.Equal(InputAction.LaneLeft, Feed(reader, input, At(450, 300, TouchPhase.Moved)));
        Assert.Null(Feed(reader, input, At(300, 300, TouchPhase.Moved)));
        Assert.Null(Feed(reader, input, At(300, 300, TouchPhase.Ended)));

        // A finger lifted before the drag is long enough makes nothing; a second finger puts the reading off.
        Feed(reader, input, At(500, 300, TouchPhase.Began));
        Assert.Null(Feed(reader, input, At(505, 300, TouchPhase.Ended)));
        Assert.Null(Feed(reader, input, At(600, 300, TouchPhase.Moved)));
        Feed(reader, input, At(500, 300, TouchPhase.Began));
        Assert.Null(Feed(reader, input, At(600, 300, TouchPhase.Moved), new Touch(1, new Vector2(10, 10), TouchPhase.Began)));
        Assert.Equal(InputAction.Jump, Feed(reader, input, At(500, 400, TouchPhase.Moved)));
    }
}
