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
public sealed class LocalGameServices : IGameServices, IHostService
{
    public const string FileName = "achievements.json";
    public const int OverlayLayerOrder = 950;

    /// <summary>A real file is a few kilobytes; one far larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly GameHost host;
    private readonly Dictionary<string, double> progress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> scores = new(StringComparer.Ordinal);
    private readonly List<(string Id, string Title)> known = new();
    private readonly List<(double Due, Action Work)> pending = new();
    private bool loaded;
    private bool unreadable;
    private SceneObject? overlay;
    private UiText? list, title, closeLabel;

    public LocalGameServices(GameHost host) => this.host = host;

    public float SignInDelaySeconds { get; set; } = 1f;

    /// <summary>What the achievements view says; the game may put them into the player's language.</summary>
    public string TitleText { get; set; } = "Achievements";
    public string CloseText { get; set; } = "Close";
    public string EmptyText { get; set; } = "No achievements yet.";
    public bool IsSignedIn { get; private set; }
    public bool IsShowingAchievements => overlay.Alive() && overlay.ActiveSelf;

    /// <summary>Names an achievement so that the view lists it before it is reported; naming it again renames it (another language).</summary>
    public void Define(string id, string title)
    {
        for (int i = 0; i < known.Count; i++)
            if (known[i].Id == id) { known[i] = (id, title); return; }
        known.Add((id, title));
    }

    public void Authenticate(Action<bool> done)
    {
        pending.Add((host.Clock.UnscaledTime + SignInDelaySeconds, () => { IsSignedIn = true; done(true); }));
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
        if (done != null) pending.Add((host.Clock.UnscaledTime, () => done(ok)));
    }

    public void ReportScore(long score, string board, Action<bool>? done)
    {
        Load();
        bool ok = !string.IsNullOrEmpty(board);
        if (ok && (!scores.TryGetValue(board, out var best) || score > best)) { scores[board] = score; SaveFile(); }
        if (done != null) pending.Add((host.Clock.UnscaledTime, () => done(ok)));
    }

    public double GetProgress(string id)
    {
        Load();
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
            if (pending[i].Due > host.Clock.UnscaledTime) continue;
            var work = pending[i].Work;
            pending.RemoveAt(i--);
            work();
        }
    }

    public void ShowAchievements()
    {
        Load();
        EnsureOverlay();
        var sb = new System.Text.StringBuilder();
        var ids = new List<string>();
        foreach (var k in known) ids.Add(k.Id);
        foreach (var id in progress.Keys) if (!ids.Contains(id)) ids.Add(id);
        if (ids.Count == 0) sb.Append(EmptyText);
        foreach (var id in ids)
        {
            string title = id;
            foreach (var k in known) if (k.Id == id) title = k.Title;
            double p = progress.TryGetValue(id, out var v) ? v : 0;
            sb.Append(p >= 100 ? "★ " : "☆ ").Append(title).Append("   ").Append(((int)p).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('%').Append('\n');
        }
        list!.Text = sb.ToString().TrimEnd('\n');
        // The list hangs under the title, as tall as its lines.
        int lines = 1;
        foreach (char ch in list.Text) if (ch == '\n') lines++;
        list.Size = new Vector2(680, Math.Min(380, lines * list.FontSize * 1.35f));
        title!.Text = TitleText;
        closeLabel!.Text = CloseText;
        overlay!.SetActive(true);
    }

    public void CloseAchievements()
    {
        if (overlay.Alive()) overlay.SetActive(false);
    }

    private void EnsureOverlay()
    {
        if (overlay.Alive()) return;
        overlay = host.CreateObject("AchievementsOverlay");
        overlay.KeepAcrossLoads();
        overlay.AddComponent<UiLayer>().SortOrder = OverlayLayerOrder;
        var bg = host.CreateObject("AchievementsBackground", overlay);
        var dim = bg.AddComponent<UiImage>();
        dim.Stretch = true;
        dim.Color = new Color(0, 0, 0, 0.6f);
        dim.Blocking = true;
        var panel = host.CreateObject("AchievementsPanel", bg);
        var pi = panel.AddComponent<UiImage>();
        pi.Size = new Vector2(760, 560);
        pi.Color = new Color(0.16f, 0.2f, 0.36f, 0.98f);
        pi.Roundness = 0.1f;
        pi.Blocking = true;
        title = host.CreateObject("AchievementsTitle", panel).AddComponent<UiText>();
        title.Anchor = new Vector2(0.5f, 0.1f);
        title.Size = new Vector2(700, 60);
        title.FontSize = 44;
        title.Bold = true;
        title.Text = "Achievements";
        list = host.CreateObject("AchievementsList", panel).AddComponent<UiText>();
        list.Anchor = new Vector2(0.5f, 0.2f);
        list.Pivot = new Vector2(0.5f, 0f);
        list.Size = new Vector2(680, 330);
        list.FontSize = 28;
        var close = host.CreateObject("AchievementsCloseButton", panel);
        var b = close.AddComponent<UiButton>();
        b.Anchor = new Vector2(0.5f, 0.88f);
        b.Size = new Vector2(220, 64);
        b.OnClick(CloseAchievements);
        close.AddComponent<UiBack>();
        closeLabel = host.CreateObject("AchievementsCloseLabel", close).AddComponent<UiText>();
        closeLabel.Size = new Vector2(200, 50);
        closeLabel.FontSize = 30;
        overlay.SetActive(false);
    }

    public void Dispose() { }

    private string FilePath => Path.Combine(host.Folders.DataDir, FileName);

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(host.Folders.Files.ReadAll(FilePath, MaxFileBytes));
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
        }
    }

    private void SaveFile()
    {
        if (unreadable) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("achievements");
                foreach (var kv in progress) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteStartObject("scores");
                foreach (var kv in scores) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            AtomicFile.Write(FilePath, ms.ToArray(), files: host.Folders.Files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Write($"achievements could not be written: {e.Message}");
        }
    }
}
