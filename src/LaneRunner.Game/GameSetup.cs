using LaneRunner.Platform;
using LaneRunner.Platform.Input;

namespace LaneRunner.Game;

public sealed class GameSetupOptions
{
    public int StartScene { get; init; }
    public bool Autoplay { get; init; }
    public IInputScript? Script { get; init; }
}

/// <summary>Puts the game into a host: its scenes, its trace state, scripted input, and the first scene.</summary>
public static class GameSetup
{
    public static void Install(GameHost host, GameSetupOptions options)
    {
        host.InputScript = options.Script;
        Scenes.GameScenes.Register(host);
        if (host.Trace != null) host.Trace.StateMembers = Core.GameTrace.WriteState;
        host.Scenes.LoadNow(0);
        if (options.StartScene != 0) host.Scenes.LoadNow(options.StartScene);
    }
}
