using LaneRunner.Platform;

namespace LaneRunner.Game.State;

/// <summary>
/// What the run's rules ask of the recorder and player of runs: whether a recorded run is playing (nothing
/// it does may touch the balance, missions, achievements or records), the assists it was recorded with, and
/// the ad network's answer to an offer of another chance, recorded or given back. The host's one recorder
/// is registered under this too.
/// </summary>
public interface IRunPlayback
{
    bool Playing { get; }

    /// <summary>While a replay plays, the assists and the first run as they were when it was recorded.</summary>
    (int GameSpeed, bool Relaxed, bool FirstRun)? RecordedComfort { get; }

    /// <summary>The answer to the offer of another chance: recorded as given, or the recorded one while a replay plays.</summary>
    bool ExtraLifeOffered(bool offered);

    static IRunPlayback? Of(GameHost? host) => host?.Services.Get<IRunPlayback>();

    /// <summary>A recorded run is playing (or about to).</summary>
    static bool IsPlaying(GameHost? host) => Of(host) is { Playing: true };
}
