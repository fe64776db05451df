using System.Numerics;
using System.Text.Json;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.UI;

namespace LaneRunner.LocalServices;

/// <summary>
/// The local game services: a sign-in that completes after a short delay, achievement progress and
/// best scores kept in achievements.json in the data folder, and an achievements view drawn over
/// the game. Outcomes arrive later, through the handler, on the main thread.
/// </summary>
public sealed partial class LocalGameServices : IGameServices, IHostService, ISnapshotFile
{
    public const string FileName = "achievements.json";
    public const int OverlayLayerOrder = 950;

    /// <summary>A real file is a few kilobytes; one far larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly GameHost host;
    // Room for the game's achievements and boards, so that one reported for the first time costs nothing.
    private readonly Dictionary<string, double> progress = new(16, StringComparer.Ordinal);
    private readonly Dictionary<string, long> scores = new(8, StringComparer.Ordinal);
    // What the file writer writes next, copied on the main thread; guarded by itself.
    private readonly List<KeyValuePair<string, double>> savedProgress = new(16);
    private readonly List<KeyValuePair<string, long>> savedScores = new(8);
    private string? filePath;
    private readonly List<Known> known = new();

    private readonly record struct Known(string Id, string Title, Sprite? Icon, string HowEarned = "", int Target = 0);
    private readonly List<Row> rows = new();
    /// <summary>An outcome to hand over: <c>Done(Ok)</c> once <c>Due</c> has come.</summary>
    private readonly record struct Pending(double Due, Action<bool> Done, bool Ok);
    private readonly List<Pending> pending = new(8);
    private bool loaded;
    private bool unreadable;
    private SceneObject? overlay;
    private UiImage? panel;
    private UiText? title, closeLabel, empty;

    public LocalGameServices(GameHost host) => this.host = host;

    public float SignInDelaySeconds { get; set; } = 1f;

    /// <summary>What the achievements view says; the game may put them into the player's language.</summary>
    public string TitleText { get; set; } = "Achievements";
    public string CloseText { get; set; } = "Close";
    public string EmptyText { get; set; } = "No achievements yet.";
    public string UnlockedText { get; set; } = "Unlocked";
    public bool IsSignedIn { get; private set; }
    public bool IsShowingAchievements => overlay.Alive() && overlay.ActiveSelf;

    /// <summary>Names an achievement so that the view lists it before it is reported; naming it again renames it (another language).</summary>
    public void Define(string id, string title, Sprite? icon = null, string howEarned = "", int target = 0)
    {
        for (int i = 0; i < known.Count; i++)
            if (known[i].Id == id) { known[i] = new Known(id, title, icon ?? known[i].Icon, howEarned, target); return; }
        known.Add(new Known(id, title, icon, howEarned, target));
    }

    public void Authenticate(Action<bool> done)
    {
        // Read as the player signs in, not at the first achievement of a run.
        Load();
        pending.Add(new Pending(host.Clock.UnscaledTime + SignInDelaySeconds, ok => { IsSignedIn = true; done(ok); }, true));
    }

    /// <summary>Progress in percent (0 to 100); the best value reported is kept.</summary>
    public void ReportProgress(string id, double percent, Action<bool>? done)
    {
        Load();
        bool ok = !string.IsNullOrEmpty(id) && !double.IsNaN(percent);
        if (ok)
        {
            percent = Math.Clamp(percent, 0, 100);
            if (!progress.TryGetValue(id, out var old) || percent > old) { progress[id] = percent; SaveFile(); }
        }
        if (done != null) pending.Add(new Pending(host.Clock.UnscaledTime, done, ok));
    }

    public void ReportScore(long score, string board, Action<bool>? done)
    {
        Load();
        bool ok = !string.IsNullOrEmpty(board);
        if (ok && (!scores.TryGetValue(board, out var best) || score > best)) { scores[board] = score; SaveFile(); }
        if (done != null) pending.Add(new Pending(host.Clock.UnscaledTime, done, ok));
    }

    public double GetProgress(string id)
    {
        Load();
        // An id without a report reads as 0, the same as one reported at 0.
        return progress.TryGetValue(id, out var p) ? p : 0;
    }

    public long GetBestScore(string board)
    {
        Load();
        return scores.TryGetValue(board, out var s) ? s : 0;
    }

    public void Tick()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Due > host.Clock.UnscaledTime) continue;
            pending.RemoveAt(i--);
            p.Done(p.Ok);
        }
    }

    public void Dispose() { }

    private string FilePath => filePath ??= Path.Combine(host.Folders.DataDir, FileName);

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        // Path.Exists: a folder or a FIFO there is not a first run; reading it says what it is.
        if (!Path.Exists(FilePath)) return;
        try
        {
            byte[] bytes = host.Folders.Files.ReadAll(FilePath, MaxFileBytes);
            // A byte order mark, as editors write it, is not damage.
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.TryGetProperty("achievements", out var a) && a.ValueKind == JsonValueKind.Object)
                foreach (var p in a.EnumerateObject())
                    if (p.Value.TryGetDouble(out var v)) progress[p.Name] = v;
            if (doc.RootElement.TryGetProperty("scores", out var s) && s.ValueKind == JsonValueKind.Object)
                foreach (var p in s.EnumerateObject())
                    if (p.Value.TryGetInt64(out var v)) scores[p.Name] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            progress.Clear();
            scores.Clear();
            string kept;
            try { kept = Path.GetFileName(AtomicFile.KeepAside(FilePath)); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { kept = "(not moved: " + m.Message + ")"; }
            host.Log.Write($"achievements file damaged ({e.Message}), kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: leave the file as it is rather than write a poorer one over it.
            progress.Clear();
            scores.Clear();
            unreadable = true;
            host.Log.Write($"achievements file cannot be read now ({e.Message}); progress is not saved until the next start");
            host.StorageProblems.Report(FileName, StorageProblem.Unreadable);
        }
    }

    /// <summary>Copies the progress and the scores for the file writer, which writes them off the main thread.</summary>
    private void SaveFile()
    {
        if (unreadable) return;
        lock (savedProgress)
        {
            savedProgress.Clear();
            foreach (var kv in progress) savedProgress.Add(kv);
            savedScores.Clear();
            foreach (var kv in scores) savedScores.Add(kv);
        }
        _ = FilePath;
        host.FileWriter.Request(this);
    }

    Action? ISnapshotFile.WriteSnapshot()
    {
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                lock (savedProgress)
                {
                    w.WriteStartObject();
                    w.WriteStartObject("achievements");
                    foreach (var kv in savedProgress) w.WriteNumber(kv.Key, kv.Value);
                    w.WriteEndObject();
                    w.WriteStartObject("scores");
                    foreach (var kv in savedScores) w.WriteNumber(kv.Key, kv.Value);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }
            }
            AtomicFile.Write(FilePath, ms.ToArray(), files: host.Folders.Files);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return () =>
            {
                host.Log.Write($"achievements could not be written: {e.Message}");
                host.StorageProblems.Report(FileName, StorageProblem.NotWritten);
            };
        }
    }
}
