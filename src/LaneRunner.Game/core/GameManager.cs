using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Progress;
using LaneRunner.Game.UI;

namespace LaneRunner.Game.Core;

/// <summary>Persistent owner of the balance, the character prices, the missions and the start and end of a run.</summary>
public class GameManager : Component
{
    public static GameManager? gm;
    public int coins;
    public int[] characterCost = [];
    public int characterIndex;
    public bool invicible;
    public Player? player;
    public MissionBase?[] missions = new MissionBase?[2];
    public string filePath = "";
    public bool m_Finished;
    public Menu? menuScript;

    protected override void OnCreated() { }

    public void StartRun(int charIndex) { }

    public void EndRun() { }

    public MissionBase GetMission(int index) { return default!; }

    public void StartMissions() { }

    public void GenerateMission(int i) { }

    public void ReceiveMoney(int monedas) { }

    public void Load() { }

    public void Save() { }
}
