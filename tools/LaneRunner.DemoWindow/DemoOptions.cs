/*
 * Turns the demo program's command line into one settings object. TryParse goes through the
 * arguments from left to right with one switch case per option, and a case whose guard rejects the
 * value falls to the default branch, which words the error. Options not given keep the initial
 * values of their properties. A repeated option overwrites the earlier value, except --click,
 * which adds to a list.
 */
using System.Globalization;
using System.Numerics;

namespace LaneRunner.DemoWindow;

internal sealed class DemoOptions
{
    public int Frames { get; set; } = 120;
    /// <summary>
    /// TryParse accepts no width or height below 64.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>
    /// May be negative: the tests use -0.0004 for a rising track and 0.003 for a falling one.
    /// </summary>
    public float Curve { get; set; } = 0.001f;
    public string? Screenshot { get; set; }
    /// <summary>Raw dump of the last window frame: "RGBA", width, height (little-endian ints), pixels.</summary>
    public string? Rgba { get; set; }
    /// <summary>Raw dump of the 3D pass drawn off-screen on a transparent background.</summary>
    public string? Capture { get; set; }
    /// <summary>
    /// Kept in command-line order, not sorted by frame.
    /// </summary>
    public List<(float X, float Y, int Frame)> Clicks { get; } = new();
    /// <summary>Keeps the real mouse out of the picture (the pointer is held off-screen).</summary>
    public bool NoMouse { get; set; }
    /// <summary>The pointer rests here, not pressed, from the first frame (until a click).</summary>
    public Vector2? Point { get; set; }
    public int Primitives { get; set; } = 160;
    public bool Glyphs { get; set; }
    public bool Audio { get; set; } = true;
    public bool BuiltinFont { get; set; }
    public bool BrokenShader { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Every shape drawn on its own, to compare with the merged drawing.</summary>
    public bool Unmerged { get; set; }
    public bool NoShadows { get; set; }
    public bool NoSmoothing { get; set; }
    /// <summary>Shadows and smoothing start switched off and are switched on at this frame.</summary>
    public int? EffectsFrom { get; set; }

    /// <summary>
    /// On false, error holds the message and options is still set, filled only up to the bad
    /// argument, so callers must check the result before using it.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<string> args, out DemoOptions? options, out string? error)
    {
        options = new DemoOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Looks one argument ahead; null at the end of the line, which matters only to options
            // that take a value.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Must name each option whose case below reads a value. This check keeps null from
            // reaching those cases and picks the wording of the error.
            bool takesValue = name is "--frames" or "--width" or "--height" or "--curve" or "--screenshot" or "--rgba" or "--capture" or "--click" or "--primitives" or "--point" or "--effects-from";
            if (takesValue && value is null)
            {
                error = $"{name} needs a value";
                return false;
            }
            var inv = CultureInfo.InvariantCulture;
            // Cases that use a value end in break and reach the i++ below, which steps over it;
            // plain switches end in continue and skip that step. With "--frames 40 --glyphs" the
            // index goes from 0 to 2.
            switch (name)
            {
                // With "--frames 0" the number parses but the guard fails, so control reaches
                // default and reports "bad value for --frames: 0".
                case "--frames" when int.TryParse(value, inv, out int f) && f > 0: options.Frames = f; break;
                case "--width" when int.TryParse(value, inv, out int w) && w >= 64: options.Width = w; break;
                case "--height" when int.TryParse(value, inv, out int h) && h >= 64: options.Height = h; break;
                case "--curve" when float.TryParse(value, NumberStyles.Float, inv, out float c): options.Curve = c; break;
                case "--screenshot": options.Screenshot = value; break;
                case "--rgba": options.Rgba = value; break;
                case "--capture": options.Capture = value; break;
                case "--click" when TryClick(value!, out var click): options.Clicks.Add(click); break;
                // The added ",0" lets TryClick read a plain point: "640,613" becomes "640,613,0"
                // and the frame is dropped. A value with three numbers becomes four parts and is
                // refused.
                case "--point" when TryClick(value + ",0", out var point): options.Point = new Vector2(point.Item1, point.Item2); break;
                case "--effects-from" when int.TryParse(value, inv, out int e) && e >= 0: options.EffectsFrom = e; break;
                case "--primitives" when int.TryParse(value, inv, out int p) && p > 0: options.Primitives = p; break;
                case "--glyphs": options.Glyphs = true; continue;
                case "--no-mouse": options.NoMouse = true; continue;
                case "--builtin-font": options.BuiltinFont = true; continue;
                case "--broken-shader": options.BrokenShader = true; continue;
                case "--fullscreen": options.Fullscreen = true; continue;
                case "--unmerged": options.Unmerged = true; continue;
                case "--no-shadows": options.NoShadows = true; continue;
                case "--no-smoothing": options.NoSmoothing = true; continue;
                case "--no-audio": options.Audio = false; continue;
                default:
                    error = takesValue ? $"bad value for {name}: {value}" : $"unknown option {name}";
                    return false;
            }
            i++;
        }
        return true;
    }

    /// <summary>
    /// Reads "x,y,frame" and needs exactly three parts. Numbers use the invariant culture, so a
    /// decimal point is never mistaken for the separator. Ranges are not checked, and a point off
    /// the window is accepted.
    /// </summary>
    private static bool TryClick(string text, out (float, float, int) click)
    {
        click = default;
        string[] parts = text.Split(',');
        var inv = CultureInfo.InvariantCulture;
        if (parts.Length != 3 || !float.TryParse(parts[0], NumberStyles.Float, inv, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, inv, out float y) || !int.TryParse(parts[2], inv, out int f))
            return false;
        click = (x, y, f);
        return true;
    }
}
