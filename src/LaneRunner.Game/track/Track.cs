using System.Numerics;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Tracks;

/// <summary>A track segment: leapfrogs ahead of the runner and places its obstacles, coins and power-ups again.</summary>
public class Track : Component
{
    public Vector2 numberOfObstacles;
    public SceneObject[] Obstacles = [];
    public SceneObject[] GroupCoin = [];
    public SceneObject[]? PowerUps;
    public float tamanoTrack;
    public List<SceneObject> newObstacles = new();
    public List<SceneObject> newCoins = new();
    private float m_TimeSincePowerup = 0;
    private Player? player;
    private bool obstacule = true;
    private bool _powerUp = true;
    private int previousObtacule = -1;
    private int previousCoinGroup = -1;

    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }

    public int IndexObject(int previousIndex, int lenght) { return 0; }

    public void PositionateObstacles() { }

    public IEnumerator<Wait> PositionNextTrack(float waitTime) { yield break; }

    protected override void OnTriggerContact(BoxCollider other) { }

    public void PowerupSpawnUpdate() { }

    private bool VerObjetosActivos(List<SceneObject> array) { return false; }
}
