using System.Text;

namespace LaneRunner.Platform.Input;

/// <summary>
/// Which keys and pad buttons press each action. One key may press several actions (the arrows
/// steer the runner and move the UI's focus), and an action may have several keys. Edits take
/// effect on the next press. <see cref="ToText"/> and <see cref="TryLoadText"/> give a form for the
/// settings file: <c>Action=Key,Key/Pad,Pad;…</c> with the names of <see cref="Key"/> and <see cref="PadButton"/>.
/// </summary>
public sealed class InputBindings
{
    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    private readonly List<Key>[] keys;
    private readonly List<PadButton>[] pads;
    private readonly int[] keyMask = new int[Enum.GetValues<Key>().Length];
    private readonly int[] padMask = new int[Enum.GetValues<PadButton>().Length];

    private InputBindings()
    {
        keys = new List<Key>[ActionCount];
        pads = new List<PadButton>[ActionCount];
        for (int i = 0; i < ActionCount; i++)
        {
            keys[i] = new List<Key>(3);
            pads[i] = new List<PadButton>(2);
        }
    }

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.ResetToDefaults();
        return b;
    }

    public void ResetToDefaults()
    {
        Set(InputAction.LaneLeft, [Key.Left, Key.A], [PadButton.DpadLeft]);
        Set(InputAction.LaneRight, [Key.Right, Key.D], [PadButton.DpadRight]);
        Set(InputAction.Jump, [Key.Up, Key.W], [PadButton.DpadUp, PadButton.A]);
        Set(InputAction.Slide, [Key.Down, Key.S], [PadButton.DpadDown, PadButton.B]);
        Set(InputAction.Pause, [Key.Escape, Key.P], [PadButton.Start]);
        Set(InputAction.Confirm, [Key.Enter, Key.Space], [PadButton.A]);
        Set(InputAction.Back, [Key.Escape, Key.Backspace], [PadButton.B, PadButton.Back]);
        Set(InputAction.FocusUp, [Key.Up, Key.W], [PadButton.DpadUp]);
        Set(InputAction.FocusDown, [Key.Down, Key.S], [PadButton.DpadDown]);
        Set(InputAction.FocusLeft, [Key.Left, Key.A], [PadButton.DpadLeft]);
        Set(InputAction.FocusRight, [Key.Right, Key.D], [PadButton.DpadRight]);
    }

    public IReadOnlyList<Key> KeysOf(InputAction a) => keys[(int)a];
    public IReadOnlyList<PadButton> PadsOf(InputAction a) => pads[(int)a];

    /// <summary>The actions a key presses, as bits by <see cref="InputAction"/>.</summary>
    internal int ActionsOf(Key k) => keyMask[(int)k];
    internal int ActionsOf(PadButton b) => padMask[(int)b];

    /// <summary>Replaces the keys and pad buttons of one action; None entries are dropped.</summary>
    public void Set(InputAction a, IEnumerable<Key> newKeys, IEnumerable<PadButton> newPads)
    {
        var k = keys[(int)a];
        k.Clear();
        foreach (var key in newKeys) if (key != Key.None && !k.Contains(key)) k.Add(key);
        var p = pads[(int)a];
        p.Clear();
        foreach (var pad in newPads) if (pad != PadButton.None && !p.Contains(pad)) p.Add(pad);
        Rebuild();
    }

    /// <summary>Replaces the keys of one action and keeps its pad buttons.</summary>
    public void SetKeys(InputAction a, params Key[] newKeys) => Set(a, newKeys, pads[(int)a].ToArray());

    public string ToText()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < ActionCount; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append((InputAction)i).Append('=').AppendJoin(',', keys[i]).Append('/').AppendJoin(',', pads[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a text of <see cref="ToText"/>. Actions it leaves out keep their bindings. A text with an
    /// unknown name or a malformed entry changes nothing and returns false.
    /// </summary>
    public bool TryLoadText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parsed = new List<(InputAction, List<Key>, List<PadButton>)>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0 || !TryName(entry[..eq], out InputAction action)) return false;
            var sides = entry[(eq + 1)..].Split('/');
            if (sides.Length > 2) return false;
            var k = new List<Key>();
            foreach (var name in sides[0].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!TryName(name, out Key key) || key == Key.None) return false;
                k.Add(key);
            }
            var p = new List<PadButton>();
            if (sides.Length == 2)
                foreach (var name in sides[1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    if (!TryName(name, out PadButton pad) || pad == PadButton.None) return false;
                    p.Add(pad);
                }
            parsed.Add((action, k, p));
        }
        foreach (var (action, k, p) in parsed) Set(action, k, p);
        return true;
    }

    /// <summary>
    /// One defined name of the enumeration, any case. Numbers and lists of names ("Left,Right",
    /// which the runtime's parser would add up into another key) are not names.
    /// </summary>
    public static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && Enum.TryParse(name, true, out value)
            && string.Equals(Enum.GetName(value), name, StringComparison.OrdinalIgnoreCase);
    }

    private void Rebuild()
    {
        Array.Clear(keyMask);
        Array.Clear(padMask);
        for (int i = 0; i < ActionCount; i++)
        {
            foreach (var k in keys[i]) keyMask[(int)k] |= 1 << i;
            foreach (var p in pads[i]) padMask[(int)p] |= 1 << i;
        }
    }
}
