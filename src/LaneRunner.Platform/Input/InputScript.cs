using System.Globalization;
using System.Numerics;

namespace LaneRunner.Platform.Input;

/// <summary>Input events that arrive by frame number, from a file or from a test.</summary>
public interface IInputScript
{
    void Apply(GameHost host, long frame);
}

/// <summary>
/// A scripted session, one event a line: <c>FRAME key NAME</c>, <c>FRAME pad BUTTON</c>, <c>FRAME click OBJECT-NAME</c>,
/// <c>FRAME click-when-shown OBJECT-NAME</c>, <c>FRAME swipe left|right|up|down</c>, <c>FRAME pause</c>,
/// <c>FRAME focus-lost</c>, <c>FRAME focus-gained</c>; <c>#</c> starts a comment.
/// <para>FRAME is a frame number, or <c>+N</c>: N frames after the line before it took place.
/// <c>click-when-shown</c> presses the button as soon as it is shown and clickable, from its frame
/// on, and the lines after it wait for it (for at most <see cref="WaitLimit"/> frames, then one log
/// line and the script goes on). Such waits make scripts hold when frames take longer than planned,
/// as they do in a window.</para>
/// <para>A swipe is a touch that begins in the frame given, moves a tenth of the screen's width in
/// the next, and ends in the one after.</para>
/// <para>A script without <c>+N</c> or <c>click-when-shown</c> lines runs by frame number whatever
/// the order of its lines; one with them runs its lines in order.</para>
/// </summary>
public sealed class InputScript : IInputScript
{
    public const int WaitLimit = 3600;

    private enum Kind { Key, Pad, PadName, Click, ClickWhenShown, SwipeBegin, SwipeMove, SwipeEnd, Pause, FocusLost, FocusGained }

    private readonly record struct Event(long Frame, bool Relative, Kind Kind, Key Key, string? Name, Vector2 Direction, PadButton Pad = PadButton.None);

    private readonly List<Event> events = new();
    private int next;
    private long anchor;

    public int Count => events.Count;

    /// <summary>The longest piece of a script line an error message quotes.</summary>
    public const int MaxQuoted = 200;

