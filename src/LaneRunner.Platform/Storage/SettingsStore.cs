using System.Text;
using System.Text.Json;
using LaneRunner.Platform.Services;

namespace LaneRunner.Platform.Storage;

/// <summary>
/// Small settings (integers and texts by key) in a human-readable JSON file,
/// <c>{"ints": {...}, "texts": {...}}</c>. Changes are written at the end of the frame in which
/// they were made, atomically. A file that cannot be read is kept aside and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly GameLog log;
    private bool loaded;
    private bool dirty;

    public SettingsStore(string path, GameLog log)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > 1 << 20) throw new InvalidDataException("larger than 1 MiB");
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            if (root.TryGetProperty("ints", out var i))
            {
                if (i.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"ints\" is not an object");
                foreach (var p in i.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                        throw new InvalidDataException($"\"{p.Name}\" is not a 32-bit integer");
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("texts", out var t))
            {
                if (t.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"texts\" is not an object");
                foreach (var p in t.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{p.Name}\" is not a text");
                    texts[p.Name] = p.Value.GetString()!;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            ints.Clear();
            texts.Clear();
            string kept;
            try { kept = Path.GetFileName(AtomicFile.KeepAside(path)); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { kept = "(could not be moved: " + moveError.Message + ")"; }
            log.Write($"settings file damaged ({e.Message}), kept as {kept}; starting with default settings");
        }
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

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        dirty |= ints.Remove(key) | texts.Remove(key);
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void FlushIfChanged()
    {
        if (!dirty) return;
        dirty = false;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("ints");
                foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteStartObject("texts");
                foreach (var kv in texts.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            AtomicFile.Write(path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings could not be written: {e.Message}");
        }
    }
}
