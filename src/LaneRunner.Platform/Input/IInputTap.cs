using LaneRunner.Platform.UI;

namespace LaneRunner.Platform.Input;

/// <summary>
/// Sees, or replaces, the input the game sees: the actions left once the UI has taken its own,
/// the touches and the buttons pressed. A recorder keeps them with each frame's time; a replay
/// gives back the recorded ones. The host calls it every frame.
/// </summary>
public interface IInputTap
{
    /// <summary>The raw time of the coming frame, instead of the clock's source; null to leave it.</summary>
    float? FrameTime { get; }

    /// <summary>The coming frame only steps the game: no live input, no drawing (a replay running ahead).</summary>
    bool StepOnly { get; }

    /// <summary>After the backend, the script and the UI's pointer and focus handling, before any game code of the frame.</summary>
    void AfterInput(GameHost host);

    /// <summary>Whether a button may be pressed now (a replay lets through only its own controls and the recorded presses).</summary>
    bool AllowClick(UiButton button);

    /// <summary>A button was pressed.</summary>
    void Clicked(UiButton button);
}
