using System.Reflection;

namespace LaneRunner.Game.Shell;

/// <summary>The game's version, set once for every project of the build.</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build may append "+commit"; players see the version alone.
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
