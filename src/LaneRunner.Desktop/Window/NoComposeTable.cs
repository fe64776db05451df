using System.Runtime.InteropServices;

namespace LaneRunner.Desktop.Window;

/// <summary>
/// The game takes no typed text, yet opening a window on X11 sets up the input method, which
/// parses the locale's whole compose table (thousands of lines, twice): tens of milliseconds of
/// the start. While the window opens, the table is pointed at an empty file, unless the player
/// chose one of their own; afterwards the variable is gone again, so nothing the game starts
/// (the store link's browser) inherits it.
/// </summary>
internal static partial class NoComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    public static Scope WhileOpening()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return default;
        try
        {
            return new Scope(SetEnv(Variable, "/dev/null", 0) == 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    public readonly struct Scope(bool set) : IDisposable
    {
        public void Dispose()
        {
            if (set) UnsetEnv(Variable);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
