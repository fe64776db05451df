using System.Globalization;
using System.Text.Json;
using LaneRunner.Game.State;
using LaneRunner.Platform;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Game.Progress;

/// <summary>One of the best runs.</summary>
public sealed record RunRecord(int Distance, int Coins, DateTime WhenUtc, int Character, DateOnly? Daily, bool Assist);

/// <summary>
/// The player's records, kept in records.json in the data folder: the ten best runs, lifetime
/// figures, and the daily run's best for each day with the streak of days played. Written
/// atomically after each run; read once, with a size limit; a damaged file is kept aside as
/// records.json.damaged and the records start anew. A replay never changes them.
/// </summary>
public sealed class Records
{
    public const string FileName = "records.json";
    public const int MaxFileBytes = 1 << 20;
    public const int Kept = 10;
    /// <summary>Days of daily bests kept; older ones are dropped so the file stays small.</summary>
    public const int DailyDaysKept = 400;
    public const int FormatVersion = 1;

    private GameHost host = null!;
    private bool loaded, unreadable;

    public List<RunRecord> Best { get; } = new();
    public long Runs { get; private set; }
    public double Distance { get; private set; }
    public long Coins { get; private set; }
    public double SecondsPlayed { get; private set; }
    /// <summary>The hits by the kind of obstacle and the power-ups taken by kind, each by the name the file uses.</summary>
    public Tally Hits { get; } = new();
    public Tally PowerUps { get; } = new();
    public SortedDictionary<DateOnly, int> DailyBest { get; } = new();
    /// <summary>The streak as it stood on <see cref="LastDailyDay"/>.</summary>
    public int StreakStored { get; private set; }
    public DateOnly? LastDailyDay { get; private set; }

    /// <summary>The name of the obstacle kind a hit track item is of; set from the kinds' records. Without it every hit is "other".</summary>
    private Func<Platform.Scenes.SceneObject, string>? hitKindOf;

    public static Records Of(GameHost host)
    {
        var r = host.Services.Get<Records>();
        if (r == null)
        {
            r = new Records { host = host };
            host.Services.Set(r);
        }
        return r;
    }

    private string FilePath => Path.Combine(host.Folders.DataDir, FileName);

    /// <summary>The streak today: each day missed since the last daily run takes one off, rather than all of it.</summary>
    public int Streak(DateOnly today)
    {
        Load();
        if (LastDailyDay is not DateOnly last) return 0;
        int missed = today.DayNumber - last.DayNumber - 1;
        return missed <= 0 ? StreakStored : Math.Max(0, StreakStored - missed);
    }

    public int BestOf(DateOnly day)
    {
        Load();
        return DailyBest.TryGetValue(day, out int b) ? b : 0;
    }

    /// <summary>
    /// The kinds counted, from their records: their names are written even before one is met, and a hit is
    /// counted under the name of its item's kind.
    /// </summary>
    public void CountKinds(IEnumerable<string> hitKinds, IEnumerable<string> powerUpKinds, Func<Platform.Scenes.SceneObject, string> hitKindOf)
    {
        foreach (var k in hitKinds) Hits.Know(k);
        foreach (var k in powerUpKinds) PowerUps.Know(k);
        this.hitKindOf = hitKindOf;
    }

    public void BeginRun()
    {
        Hits.BeginRun();
        PowerUps.BeginRun();
    }

    /// <summary>An obstacle cost a life: counted by its kind, found on the track item it belongs to.</summary>
    public void CountHit(Platform.Scenes.SceneObject thing)
    {
        if (IRunPlayback.IsPlaying(host)) return;
        var o = thing;
        while (o.Parent != null && o.Parent.GetComponent<Track.Track>() == null) o = o.Parent;
        Hits.Count(hitKindOf?.Invoke(o) ?? OtherHit);
    }

    /// <summary>What a hit by an item of no known kind is counted as.</summary>
    public const string OtherHit = "other";

    /// <summary>A power-up was taken, named by its kind.</summary>
    public void CountPowerUp(string kind)
    {
        if (IRunPlayback.IsPlaying(host) || string.IsNullOrEmpty(kind)) return;
        PowerUps.Count(kind);
    }

