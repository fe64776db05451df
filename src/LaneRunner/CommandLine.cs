/*
 * Turns the argument array into an immutable LaunchOptions record, or throws a
 * CommandLineException that names the problem. Parse walks the array once, left to right; an
 * option with a value pulls it through a local function that moves the loop's own index on, and a
 * recognised option replaces the record with a changed copy. Options are checked one at a time
 * here: a clash such as --replay with --daily, and whether the input and output files can be used,
 * are left to GameProgram.Run. GameProgram also fills in the window's position and vsync, which no
 * option sets.
 */
using System.Globalization;
using LaneRunner.Platform.Storage;

namespace LaneRunner;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null sets no limit: the frame loop then runs until the window closes, a stop signal comes or
    /// the game quits.
    /// </summary>
    public long? Frames { get; init; }
    public int? Seed { get; init; }
    public int Scene { get; init; }
    public string? InputFile { get; init; }
    /// <summary>
    /// "-" stands for standard output, and GameProgram then skips its check that the path can be
    /// written.
    /// </summary>
    public string? TraceFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? AudioOutFile { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Giving one of the two sizes leaves the other at its default: "--width 800" yields 800 x 720
    /// with SizeGiven true. A headless replay with neither given takes the recorded screen's size
    /// instead.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>--width or --height was given: the window's remembered size gives way.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Where the window opened last time (not an option: filled from the window's memory).</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>Wait for the display's refresh (not an option: the settings screen's choice).</summary>
    public bool VSync { get; init; } = true;
    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them, for measuring.</summary>
    public bool Uncapped { get; init; }
    /// <summary>--daily: that day's daily run.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>--replay: a recorded run to play.</summary>
    public string? ReplayFile { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
}

/// <summary>A command line that cannot be run; the message names the problem in one line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line. The scene numbers listed
    /// here are enforced separately in Parse, so the two change together.
    /// </summary>
    public const string Usage = """
        usage: LaneRunner [options]
          --data-dir DIR       folder of the save file, settings and log (default: the user's data folder)
          --headless           no window and no sound; frames advance by 1/60 s as fast as possible
          --frames N           quit after N frames
          --seed N             seed of the shared random generator
          --scene N            start in scene N (0 start screen, 1 menu, 2 run)
          --input FILE         scripted input, one event a line: FRAME key NAME | FRAME click OBJECT |
                               FRAME swipe left|right|up|down | FRAME pause | FRAME focus-lost | FRAME focus-gained
          --trace FILE         JSON lines of scene changes, log lines, button presses and state
          --screenshot FILE    a PNG of the window after the last frame
          --audio-out FILE     a WAV file (44.1 kHz, 16-bit stereo) of what the mixer plays, window or headless
          --autoplay           a built-in player steers the runner
          --width W --height H window size (default: as last time, first 1280 x 720)
          --fullscreen         start in full screen (F11 toggles; default: as last time)
          --daily YYYY-MM-DD   start that day's daily run (the course comes from the date alone)
          --replay FILE        play a recorded run (a .lrr file), in the window or --headless
          --version            print the version and quit
          --uncapped           no vsync and no frame cap (for measuring drawn frames)
          --help               this text
        """;

    /// <summary>
    /// An empty array gives the defaults. --help and --version do not end the walk, so "--help
    /// --bogus" is refused rather than answered with the usage text.
    /// </summary>
    public static LaunchOptions Parse(string[] args)
    {
        var o = new LaunchOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Which of two values was meant cannot be told; "-h" and "--help" are one option.
            if (a.StartsWith('-') && !given.Add(a == "-h" ? "--help" : a)) throw new CommandLineException($"{a} is given more than once");
            string Value()
            {
                // Only "--" with more behind it counts as the next option: "--input --trace" lacks
                // a value, while "--seed -5" and "--trace -" have theirs. A file name that starts
                // with two dashes has to be written as "./--name".
                if (i + 1 >= args.Length || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"{a} needs a value");
                // The loop resumes after the value, which is therefore neither read as an option
                // nor counted as a repeat.
                return args[++i];
            }
            long Number(long min, long max)
            {
                string v = Value();
                // A sign and digits only, so spaces, separators and decimals fail; a number too
                // large for a long fails too and gets the same message. Both bounds are allowed
                // values.
                if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
                    throw new CommandLineException($"{a} needs a whole number from {min} to {max}, not \"{v}\"");
                return n;
            }
            switch (a)
            {
                case "--data-dir":
                    string d = Value();
                    // A folder that does not exist yet passes these checks, since it is created
                    // later in the start.
                    if (d.Length == 0 || d.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw new CommandLineException($"--data-dir: \"{d}\" is not a usable folder name");
                    if (File.Exists(d)) throw new CommandLineException($"--data-dir: \"{d}\" is a file, not a folder");
                    if (!RawText.IsFaithful(d)) throw new CommandLineException($"--data-dir: \"{d}\" is not valid UTF-8; the folder's name cannot be kept as given");
                    o = o with { DataDir = d };
                    break;
                case "--headless": o = o with { Headless = true }; break;
                case "--frames": o = o with { Frames = Number(1, long.MaxValue) }; break;
                // The cast loses nothing, because Number has already held the value within the
                // range of an int; the same goes for the scene and the window size.
                case "--seed": o = o with { Seed = (int)Number(int.MinValue, int.MaxValue) }; break;
                case "--scene": o = o with { Scene = (int)Number(0, 2) }; break;
                case "--input": o = o with { InputFile = Value() }; break;
                case "--trace": o = o with { TraceFile = Value() }; break;
                case "--screenshot": o = o with { ScreenshotFile = Value() }; break;
                case "--audio-out": o = o with { AudioOutFile = Value() }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--width": o = o with { Width = (int)Number(320, 7680), SizeGiven = true }; break;
                case "--height": o = o with { Height = (int)Number(240, 4320), SizeGiven = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--uncapped": o = o with { Uncapped = true }; break;
                case "--daily":
                    string day = Value();
                    // "2023-2-3" lacks its zeros and "2023-02-29" names no real day, so both are
                    // refused. The invariant culture keeps the user's locale from changing the
                    // calendar.
                    if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                        throw new CommandLineException($"--daily needs a date as YYYY-MM-DD, not \"{day}\"");
                    o = o with { Daily = date };
                    break;
                case "--replay": o = o with { ReplayFile = Value() }; break;
                case "--help": case "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                default:
                    // Values are separate arguments, so "--frames=5" ends here as an unknown
                    // option; in "--headless 5" the 5 is unexpected, as --headless takes no value.
                    throw new CommandLineException(a.StartsWith('-') ? $"unknown option {a} (see --help)" : $"unexpected argument \"{a}\" (see --help)");
            }
        }
        return o;
    }
}
