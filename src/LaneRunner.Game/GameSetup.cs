using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game;

public sealed class GameSetupOptions
{
    public int StartScene { get; init; }
    public bool Autoplay { get; init; }
    public IInputScript? Script { get; init; }
    /// <summary>Start that day's daily run.</summary>
    public DateOnly? Daily { get; init; }
    /// <summary>Play this recorded run, then quit.</summary>
    public Progress.ReplayData? Replay { get; init; }
}

/// <summary>Puts the game into a host: its scenes, its trace state, scripted input, and the first scene.</summary>
public static class GameSetup
{
    public static void Install(GameHost host, GameSetupOptions options)
    {
        Core.GameLayers.Name(host);
        host.InputScript = options.Autoplay ? Core.Autoplay.Chain(options.Script) : options.Script;
        Scenes.GameScenes.Register(host);
        if (host.Trace != null) host.Trace.StateMembers = UI.HudTrace.WriteState;
        var replays = Replay.Replays.Install(host);
        host.Scenes.LoadNow(0);
        if (options.Replay != null)
        {
            replays.Play(options.Replay, Replay.Replays.Origin.CommandLine);
            host.Scenes.LoadNow(2);
        }
        else if (options.Daily is DateOnly day)
        {
            Track.Course.Of(host).Next = new Track.RunRequest(day, null);
            host.Scenes.LoadNow(2);
        }
        else if (options.StartScene != 0) host.Scenes.LoadNow(options.StartScene);
    }

    /// <summary>
    /// Ends the game at once, keeping everything, as the pause panel's Quit would: the coins and
    /// mission progress of a run under way are banked and saved, and the settings written.
    /// For closing the window and for stop signals.
    /// </summary>
    /// <summary>A run under way is kept as the last replay (and the best, when it went furthest).</summary>
    public static void KeepReplay(GameHost host)
    {
        var replays = Replay.Replays.Of(host);
        if (replays is { Recording: true }) replays.FinishRecording();
    }

    public static void ShutDown(GameHost host)
    {
        var gm = Core.GameManager.gm;
        if (gm.Alive() && gm.Host == host) gm.SaveBeforeExit();
        KeepReplay(host);
        host.FinishWrites();
    }
}
