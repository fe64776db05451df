using System.Numerics;
using System.Text;
using Raylib_cs;

namespace LaneRunner.Desktop.Text;

/// <summary>
/// A text kept as a zero-terminated UTF-8 buffer for raylib, encoded again only when the text
/// changes, so drawing it every frame allocates nothing.
/// </summary>
internal sealed unsafe class NativeText
{
    private byte[] _bytes = new byte[32];
    private string _text = string.Empty;
    private Font _measuredFont;
    private float _measuredSize = -1, _measuredSpacing;
    private Vector2 _measured;

    public NativeText() => _bytes[0] = 0;

    public NativeText(string text) : this() => Set(text);

    public string Text => _text;

    /// <summary>Encodes the text if it differs from the one held; true when it changed.</summary>
    public bool Set(string? text)
    {
        text ??= string.Empty;
        if (ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal)) return false;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, 0, text.Length, _bytes, 0);
        _bytes[written] = 0;
        _text = text;
        _measuredSize = -1;
        return true;
    }

    public void Draw(Font font, Vector2 position, float size, float spacing, Color color)
    {
        fixed (byte* p = _bytes) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    /// <summary>Size of the drawn text in pixels; cached until the text, font or size changes.</summary>
    public Vector2 Measure(Font font, float size, float spacing)
    {
        if (size == _measuredSize && spacing == _measuredSpacing && font.Texture.Id == _measuredFont.Texture.Id && font.BaseSize == _measuredFont.BaseSize)
            return _measured;
        fixed (byte* p = _bytes) _measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
        _measuredFont = font;
        _measuredSize = size;
        _measuredSpacing = spacing;
        return _measured;
    }
}
