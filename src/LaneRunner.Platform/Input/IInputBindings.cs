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

    /// <summary>The map as one line of text for the settings store, and back (false leaves the map unchanged).</summary>
    string Save();
    bool TryLoad(string text);
}