    /// <summary>A run has ended: its place among the best, the lifetime figures, the daily's best and streak. Saved at once.</summary>
    /// <returns>Whether it is the best run of all now (a first run is one).</returns>
    public bool AddRun(int distance, int coins, double seconds, int character, DateOnly? daily, bool assist, DateTime nowUtc)
    {
        Load();
        bool newBest = Best.Count == 0 || distance > Best[0].Distance;
        Runs++;
        Distance += Math.Max(0, distance);
        Coins += Math.Max(0, coins);
        SecondsPlayed += Math.Max(0, seconds);
        Hits.EndRun();
        PowerUps.EndRun();

        Best.Add(new RunRecord(distance, coins, nowUtc, character, daily, assist));
        // The earlier of two equal runs stays ahead.
        var ordered = Best.OrderByDescending(r => r.Distance).ThenBy(r => r.WhenUtc).Take(Kept).ToList();
        Best.Clear();
        Best.AddRange(ordered);

        if (daily is DateOnly day)
        {
            // A run with an assist is kept and marked, but is never the day's best.
            if (!assist && (!DailyBest.TryGetValue(day, out int b) || distance > b)) DailyBest[day] = distance;
            while (DailyBest.Count > DailyDaysKept) DailyBest.Remove(DailyBest.Keys.First());
            // Only the day's own run counts for the streak; a past day's course played again does not.
            var today = DateOnly.FromDateTime(nowUtc);
            if (day == today && LastDailyDay != today)
            {
                StreakStored = Streak(today) + 1;
                LastDailyDay = today;
            }
        }
        Save();
        return newBest;
    }

