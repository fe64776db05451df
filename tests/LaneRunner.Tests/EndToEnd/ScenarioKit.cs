using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using LaneRunner.Game.Progress;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>
/// One end-to-end scenario: a fresh data folder, its input scripts and runs of the real program,
/// with failure text that shows what the program did.
/// </summary>
public sealed class ScenarioKit : IDisposable
{
    private readonly string? _display;

    /// <param name="display">The X display for windowed runs, or null for headless ones.</param>
    public ScenarioKit(string? display, string name)
    {
        _display = display;
        // The random suffix keeps two kits with the same name apart, also when an earlier folder
        // could not be deleted.
        Root = Path.Combine(Path.GetTempPath(), "lr-e2e-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Root);
        // DataDir is only named here, not created, so a first launch starts without it; a test
        // that plants a save must create the folder itself.
        DataDir = Path.Combine(Root, "data");
    }

    public string Root { get; }
    public string DataDir { get; }
    public string SavePath => Path.Combine(DataDir, "save.sav");
    public string SettingsPath => Path.Combine(DataDir, "settings.json");

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why file calls here are written
    /// with the full name.
    /// </summary>
    public string File(string name) => Path.Combine(Root, name);

    /// <summary>Marks the data folder as one where a run has already ended, so the next run is a usual one, not the gentle first.</summary>
    public void AfterFirstRun() => MarkFirstRunDone(DataDir);

    /// <summary>Writes a settings file that says a run has already ended in <paramref name="dataDir"/>.</summary>
    public static void MarkFirstRunDone(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        System.IO.File.WriteAllText(Path.Combine(dataDir, "settings.json"),
            "{\"ints\":{\"" + LaneRunner.Game.Shell.Comfort.FirstRunDoneKey + "\":1},\"texts\":{}}");
    }

    /// <summary>Writes an input script; each line is "FRAME event ...".</summary>
    public string Script(string name, params string[] lines)
    {
        string path = File(name);
        System.IO.File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    /// <summary>
    /// Runs the program on this scenario's data folder (windowed unless the kit has no display)
    /// and checks that it exited cleanly and wrote a well-formed trace.
    /// </summary>
    public Played Play(string traceName, int frames, int seed, string? script = null, IEnumerable<string>? extra = null,
        IDictionary<string, string>? env = null)
    {
        string trace = File(traceName);
        var args = new List<string> { "--data-dir", DataDir, "--frames", frames.ToString(), "--seed", seed.ToString(), "--trace", trace };
        if (_display is null) args.Add("--headless");
        if (script != null) args.AddRange(["--input", script]);
        if (extra != null) args.AddRange(extra);
        var environment = new Dictionary<string, string>(env ?? new Dictionary<string, string>());
        if (_display != null) environment["DISPLAY"] = _display;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Only a guard against a hang: a window follows real time, and on a loaded machine a
        // 35-second scenario can take several times that, which is slow, not wrong.
        var run = ProgramRun.Start(args, trace, environment, timeoutMs: 240_000);
        var played = new Played(run, trace, watch.Elapsed);
        Assert.True(run.ExitCode == 0, "the program failed\n" + played.Describe());
        var problems = LaneRunner.TraceShape.Problems(trace);
        Assert.True(problems.Count == 0, "the trace is malformed:\n" + string.Join('\n', problems) + "\n" + played.Describe());
        return played;
    }

    public PlayerData ReadSave()
    {
        Assert.True(System.IO.File.Exists(SavePath), $"no save file at {SavePath}");
        using var s = System.IO.File.OpenRead(SavePath);
        return SaveFile.Deserialize(s);
    }

    public void Dispose()
    {
        // Deleting is best effort. An exception thrown here while a using block unwinds would
        // replace the assertion failure that the test should report.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A finished run: its trace read as events, with helpers over the state lines.</summary>
public sealed class Played(ProgramRun run, string tracePath, TimeSpan wallTime)
{
    public ProgramRun Run { get; } = run;
    public string TracePath { get; } = tracePath;
    public TimeSpan WallTime { get; } = wallTime;

    /// <summary>
    /// Filtered again from the whole trace on each access, so keep the list in a local when reading
    /// it repeatedly.
    /// </summary>
    public List<JsonElement> States => Run.Events("state").ToList();

    /// <summary>State lines of the run scene, where the runner's members are present.</summary>
    public List<JsonElement> RunStates => States.Where(s => s.TryGetProperty("score", out _)).ToList();

    public List<int> Scenes => Run.Events("scene").Select(e => e.GetProperty("index").GetInt32()).ToList();

    public List<string> Buttons => Run.Events("button").Select(e => e.GetProperty("name").GetString()!).ToList();

    public List<string> Logs => Run.Events("log").Select(e => e.GetProperty("text").GetString()!).ToList();

    /// <summary>
    /// Gives the first press only; later presses of the same button have to be picked from the
    /// events. First throws when the button was never pressed, so check Buttons beforehand for a
    /// readable failure.
    /// </summary>
    public long FrameOf(string button) =>
        Run.Events("button").First(e => e.GetProperty("name").GetString() == button).GetProperty("frame").GetInt64();

    public List<JsonElement> StatesAfter(long frame) => States.Where(s => Frame(s) > frame).ToList();

    public static long Frame(JsonElement e) => e.GetProperty("frame").GetInt64();
    /// <summary>
    /// GetProperty throws when the member is absent, so members that only the run scene writes,
    /// such as score, must be read from RunStates rather than States.
    /// </summary>
    public static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();
    public static double Number(JsonElement e, string name) => e.GetProperty(name).GetDouble();
    public static bool Flag(JsonElement e, string name) => e.GetProperty(name).GetBoolean();

    /// <summary>The last trace lines, the non-state events and standard error: what a failure message needs.</summary>
    public string Describe(int lastLines = 12)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"exit {Run.ExitCode}, {WallTime.TotalSeconds:0.0} s, trace {TracePath}");
        sb.AppendLine("--- events");
        // State lines are left out because they would crowd the rarer events out of the 40 kept.
        foreach (var e in Run.Trace.Where(e => e.GetProperty("event").GetString() != "state").TakeLast(40))
            sb.AppendLine(e.GetRawText());
        sb.AppendLine($"--- last {lastLines} lines");
        foreach (var e in Run.Trace.TakeLast(lastLines)) sb.AppendLine(e.GetRawText());
        // The end of standard error is kept, since that is where an exception that stopped the
        // program is printed.
        string err = Run.StdErr.Length > 3000 ? Run.StdErr[^3000..] : Run.StdErr;
        sb.AppendLine("--- stderr").AppendLine(err);
        return sb.ToString();
    }
}

/// <summary>An 8-bit RGB or RGBA PNG read back for comparisons (the program's screenshots).</summary>
public sealed class Picture
{
    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Walks the chunks after the 8-byte signature, inflates the joined pixel data, then undoes
    /// each row's filter and widens the row to RGBA. Chunk checksums are stepped over.
    /// </summary>
    public static Picture Read(string path)
    {
        byte[] data = System.IO.File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bytes 8, 9 and 12 are the bit depth, colour type and interlace method. The
                // decoding below relies on one byte per channel and on rows stored from top to
                // bottom.
                Assert.True(body[8] == 8 && body[12] == 0, $"{path}: only 8-bit, non-interlaced pictures are read here");
                channels = body[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"{path}: colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body: a 13-byte IHDR at 8
            // puts the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + length;
        }
        // One compressed stream may be split over several IDAT chunks, so they are joined before
        // inflating. The writes left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: 1280 RGB pixels give a stride of 3840 and 3841
        // raw bytes.
        byte[] raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Stays zero for the first row, which has no row above it; afterwards the two buffers swap
        // roles after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours, already unfiltered and one whole
                // pixel away, or 0 beyond the left edge.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18 and the distances are 8, 2 and 6, so the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels of a rectangle (in 1280×720 reference pixels, scaled to the picture) whose colour differs clearly.</summary>
    public static int Differences(Picture p, Picture q, int x, int y, int width, int height)
    {
        // One offset indexes both pixel arrays below, so the sizes must match.
        Assert.Equal((p.Width, p.Height), (q.Width, q.Height));
        double sx = p.Width / 1280.0, sy = p.Height / 720.0;
        int x0 = (int)(x * sx), y0 = (int)(y * sy), x1 = (int)((x + width) * sx), y1 = (int)((y + height) * sy);
        int count = 0;
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                int o = (py * p.Width + px) * 4, d = 0;
                // The largest difference among red, green and blue decides, and alpha is ignored.
                // A difference of 24 or less does not count, so faint rendering noise is passed
                // over.
                for (int ch = 0; ch < 3; ch++) d = Math.Max(d, Math.Abs(p.Rgba[o + ch] - q.Rgba[o + ch]));
                if (d > 24) count++;
            }
        return count;
    }
}
