namespace LaneRunner.Tests.Harness;

/// <summary>Files of the repository the tests run from.</summary>
public static class RepoFiles
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LaneRunner.slnx"))) return dir.FullName;
        throw new Xunit.Sdk.XunitException("the repository's root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The C# sources under a folder of the repository, build output left out, with their paths from that folder.</summary>
    public static IEnumerable<(string Path, string Text)> Sources(string folder)
    {
        string root = Path.Combine(Root(), folder);
        foreach (var f in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, f).Replace('\\', '/');
            if (rel.StartsWith("obj/") || rel.StartsWith("bin/") || rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            yield return (rel, File.ReadAllText(f));
        }
    }
}
