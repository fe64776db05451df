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

    /// <summary>Space around each glyph in the atlas, so filtering never reads a neighbour.</summary>
    private const int Padding = 4;

    private static bool TryLoad(string resource, int[] codepoints, out Font font)
    {
        font = default;
        byte[]? data = ReadResource(resource);
        if (data is null || data.Length == 0) return false;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        int count = codepoints.Length;
        // Packed tight (raylib's own atlas is a square with rows a whole line tall, two channels a
        // texel): the glyphs take a little over half of one 1024 wide, and one channel is enough.
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, Padding, 1);
        DropGlyphImages(glyphs, count);
        if (atlas.Data == null || recs == null)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            return false;
        }
        Texture2D texture = Upload(atlas, UsedHeight(recs, count, atlas.Height));
        Raylib.UnloadImage(atlas);
        font = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>The rows of the atlas that hold glyphs: the packer fills it from the top.</summary>
    internal static int UsedHeight(Rectangle* recs, int count, int height)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + Padding, 1, height);
    }

    /// <summary>
    /// The atlas's top <paramref name="height"/> rows, as one channel read as alpha where the
    /// driver can do that, else as raylib's grey and alpha (the grey is white throughout).
    /// </summary>
    private static Texture2D Upload(Image atlas, int height)
    {
        int width = atlas.Width;
        var source = (byte*)atlas.Data;
        if (Rendering.GlDirect.Available)
        {
            byte[] alpha = new byte[width * height];
            for (int i = 0; i < alpha.Length; i++) alpha[i] = source[2 * i + 1];
            uint id;
            fixed (byte* p = alpha) id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedGrayscale, 1);
            if (id != 0 && Rendering.GlDirect.ReadRedAsAlpha(id))
                return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            if (id != 0) Rlgl.UnloadTexture(id);
        }
        Image top = atlas;
        top.Height = height;
        return Raylib.LoadTextureFromImage(top);
    }

    /// <summary>
    /// raylib keeps every glyph's bitmap after packing them into the atlas; text is drawn from the
    /// atlas alone, so they only took memory. Unloading the font later frees nothing twice.
    /// </summary>
    private static void DropGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        if (_boldLoaded) Raylib.UnloadFont(Bold);
        if (_regularLoaded) Raylib.UnloadFont(Regular);
    }
}
