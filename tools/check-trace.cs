// Checks the shape of a trace written with --trace:  dotnet run tools/check-trace.cs FILE
// Prints one line a problem and exits 1, or "ok: N lines" and exits 0.
using System.Text.Json;

if (args.Length != 1) { Console.Error.WriteLine("usage: dotnet run tools/check-trace.cs FILE"); return 2; }
if (!File.Exists(args[0])) { Console.Error.WriteLine($"no such file: {args[0]}"); return 2; }

string[] numbers = ["score", "speed", "x", "timeScale"];
string[] ints = ["scene", "coins", "lives", "balance", "characterIndex"];
var problems = new List<string>();
long last = -1;
int n = 0, exits = 0;
foreach (string raw in File.ReadLines(args[0]))
{
    n++;
    if (raw.Trim().Length == 0) continue;
    JsonElement e;
    try { e = JsonDocument.Parse(raw).RootElement; }
    catch (JsonException) { problems.Add($"line {n}: not JSON"); continue; }
    if (e.ValueKind != JsonValueKind.Object) { problems.Add($"line {n}: not an object"); continue; }
    if (!IsInt(e, "frame")) problems.Add($"line {n}: \"frame\" is not an integer");
    else
    {
        long frame = e.GetProperty("frame").GetInt64();
        if (frame < last) problems.Add($"line {n}: frame {frame} comes after frame {last}");
        last = Math.Max(last, frame);
    }
    if (exits > 0) problems.Add($"line {n}: a line after the exit line");
    string? ev = e.TryGetProperty("event", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
    switch (ev)
    {
        case "scene": Need(e, "index", JsonValueKind.Number, n); break;
        case "log" or "notice": Need(e, "text", JsonValueKind.String, n); break;
        case "button": Need(e, "name", JsonValueKind.String, n); break;
        case "hit": Need(e, "obstacle", JsonValueKind.String, n); Need(e, "lives", JsonValueKind.Number, n); break;
        case "react": Need(e, "name", JsonValueKind.String, n); Need(e, "state", JsonValueKind.String, n); break;
        case "state":
            Need(e, "scene", JsonValueKind.Number, n);
            Need(e, "timeScale", JsonValueKind.Number, n);
            foreach (string k in numbers)
                if (e.TryGetProperty(k, out var v) && v.ValueKind != JsonValueKind.Number) problems.Add($"line {n}: \"{k}\" is not a number");
            foreach (string k in ints)
                if (e.TryGetProperty(k, out _) && !IsInt(e, k)) problems.Add($"line {n}: \"{k}\" is not an integer");
            if (e.TryGetProperty("finished", out var f) && f.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                problems.Add($"line {n}: \"finished\" is not true or false");
            if (e.TryGetProperty("powerUps", out var pu) && pu.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                problems.Add($"line {n}: \"powerUps\" is neither an object nor a list");
            break;
        case "exit": exits++; break;
        default: problems.Add($"line {n}: unknown event {ev ?? "(none)"}"); break;
    }
}
if (exits != 1) problems.Add($"{exits} exit lines (want exactly one, the last)");
foreach (string line in problems) Console.WriteLine(line);
if (problems.Count == 0) Console.WriteLine($"ok: {n} lines");
return problems.Count == 0 ? 0 : 1;

void Need(JsonElement e, string key, JsonValueKind kind, int line)
{
    if (!e.TryGetProperty(key, out var v) || v.ValueKind != kind) problems.Add($"line {line}: {e.GetProperty("event")} line without a {(kind == JsonValueKind.String ? "text" : "number")} \"{key}\"");
}

static bool IsInt(JsonElement e, string name) =>
    e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _)
    && !v.GetRawText().Contains('.') && !v.GetRawText().Contains('e') && !v.GetRawText().Contains('E');
