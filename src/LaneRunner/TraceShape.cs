/*
 * Checks a JSON trace and returns one message for each fault it finds, so an empty list means the
 * trace passed. The path overload streams the file's lines into the other overload, which parses
 * each line by itself, tests its frame and event, then the fields that event asks for. Only the
 * line count, the highest frame so far and the number of exit lines carry over from one line to
 * the next. IsText and IsInt answer false for an absent property as well as for one of the wrong
 * kind.
 */
using System.Text.Json;

namespace LaneRunner;

/// <summary>
/// The shape of a trace written with --trace, checked line by line: the one checker that the tests
/// and tools/check-trace.cs both use, so the format and its check never drift apart.
/// </summary>
public static class TraceShape
{
    private static readonly HashSet<string> Events = ["scene", "log", "button", "notice", "state", "exit", "hit", "react", "place"];
    private static readonly string[] Numbers = ["score", "speed", "x", "timeScale"];
    /// <summary>
    /// Checked in state lines only, and only where present; of these, just "scene" is also required
    /// there.
    /// </summary>
    private static readonly string[] Ints = ["scene", "coins", "lives", "balance", "characterIndex"];

    /// <summary>One line a problem; none for a trace of the right shape (a missing file is a problem too).</summary>
    public static List<string> Problems(string path) =>
        File.Exists(path) ? Problems(File.ReadLines(path)) : ["no trace file"];

    public static List<string> Problems(IEnumerable<string> lines)
    {
        var problems = new List<string>();
        long last = -1;
        int exits = 0, n = 0;
        foreach (string raw in lines)
        {
            // Counted before blank lines are skipped, so a reported number is the line's place in
            // the input, starting at 1.
            n++;
            if (raw.Trim().Length == 0) continue;
            JsonElement e;
            try { e = JsonDocument.Parse(raw).RootElement; }
            catch (JsonException) { problems.Add($"line {n}: not JSON"); continue; }
            // TryGetProperty throws on anything but an object, so a line such as [1] has to stop
            // here.
            if (e.ValueKind != JsonValueKind.Object) { problems.Add($"line {n}: not an object"); continue; }
            // A bad frame is reported but the event is still checked. Equal frames pass, and a
            // backward one leaves the mark where it was: frames 5, 3, 4 report both 3 and 4 as
            // coming after 5.
            if (!e.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out long frame))
                problems.Add($"line {n}: \"frame\" is not an integer");
            else if (frame < last) problems.Add($"line {n}: frame {frame} comes after frame {last}");
            else last = frame;
            string? ev = e.TryGetProperty("event", out var evp) && evp.ValueKind == JsonValueKind.String ? evp.GetString() : null;
            if (ev is null || !Events.Contains(ev)) { problems.Add($"line {n}: unknown event {ev ?? "(none)"}"); continue; }
            // Tested before this line's own exit is counted, so the first exit line passes, while
            // a second one is reported here and again in the final count.
            if (exits > 0) problems.Add($"line {n}: a line after the exit line");
            switch (ev)
            {
                // The guarded cases match only faulty lines; a correct scene, hit, react or place
                // line matches none and adds nothing.
                case "scene" when !IsInt(e, "index"):
                    problems.Add($"line {n}: scene line without an integer \"index\"");
                    break;
                case "log" or "button" or "notice":
                    string key = ev == "button" ? "name" : "text";
                    if (!IsText(e, key)) problems.Add($"line {n}: {ev} line without a text \"{key}\"");
                    break;
                case "state":
                    // A null value counts as present here, then fails the number test below.
                    foreach (string k in new[] { "scene", "timeScale" })
                        if (!e.TryGetProperty(k, out _)) problems.Add($"line {n}: state line without \"{k}\"");
                    foreach (string k in Numbers)
                        if (e.TryGetProperty(k, out var v) && v.ValueKind != JsonValueKind.Number) problems.Add($"line {n}: \"{k}\" is not a number");
                    foreach (string k in Ints)
                        if (e.TryGetProperty(k, out _) && !IsInt(e, k)) problems.Add($"line {n}: \"{k}\" is not an integer");
                    if (e.TryGetProperty("finished", out var fin) && fin.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        problems.Add($"line {n}: \"finished\" is not true or false");
                    // The kind is tested first because EnumerateObject throws on anything but an
                    // object. An empty object passes.
                    if (e.TryGetProperty("powerUps", out var pu) && (pu.ValueKind != JsonValueKind.Object
                        || pu.EnumerateObject().Any(m => m.Value.ValueKind != JsonValueKind.Number)))
                        problems.Add($"line {n}: \"powerUps\" is not an object of numbers");
                    break;
                case "hit" when !IsText(e, "obstacle") || !IsInt(e, "lives"):
                    problems.Add($"line {n}: hit line without a text \"obstacle\" and an integer \"lives\"");
                    break;
                case "react" when !IsText(e, "name") || !IsText(e, "state"):
                    problems.Add($"line {n}: react line without a text \"name\" and \"state\"");
                    break;
                case "place" when !IsInt(e, "segment") || !e.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array
                    || items.EnumerateArray().Any(i => i.ValueKind != JsonValueKind.String):
                    problems.Add($"line {n}: place line without an integer \"segment\" and an array of texts \"items\"");
                    break;
                case "exit":
                    exits++;
                    break;
            }
        }
        // Input without any lines ends here too, with "0 exit lines" as its one problem.
        if (exits != 1) problems.Add($"{exits} exit lines (want exactly one, the last)");
        return problems;
    }

    private static bool IsText(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String;

    /// <summary>
    /// The number must be written as a whole one and fit 64 bits: 3 passes, 3.0 and 3e0 do not.
    /// </summary>
    private static bool IsInt(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out _)
        && !v.GetRawText().Contains('.') && !v.GetRawText().Contains('e') && !v.GetRawText().Contains('E');
}
