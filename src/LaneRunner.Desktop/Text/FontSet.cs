using Raylib_cs;

namespace LaneRunner.Desktop.Text;

/// <summary>
/// The regular and bold UI fonts, loaded with all of Latin-1 so Spanish accents and the
/// inverted marks draw. Falls back to raylib's built-in font when no TrueType file is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; larger draws are scaled with filtering.</summary>
    public const int BaseSize = 64;

    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    };

    // Beyond Latin-1: the achievement stars, arrows for key hints, dashes, bullet, ellipsis and the euro.
    private static readonly int[] Extra =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713,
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

    /// <summary>True when a TrueType font was found, false when drawing with the built-in one.</summary>
    public bool IsTrueType => _regularLoaded;

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads the fonts; needs an open window. One log line when falling back.</summary>
    public static FontSet Load(Action<string>? log = null, bool forceFallback = false)
    {
        string? regularPath = forceFallback ? null : Find("DejaVuSans.ttf");
        string? boldPath = forceFallback ? null : Find("DejaVuSans-Bold.ttf");
        bool regularOk = TryLoad(regularPath, out Font regular);
        if (!regularOk)
        {
            if (!forceFallback) (log ?? Console.Error.WriteLine)("No TrueType UI font found; using the built-in font.");
            regular = Raylib.GetFontDefault();
        }
        bool boldOk = TryLoad(boldPath, out Font bold);
        if (!boldOk) bold = regular;
        return new FontSet(regular, regularOk, bold, boldOk);
    }

    private static string? Find(string fileName)
    {
        foreach (string folder in Folders)
        {
            string path = Path.Combine(folder, fileName);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static bool TryLoad(string? path, out Font font)
    {
        font = default;
        if (path is null) return false;
        // 32..126 and 160..255: printable ASCII and Latin-1, skipping the C1 control range.
        int* codepoints = stackalloc int[96 + 95 + Extra.Length];
        int count = 0;
        for (int c = 32; c <= 126; c++) codepoints[count++] = c;
        for (int c = 160; c <= 255; c++) codepoints[count++] = c;
        for (int i = 0; i < Extra.Length; i++) codepoints[count++] = Extra[i];
        using var name = path.ToUtf8Buffer();
        font = Raylib.LoadFontEx(name.AsPointer(), BaseSize, codepoints, count);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (_boldLoaded) Raylib.UnloadFont(Bold);
        if (_regularLoaded) Raylib.UnloadFont(Regular);
    }
}
