using System.Numerics;
using System.Text;
using Raylib_cs;

namespace LaneRunner.Desktop.Text;

/// <summary>
/// A text kept as zero-terminated UTF-8 lines for raylib, encoded again only when the text
/// changes, so drawing it every frame allocates nothing.
/// </summary>
internal sealed unsafe class NativeText
{
    private const float LineHeight = 1.2f;

    private byte[] _bytes = new byte[64];
    private int[] _lineStarts = new int[4];
    private float[] _lineWidths = new float[4];
    private int _lineCount;
    private string? _text = string.Empty;
    private int _version = int.MinValue;
    private Font _measuredFont;
    private float _measuredSize = -1, _measuredSpacing;
    private Vector2 _measured;

    public NativeText() => Encode(ReadOnlySpan<char>.Empty);

    public NativeText(string text) : this() => Set(text);

    public bool IsEmpty => _lineCount == 1 && _bytes[0] == 0;

    /// <summary>Encodes the text if it differs from the one held; true when it changed.</summary>
    public bool Set(string? text)
    {
        text ??= string.Empty;
        if (_text is not null && (ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal))) return false;
        Encode(text);
        _text = text;
        _version = int.MinValue;
        return true;
    }

    /// <summary>Encodes characters that come with a version number, only when the version moved.</summary>
    public bool Set(ReadOnlySpan<char> chars, int version)
    {
        if (version == _version && _text is null) return false;
        Encode(chars);
        _text = null;
        _version = version;
        return true;
    }

    private void Encode(ReadOnlySpan<char> chars)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (needed > _bytes.Length) _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int written = Encoding.UTF8.GetBytes(chars, _bytes);
        _bytes[written] = 0;
        // Lines become separate zero-terminated runs so each can be measured and aligned.
        _lineCount = 0;
        AddLine(0);
        for (int i = 0; i < written; i++)
        {
            if (_bytes[i] != (byte)'\n') continue;
            _bytes[i] = 0;
            if (i > 0 && _bytes[i - 1] == (byte)'\r') _bytes[i - 1] = 0;
            AddLine(i + 1);
        }
        _measuredSize = -1;
    }

    private void AddLine(int start)
    {
        if (_lineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, _lineCount * 2);
            Array.Resize(ref _lineWidths, _lineCount * 2);
        }
        _lineStarts[_lineCount++] = start;
    }

    /// <summary>Size of the whole block in pixels; cached until the text, font or size changes.</summary>
    public Vector2 Measure(Font font, float size, float spacing)
    {
        if (size == _measuredSize && spacing == _measuredSpacing && font.Texture.Id == _measuredFont.Texture.Id
            && font.BaseSize == _measuredFont.BaseSize)
            return _measured;
        float widest = 0;
        fixed (byte* p = _bytes)
        {
            for (int i = 0; i < _lineCount; i++)
            {
                float w = p[_lineStarts[i]] == 0 ? 0 : Raylib.MeasureTextEx(font, (sbyte*)(p + _lineStarts[i]), size, spacing).X;
                _lineWidths[i] = w;
                widest = MathF.Max(widest, w);
            }
        }
        _measured = new Vector2(widest, size * (1 + (_lineCount - 1) * LineHeight));
        _measuredFont = font;
        _measuredSize = size;
        _measuredSpacing = spacing;
        return _measured;
    }

    /// <summary>Draws from the top left corner, lines left-aligned.</summary>
    public void Draw(Font font, Vector2 position, float size, float spacing, Color color)
        => DrawAligned(font, position, 0, size, spacing, color);

    /// <summary>Draws the block with its top left at <paramref name="topLeft"/>, each line placed
    /// by <paramref name="align"/> (0 left, 0.5 centre, 1 right) within the widest line.</summary>
    public void DrawAligned(Font font, Vector2 topLeft, float align, float size, float spacing, Color color)
    {
        Vector2 block = Measure(font, size, spacing);
        fixed (byte* p = _bytes)
        {
            for (int i = 0; i < _lineCount; i++)
            {
                if (p[_lineStarts[i]] == 0) continue;
                float x = topLeft.X + (block.X - _lineWidths[i]) * align;
                float y = topLeft.Y + i * size * LineHeight;
                Raylib.DrawTextEx(font, (sbyte*)(p + _lineStarts[i]), new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            }
        }
    }
}
