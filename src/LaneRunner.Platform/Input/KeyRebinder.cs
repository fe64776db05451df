namespace LaneRunner.Platform.Input;

/// <summary>
/// The settings screen's view of <see cref="InputBindings"/>: each bindable move's first key is the
/// one the player chooses; a capture takes the next key press for itself, so that press does nothing else.
/// </summary>
public sealed class KeyRebinder : IInputBindings
{
    private readonly InputBindings map;

    public KeyRebinder(InputBindings map) => this.map = map;

    public BindableAction? Capturing { get; private set; }

    public event Action? Changed;

    private static InputAction ActionOf(BindableAction a) => a switch
    {
        BindableAction.LaneLeft => InputAction.LaneLeft,
        BindableAction.LaneRight => InputAction.LaneRight,
        BindableAction.Jump => InputAction.Jump,
        BindableAction.Slide => InputAction.Slide,
        _ => InputAction.Pause,
    };

    public string KeyName(BindableAction action)
    {
        var keys = map.KeysOf(ActionOf(action));
        return keys.Count == 0 ? "—" : Name(keys[0]);
    }

    public static string Name(Key k) => k switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString(),
    };

    public void CaptureNextKey(BindableAction action)
    {
        CapturingPad = null;
        Capturing = action;
    }

    public void CancelCapture()
    {
        Capturing = null;
        CapturingPad = null;
    }

    public BindableAction? CapturingPad { get; private set; }

    public void CaptureNextPadButton(BindableAction action)
    {
        Capturing = null;
        CapturingPad = action;
    }

    private static bool OnDpad(PadButton b) => b is PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight;

    public PadButton PadButtonOf(BindableAction action) => PadButtonOf(ActionOf(action));

    private PadButton PadButtonOf(InputAction action)
    {
        var pads = map.PadsOf(action);
        for (int i = 0; i < pads.Count; i++) if (!OnDpad(pads[i])) return pads[i];
        return PadButton.None;
    }

    public void ResetPadToDefaults()
    {
        var defaults = InputBindings.Defaults();
        for (var a = InputAction.LaneLeft; a <= InputAction.Pause; a++) map.Set(a, map.KeysOf(a).ToArray(), defaults.PadsOf(a).ToArray());
        Changed?.Invoke();
    }

    /// <summary>Called by the input for each key that goes down; true when the capture took it.</summary>
    internal bool TryCapture(Key key)
    {
        if (CapturingPad != null)
        {
            // A key cancels the question of a pad button, as a pad button cancels that of a key.
            CapturingPad = null;
            return true;
        }
        if (Capturing is not { } target) return false;
        Capturing = null;
        if (key == Key.Escape) return true;
        Bind(ActionOf(target), key);
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Called by the input for each pad button that goes down: a pad binds no key, so during a capture
    /// any of its buttons cancels it (a pad player who opened the question can leave it) and does nothing else.
    /// </summary>
    internal bool TryCapture(PadButton button)
    {
        if (button == PadButton.None) return false;
        if (CapturingPad is { } move)
        {
            CapturingPad = null;
            // The d-pad keeps steering and moving the focus; it cannot become a move's own button.
            if (!OnDpad(button)) BindPad(ActionOf(move), button);
            Changed?.Invoke();
            return true;
        }
        if (Capturing == null) return false;
        Capturing = null;
        return true;
    }

    private void BindPad(InputAction target, PadButton button)
    {
        var previous = PadButtonOf(target);
        for (var other = InputAction.LaneLeft; other <= InputAction.Pause; other++)
        {
            if (other == target) continue;
            var pads = map.PadsOf(other);
            if (!pads.Contains(button)) continue;
            var swapped = new List<PadButton>(pads.Count);
            foreach (var p in pads) swapped.Add(p == button ? previous : p);
            map.Set(other, map.KeysOf(other).ToArray(), swapped);
        }
        var mine = new List<PadButton>();
        foreach (var p in map.PadsOf(target)) if (OnDpad(p)) mine.Add(p);
        mine.Add(button);
        map.Set(target, map.KeysOf(target).ToArray(), mine);
    }

    private void Bind(InputAction target, Key key)
    {
        var own = map.KeysOf(target);
        Key previous = own.Count > 0 ? own[0] : Key.None;
        // A key already on another move swaps with the one it replaces, so no move is left without its key.
        for (var other = InputAction.LaneLeft; other <= InputAction.Pause; other++)
        {
            if (other == target) continue;
            var keys = map.KeysOf(other);
            if (!keys.Contains(key)) continue;
            var swapped = new List<Key>(keys.Count);
            foreach (var k in keys) swapped.Add(k == key ? previous : k);
            map.SetKeys(other, swapped.ToArray());
        }
        var mine = new List<Key>(own.Count) { key };
        for (int i = 1; i < own.Count; i++) if (own[i] != key) mine.Add(own[i]);
        map.SetKeys(target, mine.ToArray());
    }

    public void ResetToDefaults()
    {
        map.ResetToDefaults();
        Changed?.Invoke();
    }

    public string Save() => map.ToText();

    public bool TryLoad(string text) => map.TryLoadText(text);
}
