using System.Numerics;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.State;
using LaneRunner.Game.Services;

namespace LaneRunner.Game.Track;

/// <summary>A track segment: leapfrogs ahead of the runner and places its obstacles, coins and power-ups again.</summary>
public class Track : Component, ITrackSegment
{
    public Vector2 numberOfObstacles;
    public SceneObject[] Obstacles = [];
    public SceneObject[] GroupCoin = [];
    public SceneObject[]? PowerUps;
    public float tamanoTrack;
    public List<SceneObject> newObstacles = new();
    public List<SceneObject> newCoins = new();
    private float m_TimeSincePowerup = 0;
    private bool obstacule = true;
    private bool _powerUp = true;
    private int previousObtacule = -1;
    private int previousCoinGroup = -1;
    private FirstRunCourse? firstRun;
    /// <summary>Which segment of the road this is, as the trace names it.</summary>
    public int index;
    private Course? course;
    private string[] placedNames = [];
    private int placedCount;

    // Placements draw from the run's own stream, never from the shared generator.
    private new Platform.Services.GameRandom Random => (course ??= Course.Of(Host)).Random;

    protected override void OnFirstFrame()
    {
        // Its own, made now: the first placement of a run allocates nothing either.
        placing = new PlacingRoutine(this);
        var am = AudioManager.am;
        if (am.Alive()) am.PlayGameMusic(am.gameMusic);

        int n = (int)Random.Range(numberOfObstacles.X, numberOfObstacles.Y);
        int slots = 2 * n;
        for (int i = 0; i < slots; i++)
        {
            if (HasPowerUps && _powerUp)
            {
                int b = Random.Range(0, PowerUps!.Length);
                PowerUps[b].SetActive(true);
                newObstacles.Add(PowerUps[b]);
                _powerUp = false;
                obstacule = false;
            }
            else if (obstacule)
            {
                int k = IndexObject(previousObtacule, Obstacles.Length);
                previousObtacule = k;
                newObstacles.Add(Host.Copy(Obstacles[k], SceneObject));
                obstacule = false;
            }
            else
            {
                int k = IndexObject(previousCoinGroup, GroupCoin.Length);
                previousCoinGroup = k;
                newObstacles.Add(Host.Copy(GroupCoin[k], SceneObject));
                obstacule = true;
            }
            newObstacles[i].SetActive(false);
        }

        firstRun = FindComponent<FirstRunCourse>();
        placedNames = new string[newObstacles.Count + 1];
        PositionateObstacles();
    }

    protected override void OnFrame()
    {
        if ((course ??= Course.Of(Host)).Daily == null) m_TimeSincePowerup += Time.DeltaTime;
    }

    private bool HasPowerUps => PowerUps != null && PowerUps.Length > 0;

    /// <summary>A random template index that differs from the one chosen last, whenever a second template exists.</summary>
    public int IndexObject(int previousIndex, int lenght)
    {
        int r = Random.Range(0, lenght);
        // A single template can only repeat; drawing again would never end.
        if (lenght <= 1) return r;
        while (r == previousIndex) r = Random.Range(0, lenght);
        return r;
    }

