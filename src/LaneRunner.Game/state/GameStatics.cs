using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.State;

/// <summary>
/// Where the game's static singleton fields keep their values: in the services of the current
/// host (the one running a frame, or the last made on this flow), so that hosts side by side each
/// see their own.
/// </summary>
public static class GameStatics
{
    public static T? Get<T>() where T : class => GameHost.Current?.Services.Get<T>();

    /// <summary>A component goes into its own host; anything else into the current one.</summary>
    public static void Set<T>(T? value) where T : class
    {
        var host = value is Component { Host: { } own } ? own : GameHost.Current;
        host?.Services.Set(value);
    }

    /// <summary>A per-host settings object, made on first use.</summary>
    public static T? GetOrAdd<T>() where T : class, new() => GameHost.Current?.Services.GetOrAdd<T>();
}
