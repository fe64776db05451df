using System.Globalization;
using System.Text;
using System.Text.Json;
using LaneRunner.Platform.Services;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// Small settings (integers and texts by key) in a human-readable JSON file,
/// <c>{"ints": {...}, "texts": {...}}</c>. Changes are written at the end of the frame in which
/// they were made, atomically: with a <see cref="Writer"/>, the frame copies the values and the
/// writer's thread writes them. A file that is not settings is kept aside and the store starts
/// empty; one bad value drops only itself; a file that cannot be read now is left as it is.
/// </summary>
public sealed class SettingsStore : ISnapshotFile
{
    public const string FileName = "settings.json";

    // Room for every key the game sets, so that a key set for the first time mid-run costs nothing.
    private readonly Dictionary<string, int> ints = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(32, StringComparer.Ordinal);
    // The values the writer's thread writes next, copied on the main thread; guarded by themselves.
    private readonly List<KeyValuePair<string, int>> snapshotInts = new(64);
    private readonly List<KeyValuePair<string, string>> snapshotTexts = new(32);
    /// <summary>Settings are a few hundred bytes; a file far larger is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string path;
    private readonly GameLog log;
    private readonly DataFiles files;
    private bool loaded;
    private bool dirty;
    private bool unreadable;

    public SettingsStore(string path, GameLog log, DataFiles? files = null)
    {
        this.path = path;
        this.log = log;
        this.files = files ?? DataFiles.Real;
    }

    public string FilePath => path;

    /// <summary>Where a settings file that cannot be read or written is reported, for the player to be told.</summary>
    public StorageProblems? Problems { get; init; }

    /// <summary>Writes the file off the main thread; without one, <see cref="FlushIfChanged"/> writes it itself.</summary>
    public FileWriter? Writer { get; init; }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        // Path.Exists: a folder or a FIFO there is not a first launch; reading it says what it is.
        if (!Path.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = files.ReadAll(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            KeepAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file may be fine once whatever holds it lets go. Leave it be.
            unreadable = true;
            log.Write($"settings file cannot be read now ({e.Message}); using default settings, changes are not saved until the next start");
            Problems?.Report(FileName, StorageProblem.Unreadable);
            return;
        }
        try
        {
            // Editors often begin a UTF-8 file with a byte order mark; JSON has no use for it.
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            // A bad value costs only itself, so one strange entry never resets the others.
            if (root.TryGetProperty("ints", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) log.Write("settings: \"ints\" is not an object, ignored");
                else
                    foreach (var p in i.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) ints[p.Name] = v;
                        else log.Write($"settings: \"{p.Name}\" is not a 32-bit integer, ignored");
                    }
            }
            if (root.TryGetProperty("texts", out var t))
            {
                if (t.ValueKind != JsonValueKind.Object) log.Write("settings: \"texts\" is not an object, ignored");
                else
                    foreach (var p in t.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
                        else log.Write($"settings: \"{p.Name}\" is not a text, ignored");
                    }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or InvalidOperationException)
        {
            ints.Clear();
            texts.Clear();
            KeepAside(e.Message);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private void KeepAside(string reason)
    {
        string kept;
        try { kept = Path.GetFileName(AtomicFile.KeepAside(path)); }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { kept = "(could not be moved: " + moveError.Message + ")"; }
        log.Write($"settings file damaged ({reason}), kept as {kept}; starting with default settings");
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return ints.ContainsKey(key) || texts.ContainsKey(key);
    }

    public int GetInt(string key, int fallback = 0)
    {
        EnsureLoaded();
        return ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        texts.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
    }

    public string GetText(string key, string fallback = "")
    {
        EnsureLoaded();
        return texts.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetText(string key, string value)
    {
        EnsureLoaded();
        ints.Remove(key);
        if (texts.TryGetValue(key, out var old) && old == value) return;
        texts[key] = value;
        dirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed since the last write: at once without a
    /// <see cref="Writer"/>, otherwise from a copy of the values taken now (the writer's
    /// <see cref="FileWriter.Flush"/> waits for it).
    /// </summary>
    public void FlushIfChanged()
    {
        if (!dirty) return;
        dirty = false;
        if (unreadable) return;
        lock (snapshotInts)
        {
            snapshotInts.Clear();
            foreach (var kv in ints) snapshotInts.Add(kv);
            snapshotTexts.Clear();
            foreach (var kv in texts) snapshotTexts.Add(kv);
        }
        if (Writer != null) Writer.Request(this);
        else (this as ISnapshotFile).WriteSnapshot()?.Invoke();
    }

    Action? ISnapshotFile.WriteSnapshot()
    {
        byte[] bytes;
        lock (snapshotInts) bytes = Serialize();
        if (bytes.Length > MaxFileBytes)
        {
            // It would not load back; keep the last file that does.
            return () => log.Write($"settings not written: {bytes.Length} bytes, more than {MaxFileBytes}");
        }
        try
        {
            AtomicFile.Write(path, bytes, files: files);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return () =>
            {
                log.Write($"settings could not be written: {e.Message}");
                Problems?.Report(FileName, StorageProblem.NotWritten);
            };
        }
    }

    /// <summary>The snapshot's text: texts as plain UTF-8, escaping only what JSON requires.</summary>
    private byte[] Serialize()
    {
        var sb = new StringBuilder(256);
        sb.Append("{\n  \"ints\": {");
        string sep = "\n";
        foreach (var (key, value) in Sorted(snapshotInts))
        {
            sb.Append(sep).Append("    ");
            Quote(sb, key);
            sb.Append(": ").Append(value.ToString(CultureInfo.InvariantCulture));
            sep = ",\n";
        }
        sb.Append(snapshotInts.Count > 0 ? "\n  }" : "}").Append(",\n  \"texts\": {");
        sep = "\n";
        foreach (var (key, value) in Sorted(snapshotTexts))
        {
            sb.Append(sep).Append("    ");
            Quote(sb, key);
            sb.Append(": ");
            Quote(sb, value);
            sep = ",\n";
        }
        sb.Append(snapshotTexts.Count > 0 ? "\n  }" : "}").Append("\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static List<KeyValuePair<string, T>> Sorted<T>(List<KeyValuePair<string, T>> pairs)
    {
        var list = new List<KeyValuePair<string, T>>(pairs);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private static void Quote(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7F) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
