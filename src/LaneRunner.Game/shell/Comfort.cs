using LaneRunner.Game.State;
using LaneRunner.Platform;

namespace LaneRunner.Game.Shell;

/// <summary>
/// The assists and comfort choices a player makes in the settings (game speed, relaxed runs, move
/// prompts, captions, UI scale, frame cap), kept in the settings store beside the others. Every read
/// clamps what it finds, so a strange value in the file gives the nearest sound choice.
/// </summary>
public static class Comfort
{
    public const string GameSpeedKey = "gameSpeed", RelaxedKey = "relaxed", PromptsKey = "prompts", CaptionsKey = "captions";
    public const string UiScaleKey = "uiScale", FrameCapKey = "frameCap";
    /// <summary>Which move prompts were answered by doing the move, one bit a move; never shown again.</summary>
    public const string PromptsDoneKey = "promptsDone";
    /// <summary>Set once a run has ended: the next runs are no longer a first run.</summary>
    public const string FirstRunDoneKey = "firstRunDone";

    public const int MinGameSpeed = 70, MaxGameSpeed = 100, GameSpeedStep = 10;
    public const int MinUiScale = 80, MaxUiScale = 150, UiScaleStep = 10;

    /// <summary>The frame caps offered, in order: 30, 60, the display's own rate (0) and none (-1).</summary>
    public static readonly int[] FrameCaps = [30, 60, 0, -1];

    /// <summary>The run's speed as a percentage of the usual, in steps of ten.</summary>
    public static int GameSpeed(GameHost host) => IRunPlayback.Of(host)?.RecordedComfort is { } r ? r.GameSpeed : Stepped(host.Settings.GetInt(GameSpeedKey, MaxGameSpeed), MinGameSpeed, MaxGameSpeed, GameSpeedStep);

    public static void StepGameSpeed(GameHost host, int direction) => host.Settings.SetInt(GameSpeedKey,
        Math.Clamp(GameSpeed(host) + direction * GameSpeedStep, MinGameSpeed, MaxGameSpeed));

    /// <summary>A hit costs no life and the run ends only when the player ends it.</summary>
    public static bool Relaxed(GameHost host) => IRunPlayback.Of(host)?.RecordedComfort is { } r ? r.Relaxed : host.Settings.GetInt(RelaxedKey, 0) != 0;

    public static void ToggleRelaxed(GameHost host) => host.Settings.SetInt(RelaxedKey, Relaxed(host) ? 0 : 1);

    /// <summary>A run with an assist on is marked as such, and is not a best to compare with.</summary>
    public static bool Assisted(GameHost host) => Relaxed(host) || GameSpeed(host) < MaxGameSpeed;

    public static bool Prompts(GameHost host) => host.Settings.GetInt(PromptsKey, 1) != 0;

    public static void TogglePrompts(GameHost host) => host.Settings.SetInt(PromptsKey, Prompts(host) ? 0 : 1);

    public static bool Captions(GameHost host) => host.Settings.GetInt(CaptionsKey, 0) != 0;

    public static void ToggleCaptions(GameHost host) => host.Settings.SetInt(CaptionsKey, Captions(host) ? 0 : 1);

    public static int UiScale(GameHost host) => Stepped(host.Settings.GetInt(UiScaleKey, 100), MinUiScale, MaxUiScale, UiScaleStep);

    public static void StepUiScale(GameHost host, int direction) => host.Settings.SetInt(UiScaleKey,
        Math.Clamp(UiScale(host) + direction * UiScaleStep, MinUiScale, MaxUiScale));

    /// <summary>The frame cap: frames a second, 0 for the display's rate, -1 for none.</summary>
    public static int FrameCap(GameHost host)
    {
        int v = host.Settings.GetInt(FrameCapKey, 0);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
    }

    public static void StepFrameCap(GameHost host, int direction)
    {
        int i = Array.IndexOf(FrameCaps, FrameCap(host));
        host.Settings.SetInt(FrameCapKey, FrameCaps[((i + direction) % FrameCaps.Length + FrameCaps.Length) % FrameCaps.Length]);
    }

    public static bool IsFirstRun(GameHost host) => IRunPlayback.Of(host)?.RecordedComfort is { } r ? r.FirstRun : host.Settings.GetInt(FirstRunDoneKey, 0) == 0;

    public static void MarkRunFinished(GameHost host)
    {
        if (IsFirstRun(host)) host.Settings.SetInt(FirstRunDoneKey, 1);
    }

    public static bool PromptDone(GameHost host, MoveKind move) => (host.Settings.GetInt(PromptsDoneKey, 0) & (1 << (int)move)) != 0;

    public static void MarkPromptDone(GameHost host, MoveKind move)
    {
        int done = host.Settings.GetInt(PromptsDoneKey, 0);
        if ((done & (1 << (int)move)) == 0) host.Settings.SetInt(PromptsDoneKey, done | (1 << (int)move));
    }

    private static int Stepped(int value, int min, int max, int step) =>
        Math.Clamp((int)MathF.Round(value / (float)step) * step, min, max);
}

/// <summary>The three kinds of move an obstacle asks for.</summary>
public enum MoveKind { ChangeLane, Jump, Slide }
