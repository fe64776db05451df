namespace LaneRunner.Game.State;

/// <summary>
/// The game manager as the obstacles see it: the runner of the run under way, whether it is protected (the
/// blink after a start, a hit or another chance), and whether the run is over. The host's one game manager is
/// registered under this too.
/// </summary>
public interface IRunManager
{
    IRunner? Runner { get; }
    bool invicible { get; }
    bool m_Finished { get; }

    /// <summary>The current host's game manager, or null.</summary>
    static IRunManager? Current => GameStatics.Get<IRunManager>();
}