    public void PositionateObstacles()
    {
        placedCount = 0;
        var c = course ??= Course.Of(Host);
        bool daily = c.Daily != null;
        // A daily course must not depend on how long the player took to get here.
        if (daily) m_TimeSincePowerup += Course.DailySecondsPerPlacement;
        for (int i = 0; i < newObstacles.Count; i++)
        {
            int count = newObstacles.Count;
            if (PowerUps != null && i == 0 && PowerUps.Length > 0)
            {
                var shown = newObstacles[0];
                if (shown.Alive()) shown.SetActive(false);
                float v = Random.Value;
                if (v < m_TimeSincePowerup)
                {
                    m_TimeSincePowerup = 0;
                    // One draw either way, so the rest of the course stays where it was; a daily
                    // course offers the extra life whatever the lives, so every player meets the same.
                    float lo = !daily && LivesFull ? 1.0f : 0.0f;
                    // Every pickup the segment carries can be drawn; a draw of exactly the length would point past the array.
                    int k = Math.Min((int)Random.Range(lo, (float)PowerUps.Length), PowerUps.Length - 1);
                    var pickup = PowerUps[k];
                    pickup.SetActive(true);
                    newObstacles[0] = pickup;
                    var here = SceneObject.Position;
                    pickup.LocalPosition = new Vector3(here.X, here.Y, Random.Range(0.0f, 1.0f));
                    pickup.SetActive(true);
                    pickup.GetComponent<ChangeLane>()?.PositionLane();
                    Note(pickup);
                }
            }
            else if (obstacule)
            {
                float z0 = tamanoTrack / count * (i + 1) - 1.0f;
                var item = newObstacles[i];
                item.LocalPosition = new Vector3(0, 0, Random.Range(z0, z0 + 1.0f));
                if (Place(item)) Note(item);
                obstacule = false;
            }
            else
            {
                if (i < count - 1)
                {
                    var item = newObstacles[i];
                    item.LocalPosition = new Vector3(0, 0, newObstacles[i - 1].LocalPosition.Z + 0.5f);
                    if (Place(item)) Note(item);
                }
                obstacule = true;
            }
        }
        Host.Trace?.Event(Host.Clock.FrameCount, "place", "segment", index, "items", placedNames.AsSpan(0, placedCount));
    }

    private void Note(SceneObject item)
    {
        if (placedCount < placedNames.Length) placedNames[placedCount++] = item.Name;
    }

    private bool LivesFull
    {
        get
        {
            var run = RunState.Of(Host);
            return run.MaxLives == 0 || run.Lives == run.MaxLives;
        }
    }

    /// <summary>Shows the item where it was put; false when a first run's course keeps it off the road.</summary>
    private bool Place(SceneObject item)
    {
        item.SetActive(true);
        item.GetComponent<ChangeLane>()?.PositionLane();
        item.GetComponent<ActiveGameObjectChild>()?.SetActivateGameObjectChild(true);
        return firstRun?.Admit(item) ?? true;
    }

    public IEnumerator<Wait> PositionNextTrack(float waitTime)
    {
        // One routine object per segment, rewound for each contact, so that recycling allocates
        // nothing; a contact that comes while the last one still waits gets a fresh one.
        if (placing == null || Host.Scheduler.IsRunning(this, nameof(PositionNextTrack))) placing = new PlacingRoutine(this);
        placing.Restart(waitTime);
        return placing;
    }

    private PlacingRoutine? placing;

    /// <summary>Waits <c>waitTime</c> seconds, then places the segment's items.</summary>
    private sealed class PlacingRoutine(Track segment) : IEnumerator<Wait>
    {
        private float waitTime;
        private int step;

        public void Restart(float seconds)
        {
            waitTime = seconds;
            step = 0;
        }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = Wait.Seconds(waitTime);
                    return true;
                case 1:
                    // The step moves on before the placing, so a further call cannot place the
                    // items twice.
                    step = 2;
                    segment.PositionateObstacles();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
        public void Dispose() { }
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        var touching = other.SceneObject;
        if (touching.Tag != "Player") return;

        touching.GetComponent<IRunner>()?.IncreaseSpeed();

        SceneObject.Position = new Vector3(0, 0, SceneObject.Position.Z + 3 * tamanoTrack);
        StartRoutine(nameof(PositionNextTrack), PositionNextTrack(0.5f));
    }

    /// <summary>
    /// Adds the same time as OnFrame, so calling it every frame as well makes the timer run at
    /// double speed.
    /// </summary>
    public void PowerupSpawnUpdate() => m_TimeSincePowerup += Time.DeltaTime;

    private bool VerObjetosActivos(List<SceneObject> array)
    {
        for (int i = 0; i < array.Count; i++)
            if (array[i].ActiveInHierarchy) return true;
        return false;
    }
}
