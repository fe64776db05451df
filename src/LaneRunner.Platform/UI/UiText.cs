using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A text label. Its characters live in a buffer that numbers are formatted into directly, so that
/// a counter updated every frame allocates nothing; <see cref="Version"/> changes with the text so
/// that the backend re-encodes it only then.
/// </summary>
public sealed class UiText : UiElement
{
    private char[] chars = new char[32];
    private int length;
    private string? cached = "";

    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>A dark outline behind the glyphs, for texts over the 3D view.</summary>
    public bool Shadow { get; set; }
    /// <summary>Width of a solid outline around the glyphs, in reference pixels; 0 for none.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0.11f, 0.1f, 0.23f);
    public int Version { get; private set; }

    public string Text
    {
        get => cached ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (cached != null && cached == value) return;
            if (value.AsSpan().SequenceEqual(Chars)) { cached = value; return; }
            Ensure(value.Length);
            value.CopyTo(0, chars, 0, value.Length);
            length = value.Length;
            cached = value;
            Version++;
        }
    }

    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    /// <summary>Shows a whole number followed by an optional suffix, without allocating.</summary>
    public void SetInteger(int value, string? suffix = null)
    {
        Span<char> tmp = stackalloc char[16];
        value.TryFormat(tmp, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        int total = n + (suffix?.Length ?? 0);
        if (total == length && Chars[..n].SequenceEqual(tmp[..n]) && (suffix == null || Chars[n..].SequenceEqual(suffix))) return;
        Ensure(total);
        tmp[..n].CopyTo(chars);
        suffix?.CopyTo(0, chars, n, suffix.Length);
        length = total;
        cached = null;
        Version++;
    }

    private void Ensure(int n)
    {
        if (chars.Length < n) chars = new char[Math.Max(n, chars.Length * 2)];
    }
}
