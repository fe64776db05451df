using System.Text.RegularExpressions;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game;

/// <summary>
/// The game's folders, read from the source: each file's namespace is its folder's, and a folder
/// depends on another when one of its files names the other's namespace (a using line or a
/// qualified name). No two folders may depend on each other both ways, and none may reach itself through others.
/// </summary>
public class FolderShapeTests
{
    private const string GameSource = "src/LaneRunner.Game";

    private static readonly Regex Namespace = new(@"^namespace\s+(LaneRunner\.Game(?:\.\w+)*)\s*;", RegexOptions.Multiline);
    private static readonly Regex Using = new(@"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?(LaneRunner\.Game(?:\.\w+)*)", RegexOptions.Multiline);
    private static readonly Regex Qualified = new(@"\b(LaneRunner\.Game(?:\.\w+)+)");
    // Inside the game's namespace a sibling is named from its last part: Core.Player, Shell.Localization.
    private static readonly Regex Relative = new(@"(?<![\.\w])([A-Z]\w*)\.[A-Z]\w*");

    private static string FolderOf(string path) => path.Contains('/') ? path[..path.IndexOf('/')] : ".";

    private static Dictionary<string, HashSet<string>> Dependencies(out List<string> misplaced)
    {
        var files = RepoFiles.Sources(GameSource).ToList();
        var folderOf = new Dictionary<string, string>();
        misplaced = [];
        foreach (var (path, text) in files)
        {
            var m = Namespace.Match(text);
            if (!m.Success) { misplaced.Add(path + ": no file-scoped namespace"); continue; }
            string folder = FolderOf(path);
            string ns = m.Groups[1].Value;
            string[] parts = ns.Split('.');
            string expected = parts.Length > 2 ? parts[2].ToLowerInvariant() : ".";
            if (expected != folder) misplaced.Add(path + ": namespace " + ns + " is not its folder's");
            folderOf.TryAdd(string.Join('.', parts.Take(3)), folder);
        }
        var deps = new Dictionary<string, HashSet<string>>();
        foreach (var (path, text) in files)
        {
            string folder = FolderOf(path);
            var named = new HashSet<string>();
            foreach (Match m in Using.Matches(text)) named.Add(m.Groups[1].Value);
            foreach (Match m in Qualified.Matches(text)) named.Add(m.Groups[1].Value);
            foreach (Match m in Relative.Matches(text)) named.Add("LaneRunner.Game." + m.Groups[1].Value);
            foreach (var n in named)
            {
                string[] parts = n.Split('.');
                if (parts.Length < 3 || !folderOf.TryGetValue(string.Join('.', parts.Take(3)), out var other) || other == folder) continue;
                if (!deps.TryGetValue(folder, out var set)) deps[folder] = set = [];
                set.Add(other);
            }
        }
        return deps;
    }

    [Fact]
    public void No_two_game_folders_depend_on_each_other_both_ways()
    {
        var deps = Dependencies(out var misplaced);
        Assert.Empty(misplaced);
        var pairs = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (a, outs) in deps)
            foreach (var b in outs)
                if (string.CompareOrdinal(a, b) < 0 && deps.TryGetValue(b, out var back) && back.Contains(a))
                    pairs.Add(a + "<->" + b);
        Assert.Empty(pairs);
    }

    /// <summary>Stronger than the pairs: no folder reaches itself through others (a loop of three is as tangled as a pair).</summary>
    [Fact]
    public void The_game_folders_form_no_loop()
    {
        var deps = Dependencies(out _);
        var done = new HashSet<string>();
        var path = new List<string>();

        string? LoopFrom(string folder)
        {
            int at = path.IndexOf(folder);
            if (at >= 0) return string.Join(" -> ", path.Skip(at).Append(folder));
            if (!done.Add(folder)) return null;
            path.Add(folder);
            if (deps.TryGetValue(folder, out var outs))
                foreach (var next in outs.Order(StringComparer.Ordinal))
                    if (LoopFrom(next) is { } loop) return loop;
            path.RemoveAt(path.Count - 1);
            return null;
        }

        foreach (var folder in deps.Keys.Order(StringComparer.Ordinal))
        {
            var loop = LoopFrom(folder);
            Assert.True(loop == null, "the folders loop: " + loop);
        }
    }

    [Fact]
    public void The_run_state_depends_on_no_other_game_folder()
    {
        var deps = Dependencies(out _);
        Assert.False(deps.TryGetValue("state", out var outs) && outs.Count > 0, "state/ names " + string.Join(", ", outs ?? []));
    }
}
