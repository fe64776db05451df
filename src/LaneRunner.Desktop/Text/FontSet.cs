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
        Rectangle* recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        Texture2D texture = recs == null ? default : Pack(glyphs, recs, count);
        DropGlyphImages(glyphs, count);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            return false;
        }
        font = new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Width of the atlas: the glyphs of one font fill a little over half of a square this wide.</summary>
    internal const int AtlasWidth = 1024;

    /// <summary>
    /// Where each glyph goes in the atlas: in rows across <see cref="AtlasWidth"/>, tallest first,
    /// each glyph <see cref="Padding"/> clear of its neighbours. Returns the atlas's height.
    /// </summary>
    internal static int Layout(ReadOnlySpan<(int Width, int Height)> sizes, Span<Rectangle> recs)
    {
        Span<int> order = sizes.Length <= 512 ? stackalloc int[sizes.Length] : new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Tallest first, so each row holds glyphs of about its own height; an insertion sort keeps ties in order.
        for (int i = 1; i < order.Length; i++)
        {
            int k = order[i], j = i - 1;
            while (j >= 0 && sizes[order[j]].Height < sizes[k].Height) { order[j + 1] = order[j]; j--; }
            order[j + 1] = k;
        }
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * Padding, h = sizes[i].Height + 2 * Padding;
            if (x > 0 && x + w > AtlasWidth)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, sizes[i].Width, sizes[i].Height);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return Math.Max(y + rowHeight, 1);
    }

    /// <summary>
    /// Packs the glyphs' bitmaps into one atlas of one channel, only as tall as they need (raylib's
    /// own is a power-of-two square, built in one channel and copied into two), and sends it to the
    /// GPU; 0 when it cannot.
    /// </summary>
    private static Texture2D Pack(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
        {
            Image g = glyphs[i].Image;
            sizes[i] = g.Data == null ? (0, 0) : (Math.Min(g.Width, AtlasWidth - 2 * Padding), g.Height);
        }
        int height = Layout(sizes, new Span<Rectangle>(recs, count));
        byte* atlas = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(AtlasWidth * height));
        try
        {
            for (int i = 0; i < count; i++)
            {
                Image g = glyphs[i].Image;
                if (g.Data == null) continue;
                // LoadFontData gives one byte a pixel, the glyph's coverage.
                var src = (byte*)g.Data;
                int x0 = (int)recs[i].X, y0 = (int)recs[i].Y, w = sizes[i].Width;
                for (int row = 0; row < g.Height; row++)
                    Buffer.MemoryCopy(src + row * g.Width, atlas + (y0 + row) * AtlasWidth + x0, w, w);
            }
            return Upload(atlas, AtlasWidth, height);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(atlas);
        }
    }

    /// <summary>
    /// The atlas as one channel read as alpha where the driver can do that, else as raylib's grey
    /// and alpha (the grey is white throughout).
    /// </summary>
    private static Texture2D Upload(byte* alpha, int width, int height)
    {
        if (Rendering.GlDirect.Available)
        {
            uint id = Rlgl.LoadTexture(alpha, width, height, PixelFormat.UncompressedGrayscale, 1);
            if (id != 0 && Rendering.GlDirect.ReadRedAsAlpha(id))
                return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            if (id != 0) Rlgl.UnloadTexture(id);
        }
        byte* greyAlpha = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(2 * width * height));
        for (int i = 0; i < width * height; i++)
        {
            greyAlpha[2 * i] = 255;
            greyAlpha[2 * i + 1] = alpha[i];
        }
        uint fallback = Rlgl.LoadTexture(greyAlpha, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        System.Runtime.InteropServices.NativeMemory.Free(greyAlpha);
        return new Texture2D { Id = fallback, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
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
