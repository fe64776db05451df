namespace LaneRunner.Platform.Input;

/// <summary>The moves a player may bind to keys of their own.</summary>
public enum BindableAction { LaneLeft, LaneRight, Jump, Slide, Pause }

/// <summary>
/// The editable map from keys to the bindable moves, as a settings screen sees it. The backend
/// that reads the keys owns the map; the screen only names, captures and resets bindings.
/// </summary>
public interface IInputBindings
{
    /// <summary>The bound key's name as shown to the player (e.g. "←", "Space", "A").</summary>
    string KeyName(BindableAction action);

    /// <summary>
    /// The next key the player presses becomes <paramref name="action"/>'s key (a key bound to
    /// another move swaps with it); Escape cancels. That key press does nothing else.
    /// </summary>
    void CaptureNextKey(BindableAction action);

    /// <summary>The move waiting for its key, or null.</summary>
    BindableAction? Capturing { get; }

    void CancelCapture();

    /// <summary>Back to the game's own keys.</summary>
    void ResetToDefaults();

    /// <summary>Raised after a binding changed (a capture ended with a key, or a reset).</summary>
    event Action? Changed;

    // A map that knows no pad (a backend's own) keeps the defaults below: nothing to show or edit.

    /// <summary>The pad button that makes the move, besides the d-pad (None when the d-pad alone does).</summary>
    PadButton PadButtonOf(BindableAction action) => PadButton.None;

    /// <summary>The next pad button pressed becomes the move's button (one on another move swaps with it); a key cancels.</summary>
    void CaptureNextPadButton(BindableAction action) { }

    /// <summary>The move waiting for its pad button, or null.</summary>
    BindableAction? CapturingPad => null;

    /// <summary>Back to the game's own pad buttons; the keys stay as they are.</summary>
    void ResetPadToDefaults() { }

    /// <summary>The map as one line of text for the settings store, and back (false leaves the map unchanged).</summary>
    string Save();
    bool TryLoad(string text);
}
