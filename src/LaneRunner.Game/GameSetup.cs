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
        host.Scenes.Register(0, "Start", _ => { });
        host.Scenes.Register(1, "Menu", _ => { });
        host.Scenes.Register(2, "Game", _ => { });
        host.Scenes.LoadNow(0);
        if (options.StartScene != 0) host.Scenes.LoadNow(options.StartScene);
    }
}
