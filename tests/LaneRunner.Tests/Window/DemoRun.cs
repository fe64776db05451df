using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace LaneRunner.Tests.Window;

/// <summary>
/// Runs the backend's demo tool in a child process (<c>dotnet LaneRunner.DemoWindow.dll …</c>) so a
/// crash in native code fails one test instead of taking the test runner down.
/// </summary>
internal sealed class DemoRun
{
    private DemoRun(int exitCode, string output, string errors)
    {
        ExitCode = exitCode;
        Output = output;
        Errors = errors;
    }

    public int ExitCode { get; }
    public string Output { get; }
    public string Errors { get; }

    public IEnumerable<string> Lines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public bool Has(string line) => Lines.Contains(line);

    /// <summary>The numbers after "<paramref name="key"/> " on the first line that starts with it.</summary>
    public float[] Numbers(string key)
    {
        string? v = Value(key);
        Assert.True(v is not null, $"no \"{key}\" line\n{Describe()}");
        return v!.Split(' ').Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>The value after "<paramref name="key"/> " on the first line that starts with it.</summary>
    public string? Value(string key)
    {
        foreach (string line in Lines)
            if (line.StartsWith(key + " ", StringComparison.Ordinal)) return line[(key.Length + 1)..];
        return null;
    }

    public string Describe() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";

    public static DemoRun Start(string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "LaneRunner.DemoWindow.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; build the tests first.");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The demo did not finish in 90 s.\n{output}\n{errors}");
        }
        process.WaitForExit();
        return new DemoRun(process.ExitCode, output.ToString(), errors.ToString());
    }
}

/// <summary>A raw picture the demo wrote: "RGBA", width, height, then 4 bytes a pixel, top row first.</summary>
internal sealed class RawImage
{
    private RawImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public static RawImage Read(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        Assert.True(data.Length >= 12 && Encoding.ASCII.GetString(data, 0, 4) == "RGBA", $"{path} is not a raw RGBA dump");
        int width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        int height = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        Assert.Equal(12 + width * height * 4, data.Length);
        return new RawImage(width, height, data[12..]);
    }

    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Pixels[i] << 24 | Pixels[i + 1] << 16 | Pixels[i + 2] << 8 | Pixels[i + 3]);
    }

    public byte Alpha(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) seen.Add(Pixel(x, y));
        return seen.Count;
    }

    /// <summary>Pixels of a rectangle that differ between two pictures (or two places of one).</summary>
    public static int Differences(RawImage a, int ax, int ay, RawImage b, int bx, int by, int width, int height)
    {
        int count = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (a.Pixel(ax + x, ay + y) != b.Pixel(bx + x, by + y)) count++;
        return count;
    }

    /// <summary>The smallest rectangle holding every pixel of exactly this colour, or null.</summary>
    public (int X, int Y, int Width, int Height)? BoundsOf(byte r, byte g, byte b)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (Pixels[i] != r || Pixels[i + 1] != g || Pixels[i + 2] != b) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Pixels of a rectangle brighter than mid-grey (the white glyph on its black cell).</summary>
    public int BrightPixels(int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
                if (Pixels[(y * Width + x) * 4] > 128) count++;
        return count;
    }
}
