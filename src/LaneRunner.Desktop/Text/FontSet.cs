using Raylib_cs;

namespace LaneRunner.Desktop.Text;

/// <summary>
/// The regular and bold UI fonts, DejaVu Sans cut down to the characters the game draws and
/// embedded in this library, so texts look the same on every machine. Loaded with all of
/// Latin-1 (Spanish accents, inverted marks), dashes, arrows and stars. Falls back to raylib's
/// built-in font only if the embedded file cannot be read.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; larger draws are scaled with filtering.</summary>
    public const int BaseSize = 64;

    public const string RegularResource = "LaneRunner.Desktop.Fonts.DejaVuSans.ttf";
    public const string BoldResource = "LaneRunner.Desktop.Fonts.DejaVuSans-Bold.ttf";

    // Beyond Latin-1: the achievement stars, arrows for key hints, dashes, bullet, ellipsis, the euro and the settings' pointers.
    private static readonly int[] Extra =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2039, 0x203A,
        0x25B2, 0x25B6, 0x25BC, 0x25C0,
    };

    private readonly bool _regularLoaded, _boldLoaded;

    private FontSet(Font regular, bool regularLoaded, Font bold, bool boldLoaded)
    {
        Regular = regular;
        Bold = bold;
        _regularLoaded = regularLoaded;
        _boldLoaded = boldLoaded;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when the embedded TrueType font is in use, false when drawing with the built-in one.</summary>
    public bool IsTrueType => _regularLoaded;

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>The codepoints every font is loaded with.</summary>
    public static int[] Codepoints()
    {
        // 32..126 and 160..255: printable ASCII and Latin-1, skipping the C1 control range.
        var list = new List<int>(95 + 96 + Extra.Length);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    /// <summary>Loads the fonts; needs an open window. One log line when falling back.</summary>
    public static FontSet Load(Action<string>? log = null, bool forceFallback = false)
    {
        int[] codepoints = Codepoints();
        Font regular = default;
        bool regularOk = !forceFallback && TryLoad(RegularResource, codepoints, out regular);
        if (!regularOk)
        {
            if (!forceFallback) (log ?? Console.Error.WriteLine)("The embedded UI font could not be loaded; using the built-in font.");
            regular = Raylib.GetFontDefault();
        }
        Font bold = default;
        bool boldOk = !forceFallback && TryLoad(BoldResource, codepoints, out bold);
        if (!boldOk) bold = regular;
        return new FontSet(regular, regularOk, bold, boldOk);
    }

    /// <summary>The bytes of an embedded font, or null.</summary>
    public static byte[]? ReadResource(string name)
    {
        using Stream? stream = typeof(FontSet).Assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    private static bool TryLoad(string resource, int[] codepoints, out Font font)
    {
        font = default;
        byte[]? data = ReadResource(resource);
        if (data is null || data.Length == 0) return false;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib.LoadFontFromMemory(type, bytes, data.Length, BaseSize, points, codepoints.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        return true;
    }

    /// <summary>
    /// raylib keeps every glyph's bitmap after packing them into the atlas; text is drawn from the
    /// atlas alone, so they only took memory. Unloading the font later frees nothing twice.
    /// </summary>
    internal static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        if (_boldLoaded) Raylib.UnloadFont(Bold);
        if (_regularLoaded) Raylib.UnloadFont(Regular);
    }
}
