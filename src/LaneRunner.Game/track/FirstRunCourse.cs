using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Track;

/// <summary>
/// A player's first run is a gentle one: the road up to <see cref="openRoadEnd"/> carries coins but no
/// obstacle, and the first obstacle of each kind stands in one lane only, so that any move passes it. A
/// walker's first patrol is held in the middle lane; an obstacle across more lanes waits until its kind has
/// been met in one. Once a run has ended, runs are as usual.
/// </summary>
public sealed class FirstRunCourse : Component
{
    /// <summary>World z before which no obstacle is placed (or, for a missile, before which none flies in).</summary>
    public float openRoadEnd = 100f;
    /// <summary>How far ahead of its place a missile may already fly at the runner.</summary>
    public float missileReach = 40f;

    /// <summary>
    /// How each kind a run meets is told from the others, in the order of the kinds' records: set by the scene
    /// from those records, so a new kind is gentled as the others are. What is of none of them (the parked
    /// containers) is never held back.
    /// </summary>
    public Func<SceneObject, bool>[] kinds = [];

    private bool[] met = [];
    private readonly List<PatrollingObstacle> walkers = new(2);
    private bool active;

    /// <summary>This run is a first run and its course is gentled.</summary>
    public bool Active => active;

    // A daily course is everyone's the same: it is never gentled.
    protected override void OnCreated() => active = Gentles(Host);

    /// <summary>Whether the run being built is gentled: a first run, unless it is a daily course.</summary>
    public static bool Gentles(Platform.GameHost host) => Comfort.IsFirstRun(host) && Course.Of(host).Daily == null;

    /// <summary>
    /// Decides whether a segment shows <paramref name="item"/> where it has just been placed; an item it refuses
    /// is hidden again. Coin groups and pickups always pass.
    /// </summary>
    public bool Admit(SceneObject item)
    {
        // A walker held on an earlier pass patrols as usual from its next placing on.
        walkers.Clear();
        item.GetComponentsInChildren(walkers);
        for (int i = 0; i < walkers.Count; i++) walkers[i].Release();
        if (!active || !IsObstacle(item)) return true;

        if (met.Length != kinds.Length) met = new bool[kinds.Length];
        int kind = KindOf(item);
        float reachesFrom = item.Position.Z - (item.GetComponentInChildren<Missile>() != null ? missileReach : 0);
        if (reachesFrom < openRoadEnd) return Refuse(item);
        if (kind < 0 || met[kind]) return true;
        if (InOneLane(item))
        {
            met[kind] = true;
            return true;
        }
        if (walkers.Count > 0)
        {
            // One walker of a pair is enough to learn from; the other stays away.
            for (int i = 0; i < walkers.Count; i++)
                if (i == 0) walkers[i].HoldAt(0f);
                else walkers[i].StandAside();
            met[kind] = true;
            return true;
        }
        return Refuse(item);
    }

    /// <summary>
    /// Whether a first run shows an item of a kind not met yet: it stands in one lane (a lane change places
    /// it), or it is walkers, one of which is held in the middle lane.
    /// </summary>
    public static bool ShowsFirst(SceneObject item) => InOneLane(item) || item.GetComponentInChildren<PatrollingObstacle>() != null;

    private static bool InOneLane(SceneObject item) => item.GetComponent<ChangeLane>() != null;

    private static bool Refuse(SceneObject item)
    {
        item.SetActive(false);
        return false;
    }

    private static bool IsObstacle(SceneObject item)
    {
        if (item.Tag == "Obstacle") return true;
        var children = item.Children;
        for (int i = 0; i < children.Count; i++) if (IsObstacle(children[i])) return true;
        return false;
    }

    /// <summary>The place of the item's kind in <see cref="kinds"/>, the first that tells it; -1 for what is none of them.</summary>
    private int KindOf(SceneObject item)
    {
        for (int i = 0; i < kinds.Length; i++) if (kinds[i](item)) return i;
        return -1;
    }
}
