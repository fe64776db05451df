using System.Buffers;
using System.Text.Json;

namespace LaneRunner.Platform.Services;

/// <summary>
/// JSON lines for tests, tools and bug reports: scene changes, log lines, button presses, a state
/// line every 30 frames, and an exit line last. The game fills the state line's own members.
/// Each line is made whole in memory and written at once, so a failed write (a full disk) leaves
/// no half line and nothing to flush at exit; after a failure the trace stops, said once through
/// <see cref="Failed"/>.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream stream;
    private readonly ArrayBufferWriter<byte> line = new(4096);
    private readonly Utf8JsonWriter json;
    private bool exited;
    private bool failed;

    public const int StateEvery = 30;

    public TraceWriter(Stream stream)
    {
        this.stream = stream;
        json = new Utf8JsonWriter(line, new JsonWriterOptions { SkipValidation = true });
        // The runtime keeps the UTF-8 form of the number signs once it first writes a negative or a
        // fraction: written once here, so a run's first such number in the trace allocates nothing.
        Span<byte> scratch = stackalloc byte[32];
        (-1.5f).TryFormat(scratch, out _, default, System.Globalization.CultureInfo.InvariantCulture);
        (-1.5).TryFormat(scratch, out _, default, System.Globalization.CultureInfo.InvariantCulture);
    }

    public static TraceWriter ToFile(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));

    /// <summary>Told once, with the reason, when the trace could not be written and stopped.</summary>
    public Action<string>? Failed { get; set; }

    /// <summary>A line could not be written and the trace stopped.</summary>
    public bool HasFailed => failed;

    /// <summary>Why the trace stopped, when it did.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>Writes the game's members of a state line ("score", "coins", …).</summary>
    public Action<Utf8JsonWriter>? StateMembers { get; set; }

    private void Begin(long frame, string ev)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteString("event", ev);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        line.GetSpan(1)[0] = (byte)'\n';
        line.Advance(1);
        long before = stream.CanSeek ? stream.Position : -1;
        try { stream.Write(line.WrittenSpan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            exited = failed = true;
            // A disk that filled mid-line keeps the part written: cut it, so the trace ends on a whole line.
            try { if (before >= 0) stream.SetLength(before); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or NotSupportedException) { }
            FailureReason = e.Message;
            Failed?.Invoke("the trace could not be written: " + e.Message);
        }
    }

    public void Scene(long frame, int index)
    {
        if (exited) return;
        Begin(frame, "scene");
        json.WriteNumber("index", index);
        End();
    }

    public void Log(long frame, string text)
    {
        if (exited) return;
        Begin(frame, "log");
        json.WriteString("text", text);
        End();
    }

    /// <summary>A notice shown to the player, in the words they read.</summary>
    public void Notice(long frame, string text)
    {
        if (exited) return;
        Begin(frame, "notice");
        json.WriteString("text", text);
        End();
    }

    public void Button(long frame, string name)
    {
        if (exited) return;
        Begin(frame, "button");
        json.WriteString("name", name);
        End();
    }

    /// <summary>A game event with a text member and an integer member.</summary>
    public void Event(long frame, string ev, string key, string text, string numberKey, int number)
    {
        if (exited) return;
        Begin(frame, ev);
        json.WriteString(key, text);
        json.WriteNumber(numberKey, number);
        End();
    }

    /// <summary>A game event with two text members.</summary>
    public void Event(long frame, string ev, string key, string text, string key2, string text2)
    {
        if (exited) return;
        Begin(frame, ev);
        json.WriteString(key, text);
        json.WriteString(key2, text2);
        End();
    }

    /// <summary>A game event with an integer member and an array of texts.</summary>
    public void Event(long frame, string ev, string numberKey, int number, string arrayKey, ReadOnlySpan<string> texts)
    {
        if (exited) return;
        Begin(frame, ev);
        json.WriteNumber(numberKey, number);
        json.WriteStartArray(arrayKey);
        foreach (string t in texts) json.WriteStringValue(t);
        json.WriteEndArray();
        End();
    }

    internal void MaybeState(GameHost host)
    {
        long frame = host.Clock.FrameCount;
        if (exited || frame % StateEvery != 0) return;
        Begin(frame, "state");
        json.WriteNumber("scene", host.Scenes.ActiveSceneIndex);
        json.WriteNumber("timeScale", host.Clock.TimeScale);
        StateMembers?.Invoke(json);
        End();
    }

    public void Exit(long frame) => Exit(frame, null);

    /// <summary>The last line; with <paramref name="stats"/> it says how many frames ran, how smooth and how much they allocated.</summary>
    public void Exit(long frame, FrameStats? stats)
    {
        if (exited) return;
        Begin(frame, "exit");
        if (stats != null) WriteStats(stats);
        End();
        exited = true;
        if (!failed)
        {
            try { stream.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private void WriteStats(FrameStats stats)
    {
        json.WriteNumber("frames", stats.Frames);
        if (stats.HasFrameTimes)
        {
            json.WriteStartObject("frameMs");
            json.WriteNumber("p50", Math.Round(stats.FrameMsPercentile(0.50), 2));
            json.WriteNumber("p99", Math.Round(stats.FrameMsPercentile(0.99), 2));
            json.WriteNumber("max", Math.Round(stats.MaxFrameMs, 2));
            json.WriteEndObject();
        }
        json.WriteStartArray("gc");
        for (int g = 0; g <= GC.MaxGeneration; g++) json.WriteNumberValue(GC.CollectionCount(g));
        json.WriteEndArray();
        json.WriteNumber("allocatedBytes", stats.SteadyAllocatedBytes);
        json.WriteNumber("steadyFrames", stats.SteadyFrames);
    }

    public void Dispose()
    {
        json.Dispose();
        try { stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
