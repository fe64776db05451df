using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Rewards;

/// <summary>Keeps the date of the last gift and tells how long ago it was.</summary>
public class TimeMaster : Component
{
    public DateTime currentDate;
    public DateTime oldDate;
    public string SAVELOCATION = "LASTSAVEDATE";
    public static TimeMaster? instance;

    protected override void OnCreated() { }

    protected override void OnDestroyed() { }

    public float CheckDate() { return 0; }

    public void SaveDate() { }
}
