using System.Globalization;
using System.Numerics;

namespace LaneRunner.Platform.Input;

/// <summary>Input events that arrive by frame number, from a file or from a test.</summary>
public interface IInputScript
{
    void Apply(GameHost host, long frame);
}

/// <summary>
/// A scripted session, one event a line: <c>FRAME key NAME</c>, <c>FRAME click OBJECT-NAME</c>,
/// <c>FRAME swipe left|right|up|down</c>, <c>FRAME pause</c>, <c>FRAME focus-lost</c>,
/// <c>FRAME focus-gained</c>; <c>#</c> starts a comment. A swipe is a touch that begins in the
/// frame given, moves a tenth of the screen's width in the next, and ends in the one after.
/// </summary>
public sealed class InputScript : IInputScript
{
    private enum Kind { Key, Click, SwipeBegin, SwipeMove, SwipeEnd, Pause, FocusLost, FocusGained }

    private readonly record struct Event(long Frame, Kind Kind, Key Key, string? Name, Vector2 Direction);

    private readonly List<Event> events = new();
    private int next;

    public int Count => events.Count;

    public static InputScript Parse(string text)
    {
        var s = new InputScript();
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
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new FormatException($"{where}: \"{parts[0]}\" is not a frame number");
            if (parts.Length < 2) throw new FormatException($"{where}: an event name must follow the frame number");
            string verb = parts[1].ToLowerInvariant();
            switch (verb)
            {
                case "key":
                    if (parts.Length != 3) throw new FormatException($"{where}: key needs one key name");
                    if (!Enum.TryParse<Key>(parts[2], true, out var key) || key == Key.None || !Enum.IsDefined(key))
                        throw new FormatException($"{where}: unknown key \"{parts[2]}\" (known: {string.Join(", ", Enum.GetNames<Key>()[1..])})");
                    s.events.Add(new Event(frame, Kind.Key, key, null, default));
                    break;
                case "click":
                    if (parts.Length != 3) throw new FormatException($"{where}: click needs one object name");
                    s.events.Add(new Event(frame, Kind.Click, Key.None, parts[2], default));
                    break;
                case "swipe":
                    if (parts.Length != 3) throw new FormatException($"{where}: swipe needs a direction");
                    Vector2 dir = parts[2].ToLowerInvariant() switch
                    {
                        "left" => new(-1, 0),
                        "right" => new(1, 0),
                        "up" => new(0, 1),
                        "down" => new(0, -1),
                        _ => throw new FormatException($"{where}: swipe direction must be left, right, up or down, not \"{parts[2]}\""),
                    };
                    s.events.Add(new Event(frame, Kind.SwipeBegin, Key.None, null, dir));
                    s.events.Add(new Event(frame + 1, Kind.SwipeMove, Key.None, null, dir));
                    s.events.Add(new Event(frame + 2, Kind.SwipeEnd, Key.None, null, dir));
                    break;
                case "pause":
                case "focus-lost":
                case "focus-gained":
                    if (parts.Length != 2) throw new FormatException($"{where}: {verb} takes nothing after it");
                    s.events.Add(new Event(frame, verb == "pause" ? Kind.Pause : verb == "focus-lost" ? Kind.FocusLost : Kind.FocusGained, Key.None, null, default));
                    break;
                default:
                    throw new FormatException($"{where}: unknown event \"{parts[1]}\" (key, click, swipe, pause, focus-lost, focus-gained)");
            }
        }
        s.events.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return s;
    }

    public void Apply(GameHost host, long frame)
    {
        var input = host.Input;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            if (e.Frame < frame) continue;
            var center = new Vector2(input.ScreenWidth / 2f, input.ScreenHeight / 2f);
            float reach = input.ScreenWidth * 0.1f;
            switch (e.Kind)
            {
                case Kind.Key:
                    input.PressKey(e.Key);
                    if (e.Key == Key.Escape || e.Key == Key.P) input.PauseRequested = true;
                    break;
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