    public void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(host.Folders.Files.ReadAll(FilePath, MaxFileBytes));
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or OverflowException)
        {
            Clear();
            string kept;
            try { kept = Path.GetFileName(AtomicFile.KeepAside(FilePath)); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { kept = "(not moved: " + m.Message + ")"; }
            host.Log.Write($"{FileName} damaged ({e.Message}), kept as {kept}; the records start anew");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: leave the file as it is rather than write a poorer one over it.
            Clear();
            unreadable = true;
            host.Log.Write($"{FileName} cannot be read now ({e.Message}); the records are not saved until the next start");
        }
    }

    private void Clear()
    {
        Best.Clear();
        Runs = Coins = 0;
        Distance = SecondsPlayed = 0;
        Hits.ClearLifetime();
        PowerUps.ClearLifetime();
        DailyBest.Clear();
        StreakStored = 0;
        LastDailyDay = null;
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not an object");
        if (root.GetProperty("version").GetInt32() != FormatVersion) throw new InvalidDataException("another version of the file");
        foreach (var r in root.GetProperty("best").EnumerateArray())
        {
            if (Best.Count == Kept) break;
            string? daily = r.TryGetProperty("daily", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString() : null;
            Best.Add(new RunRecord(
                NonNegative(r.GetProperty("distance").GetInt32()),
                NonNegative(r.GetProperty("coins").GetInt32()),
                DateTime.Parse(r.GetProperty("date").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                Math.Clamp(r.GetProperty("character").GetInt32(), 0, 1000),
                daily != null ? Day(daily) : null,
                r.GetProperty("assist").GetBoolean()));
        }
        Best.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        var life = root.GetProperty("lifetime");
        Runs = NonNegative(life.GetProperty("runs").GetInt64());
        Distance = NonNegative(life.GetProperty("distance").GetDouble());
        Coins = NonNegative(life.GetProperty("coins").GetInt64());
        SecondsPlayed = NonNegative(life.GetProperty("secondsPlayed").GetDouble());
        // Every name the file holds is kept, also one of a kind this build does not have, so that no count is lost.
        foreach (var h in life.GetProperty("hits").EnumerateObject()) Hits.Load(h.Name, NonNegative(h.Value.GetInt64()));
        foreach (var p in life.GetProperty("powerUps").EnumerateObject()) PowerUps.Load(p.Name, NonNegative(p.Value.GetInt64()));
        var daily2 = root.GetProperty("daily");
        StreakStored = (int)NonNegative(daily2.GetProperty("streak").GetInt32());
        LastDailyDay = daily2.TryGetProperty("lastDay", out var ld) && ld.ValueKind == JsonValueKind.String ? Day(ld.GetString()!) : null;
        foreach (var b in daily2.GetProperty("bests").EnumerateObject())
            if (DailyBest.Count < DailyDaysKept) DailyBest[Day(b.Name)] = NonNegative(b.Value.GetInt32());
    }

    private static DateOnly Day(string s) => DateOnly.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture);
    private static string Text(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    private static T NonNegative<T>(T v) where T : System.Numerics.INumber<T> => v >= T.Zero ? v : throw new InvalidDataException("a negative figure");

    private void Save()
    {
        if (unreadable) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartArray("best");
                foreach (var r in Best)
                {
                    w.WriteStartObject();
                    w.WriteNumber("distance", r.Distance);
                    w.WriteNumber("coins", r.Coins);
                    w.WriteString("date", r.WhenUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                    w.WriteNumber("character", r.Character);
                    if (r.Daily is DateOnly d) w.WriteString("daily", Text(d));
                    else w.WriteNull("daily");
                    w.WriteBoolean("assist", r.Assist);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartObject("lifetime");
                w.WriteNumber("runs", Runs);
                w.WriteNumber("distance", Math.Round(Distance, 1));
                w.WriteNumber("coins", Coins);
                w.WriteNumber("secondsPlayed", Math.Round(SecondsPlayed, 1));
                w.WriteStartObject("hits");
                for (int i = 0; i < Hits.Names.Count; i++) w.WriteNumber(Hits.Names[i], Hits.Lifetime(i));
                w.WriteEndObject();
                w.WriteStartObject("powerUps");
                for (int i = 0; i < PowerUps.Names.Count; i++) w.WriteNumber(PowerUps.Names[i], PowerUps.Lifetime(i));
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteStartObject("daily");
                w.WriteNumber("streak", StreakStored);
                if (LastDailyDay is DateOnly l) w.WriteString("lastDay", Text(l));
                else w.WriteNull("lastDay");
                w.WriteStartObject("bests");
                foreach (var kv in DailyBest) w.WriteNumber(Text(kv.Key), kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            AtomicFile.Write(FilePath, ms.ToArray(), files: host.Folders.Files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Write($"{FileName} could not be written: {e.Message}");
        }
    }
}

/// <summary>A kind the records count: the name in the file, and its name on the records' screen (language key, English).</summary>
public sealed record CountedKind(string Name, string LabelKey, string English);

/// <summary>
/// Counts by name, in the order the names were first known: a lifetime figure each, and this run's, added
/// to it when the run ends.
/// </summary>
public sealed class Tally
{
    private readonly List<string> names = new();
    private readonly List<long> lifetime = new();
    private readonly List<int> thisRun = new();

    public IReadOnlyList<string> Names => names;
    public long Lifetime(int index) => lifetime[index];

    /// <summary>The lifetime count under a name; 0 for one never counted.</summary>
    public long this[string name] => names.IndexOf(name) is int i and >= 0 ? lifetime[i] : 0;

    public void Know(string name) => IndexOf(name);

    public void Count(string name) => thisRun[IndexOf(name)]++;

    internal void Load(string name, long count) => lifetime[IndexOf(name)] = count;

    internal void BeginRun()
    {
        for (int i = 0; i < thisRun.Count; i++) thisRun[i] = 0;
    }

    internal void EndRun()
    {
        for (int i = 0; i < thisRun.Count; i++) lifetime[i] += thisRun[i];
        BeginRun();
    }

    internal void ClearLifetime()
    {
        for (int i = 0; i < lifetime.Count; i++) lifetime[i] = 0;
    }

    private int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        names.Add(name);
        lifetime.Add(0);
        thisRun.Add(0);
        return names.Count - 1;
    }
}
