using System.Text.Json;

namespace LaneRunner.Platform.Services;

/// <summary>
/// JSON lines for tests, tools and bug reports: scene changes, log lines, button presses, a state
/// line every 30 frames, and an exit line last. The game fills the state line's own members.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter json;
    private bool exited;

    public const int StateEvery = 30;

    public TraceWriter(Stream stream)
    {
        this.stream = stream;
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
    }

    public static TraceWriter ToFile(string path) => new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));

    /// <summary>Writes the game's members of a state line ("score", "coins", …).</summary>
    public Action<Utf8JsonWriter>? StateMembers { get; set; }

    private void Begin(long frame, string ev)
    {
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteString("event", ev);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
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

    public void Button(long frame, string name)
    {
        if (exited) return;
        Begin(frame, "button");
        json.WriteString("name", name);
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
        stream.Flush();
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
        stream.Dispose();
    }
}
