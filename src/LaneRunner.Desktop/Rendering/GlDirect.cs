using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not offer with the formats the game wants (a 16-bit depth texture,
/// a one-channel texture read as alpha), made through the same
/// function pointers raylib loaded for its context. Where they cannot be found every caller keeps
/// raylib's own way.
/// </summary>
internal static unsafe class GlDirect
{
    private const uint Texture2D = 0x0DE1;
    private const uint DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, ClampToEdge = 0x812F;
    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1, Red = 0x1903;

    private static bool _looked;
    private static delegate* unmanaged[Stdcall]<int, uint*, void> _genTextures;
    private static delegate* unmanaged[Stdcall]<uint, uint, void> _bindTexture;
    private static delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged[Stdcall]<uint, uint, int, void> _texParameteri;

    private static delegate* unmanaged[Stdcall]<uint, byte*> _getString;
    private static delegate* unmanaged[Stdcall]<uint, uint, void> _bindBuffer;
    private static delegate* unmanaged[Stdcall]<uint, uint, nint, nint, nint, void> _copyBufferSubData;
    private const uint CopyReadBuffer = 0x8F36, CopyWriteBuffer = 0x8F37;

    /// <summary>True when one GPU buffer can be copied into another (after the window opened).</summary>
    public static bool CanCopyBuffers
    {
        get
        {
            if (!_looked) Look();
            return _copyBufferSubData != null;
        }
    }

    /// <summary>Copies the first <paramref name="bytes"/> of one buffer to the start of another, on the GPU's side.</summary>
    public static void CopyBuffer(uint from, uint to, int bytes)
    {
        if (!CanCopyBuffers) return;
        // The copy targets are bound for this alone and belong to no vertex array.
        _bindBuffer(CopyReadBuffer, from);
        _bindBuffer(CopyWriteBuffer, to);
        _copyBufferSubData(CopyReadBuffer, CopyWriteBuffer, 0, 0, bytes);
        _bindBuffer(CopyReadBuffer, 0);
        _bindBuffer(CopyWriteBuffer, 0);
    }

    /// <summary>The name the driver gives its renderer (GL_RENDERER), or "" where it cannot be read.</summary>
    public static string RendererName()
    {
        if (!_looked) Look();
        if (_getString == null) return "";
        const uint Renderer = 0x1F01;
        byte* name = _getString(Renderer);
        return name == null ? "" : Marshal.PtrToStringUTF8((IntPtr)name) ?? "";
    }

    /// <summary>
    /// Whether a renderer of that name draws on the processor: Mesa's llvmpipe, softpipe and swrast,
    /// SwiftShader, and the stand-ins of Windows without a graphics driver.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("gdi generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("basic render driver", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when the calls below can be made (after the window opened).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked) Look();
            return _texParameteri != null;
        }
    }

    private static void Look()
    {
        _looked = true;
        // raylib keeps each GL entry point it loaded in an exported variable of its library.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr lib)) return;
        void* Entry(string name) =>
            NativeLibrary.TryGetExport(lib, "glad_" + name, out IntPtr slot) && slot != IntPtr.Zero ? *(void**)slot : null;
        _getString = (delegate* unmanaged[Stdcall]<uint, byte*>)Entry("glGetString");
        var bindBuffer = Entry("glBindBuffer");
        var copy = Entry("glCopyBufferSubData");
        if (bindBuffer != null && copy != null)
        {
            _bindBuffer = (delegate* unmanaged[Stdcall]<uint, uint, void>)bindBuffer;
            _copyBufferSubData = (delegate* unmanaged[Stdcall]<uint, uint, nint, nint, nint, void>)copy;
        }
        var gen = Entry("glGenTextures");
        var bind = Entry("glBindTexture");
        var image = Entry("glTexImage2D");
        var parameter = Entry("glTexParameteri");
        if (gen == null || bind == null || image == null || parameter == null) return;
        _genTextures = (delegate* unmanaged[Stdcall]<int, uint*, void>)gen;
        _bindTexture = (delegate* unmanaged[Stdcall]<uint, uint, void>)bind;
        _texImage2D = (delegate* unmanaged[Stdcall]<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        _texParameteri = (delegate* unmanaged[Stdcall]<uint, uint, int, void>)parameter;
    }

    /// <summary>
    /// A depth texture of 16 bits a texel, half of raylib's, read without filtering; 0 when not
    /// available. Enough for a shadow map's few tens of metres.
    /// </summary>
    public static uint LoadDepthTexture16(int width, int height)
    {
        if (!Available) return 0;
        uint id = 0;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, (int)DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, MinFilter, Nearest);
        _texParameteri(Texture2D, MagFilter, Nearest);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Makes a one-channel texture read as white with its channel as alpha (as a grey-and-alpha one whose grey is white).</summary>
    public static bool ReadRedAsAlpha(uint texture)
    {
        if (!Available) return false;
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        _bindTexture(Texture2D, 0);
        return true;
    }
}
