using LaneRunner.Platform.Scenes;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Progress;

/// <summary>A mission: a target, the progress towards it and the coins it pays.</summary>
public abstract class MissionBase : Component
{
    public int max;
    public int progress;
    public int reward;
    /// <summary>The runner of the run under way; a mission follows the run (through its run state) only while it is there.</summary>
    public IRunner? player;
    public int currentProgress;
    public MissionType missionType;

    public abstract void Created();

    public abstract string GetMissionDescription();

    public abstract void RunStart();

    protected abstract override void OnFrame();

    protected bool RunnerAlive => player is Component runner && runner.Alive();

    protected RunState Run => RunState.Of(Host);

    /// <summary>Takes the run's progress now rather than at the next frame: what a screen shows at once agrees with the run.</summary>
    public void CatchUp() => OnFrame();

    /// <summary>The progress as a whole, in 64 bits: a save may hold parts whose sum is past the largest int.</summary>
    public long Done => (long)progress + currentProgress;

    public bool GetMissionComplete() => Done >= max;

    /// <summary>Draws a paired target and reward from the kind's tables.</summary>
    protected void Draw(MissionType kind, int[] targets, int[] rewards)
    {
        missionType = kind;
        int i = Random.Range(0, targets.Length);
        max = targets[i];
        reward = rewards[i];
        progress = 0;
    }

    /// <summary>The description: the localised halves around the target, or the built-in text.</summary>
    protected string Describe(string firstKey, string secondKey, string fallbackStart, string fallbackEnd)
    {
        var loc = Shell.Localization.Instance;
        if (loc.Alive())
            return loc.GetString(firstKey) + " " + max + loc.GetString(secondKey);
        return fallbackStart + max + fallbackEnd;
    }

    /// <summary>Distance of a run as whole metres, toward zero.</summary>
    protected static int Metres(float score) => (int)score;
}
