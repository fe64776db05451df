using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaneRunner.Desktop.Window;

/// <summary>
/// Keeps native libraries off the terminal: raylib's log lines are caught and handed to the
/// game's log (log.txt), and ALSA's complaints about a missing sound card are dropped.
/// </summary>
internal static unsafe class NativeLog
{
    private static readonly ConcurrentQueue<string> s_lines = new();
    private static bool s_installed;

    /// <summary>Routes raylib's lines to <see cref="Drain"/> and silences ALSA; call before the window opens.</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        SilenceAlsa();
    }

    /// <summary>
    /// From here on only warnings and errors: once the game draws, raylib's notes of every buffer
    /// sent or freed (segments are merged again all run long) would fill the log and make a
    /// string each in a frame that otherwise allocates nothing.
    /// </summary>
    public static void WarningsOnly()
    {
        if (s_installed) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Hands over the lines caught since the last call.</summary>
    public static void Drain(Action<string> write)
    {
        while (s_lines.TryDequeue(out string? line)) write(line);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            string tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "warning",
                TraceLogLevel.Error => "error",
                TraceLogLevel.Fatal => "fatal",
                TraceLogLevel.Debug => "debug",
                _ => "info",
            };
            s_lines.Enqueue($"raylib {tag}: {text}");
        }
        catch (Exception)
        {
            // A line that cannot be formatted is not worth a crash inside native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        // The arguments are a C va_list; only the C library can read it.
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = OperatingSystem.IsWindows() ? WinFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
        if (n < 0) return Marshal.PtrToStringUTF8((nint)format) ?? "";
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WinFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static int UnixFormat(byte* buffer, int size, sbyte* format, sbyte* args) => UnixFormat(buffer, (nuint)size, format, args);

    private static int WinFormat(byte* buffer, int size, sbyte* format, sbyte* args) => WinFormat(buffer, (nuint)size, format, args);

    /// <summary>
    /// alsa-lib prints every failed probe of a missing card on standard error. The sound device
    /// opens the same library, so a handler set here first keeps it quiet for the whole process.
    /// </summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
        // The library stays loaded: the handler must outlive every later call into it.
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
