using System.Text;

namespace LaneRunner.Game.Shell;

/// <summary>One language's texts: its name and the lines of key "=" text.</summary>
public class TextResource
{
    public TextResource(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }

    /// <summary>
    /// The game's embedded text file whose name ends in <paramref name="fileName"/>, read as UTF-8,
    /// or null when the build holds none (a missing language must not stop the game).
    /// </summary>
    public static TextResource? FromAssembly(string name, string fileName)
    {
        var asm = typeof(TextResource).Assembly;
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.EndsWith(fileName, StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(res);
            if (s == null) return null;
            using var r = new StreamReader(s, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return new TextResource(name, r.ReadToEnd());
        }
        return null;
    }
}