    /// <summary>A piece of a line in quotes, cut to <see cref="MaxQuoted"/> characters: a huge line is not echoed whole.</summary>
    private static string Quote(string part)
    {
        if (part.Length <= MaxQuoted) return "\"" + part + "\"";
        int cut = char.IsHighSurrogate(part[MaxQuoted - 1]) ? MaxQuoted - 1 : MaxQuoted;
        return "\"" + part[..cut] + "\"… (" + part.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    public static InputScript Parse(string text)
    {
        var s = new InputScript();
        bool ordered = false;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"line {n + 1}";
            bool relative = parts[0].StartsWith('+');
            var number = relative ? parts[0][1..] : parts[0];
            if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new FormatException($"{where}: {Quote(parts[0])} is not a frame number (or +N frames after the line before)");
            ordered |= relative;
            if (parts.Length < 2) throw new FormatException($"{where}: an event name must follow the frame number");
            string verb = parts[1].ToLowerInvariant();
            void Add(Kind kind, Key key = Key.None, string? name = null, Vector2 dir = default, PadButton pad = PadButton.None) =>
                s.events.Add(new Event(frame, relative, kind, key, name, dir, pad));
            switch (verb)
            {
                case "key":
                    if (parts.Length != 3) throw new FormatException($"{where}: key needs one key name");
                    if (!InputBindings.TryName(parts[2], out Key key) || key == Key.None)
                        throw new FormatException($"{where}: unknown key {Quote(parts[2])} (known: {string.Join(", ", Enum.GetNames<Key>()[1..])})");
                    Add(Kind.Key, key);
                    break;
                case "pad":
                    if (parts.Length != 3) throw new FormatException($"{where}: pad needs one button name");
                    if (!InputBindings.TryName(parts[2], out PadButton pad) || pad == PadButton.None)
                        throw new FormatException($"{where}: unknown pad button {Quote(parts[2])} (known: {string.Join(", ", Enum.GetNames<PadButton>()[1..])})");
                    Add(Kind.Pad, pad: pad);
                    break;
                case "pad-name":
                    // The name a pad gives itself, as if that pad were plugged in: the rest of the line, spaces and all.
                    if (parts.Length < 3) throw new FormatException($"{where}: pad-name needs a name");
                    Add(Kind.PadName, name: string.Join(' ', parts[2..]));
                    break;
                case "click":
                case "click-when-shown":
                    if (parts.Length != 3) throw new FormatException($"{where}: {verb} needs one object name");
                    Add(verb == "click" ? Kind.Click : Kind.ClickWhenShown, name: parts[2]);
                    ordered |= verb != "click";
                    break;
                case "swipe":
                    if (parts.Length != 3) throw new FormatException($"{where}: swipe needs a direction");
                    Vector2 dir = parts[2].ToLowerInvariant() switch
                    {
                        "left" => new(-1, 0),
                        "right" => new(1, 0),
                        "up" => new(0, 1),
                        "down" => new(0, -1),
                        _ => throw new FormatException($"{where}: swipe direction must be left, right, up or down, not {Quote(parts[2])}"),
                    };
                    Add(Kind.SwipeBegin, dir: dir);
                    // The move and the end follow one frame apart, whatever the script's timing.
                    s.events.Add(new Event(relative ? 1 : frame + 1, relative, Kind.SwipeMove, Key.None, null, dir));
                    s.events.Add(new Event(relative ? 1 : frame + 2, relative, Kind.SwipeEnd, Key.None, null, dir));
                    break;
                case "pause":
                case "focus-lost":
                case "focus-gained":
                    if (parts.Length != 2) throw new FormatException($"{where}: {verb} takes nothing after it");
                    Add(verb == "pause" ? Kind.Pause : verb == "focus-lost" ? Kind.FocusLost : Kind.FocusGained);
                    break;
                default:
                    throw new FormatException($"{where}: unknown event {Quote(parts[1])} (key, pad, pad-name, click, click-when-shown, swipe, pause, focus-lost, focus-gained)");
            }
        }
        if (!ordered) s.events.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return s;
    }

    public void Apply(GameHost host, long frame)
    {
        var input = host.Input;
        while (next < events.Count)
        {
            var e = events[next];
            long due = e.Relative ? anchor + e.Frame : e.Frame;
            if (frame < due) return;
            if (e.Kind == Kind.ClickWhenShown)
            {
                if (!host.Ui.ClickByName(e.Name!))
                {
                    if (frame - due < WaitLimit) return; // try again next frame; later lines wait
                    host.Log.Write($"script: gave up waiting for a shown, clickable button named {e.Name}");
                }
                next++;
                anchor = frame;
                continue;
            }
            next++;
            anchor = frame;
            var center = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
            float reach = input.ScreenWidth * 0.1f;
            switch (e.Kind)
            {
                case Kind.Key: input.PressKey(e.Key); break;
                case Kind.Pad: input.PressPad(e.Pad); break;
                case Kind.PadName: input.PadName = e.Name ?? ""; break;
                case Kind.Click:
                    if (!host.Ui.ClickByName(e.Name!)) host.Log.Write($"script: no shown, clickable button named {e.Name}");
                    break;
                case Kind.SwipeBegin: input.AddTouch(new Touch(99, center, TouchPhase.Began)); break;
                case Kind.SwipeMove: input.AddTouch(new Touch(99, center + e.Direction * reach, TouchPhase.Moved)); break;
                case Kind.SwipeEnd: input.AddTouch(new Touch(99, center + e.Direction * reach, TouchPhase.Ended)); break;
                case Kind.Pause: input.PauseRequested = true; break;
                case Kind.FocusLost: host.RaiseFocusChanged(false); break;
                case Kind.FocusGained: host.RaiseFocusChanged(true); break;
            }
        }
    }
}
