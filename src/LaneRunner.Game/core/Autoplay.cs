using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>
/// A built-in player: looks at the obstacles and coins ahead of the runner and presses the run's
/// actions, as the keys and pads do, to change to a free lane, jump or slide.
/// </summary>
public sealed class Autoplay : IInputScript
{
    private const float LookAhead = 25f;
    private const float CoinLookAhead = 14f;
    // Obstacles whose top is below this are jumped; those whose bottom is above the other are slid under.
    private const float JumpableTop = 0.9f;
    private const float SlidableBottom = 1.25f;
    private const int RescanFrames = 90;

    private static readonly float[] Lanes = [-1.4f, 0f, 1.4f];

    private readonly List<BoxCollider> colliders = new(256);
    private readonly List<BoxCollider> obstacles = new(128);
    private readonly List<BoxCollider> coins = new(256);
    private readonly float[] nearest = new float[3];
    private readonly bool[] jumpable = new bool[3];
    private readonly bool[] slidable = new bool[3];
    private readonly int[] coinCount = new int[3];
    // The coins ahead are counted only in the frames that ask (many never do); nothing moves in between.
    private bool coinsCounted;
    private Vector3 lookFrom;
    private Player? runner;
    private long lastScan = long.MinValue;
    private int intendedLane = 1;
    private int laneHold;

    /// <summary>The script followed by the built-in player (or the built-in player alone).</summary>
    public static IInputScript Chain(IInputScript? script) => new Both(script, new Autoplay());

    public void Apply(GameHost host, long frame)
    {
        var p = GameManager.gm?.player;
        if (!p.Alive() || !p.IsActiveAndEnabled) { runner = null; return; }
        if (p != runner || frame - lastScan >= RescanFrames)
        {
            runner = p;
            lastScan = frame;
            Scan(host);
        }
        if (!p.canMove) return;

        var pos = p.SceneObject.Position;
        int lane = NearestLane(pos.X);
        if (laneHold > 0) laneHold--;
        else intendedLane = lane;

        Look(pos);
        var input = host.Input;

        // React early enough that a lane change finishes before the obstacle arrives.
        float speed = Math.Max(p.speed, 1f);
        float react = speed * 0.45f + 4f;
        float here = nearest[intendedLane];
        if (here < react)
        {
            int free = FreeLane(intendedLane, react, speed);
            if (free >= 0) { Move(input, free < intendedLane ? intendedLane - 1 : intendedLane + 1); return; }
            if (jumpable[intendedLane])
            {
                if (here < JumpTrigger(speed) && !p.IsJumping) input.PressAction(InputAction.Jump);
                return;
            }
            if (slidable[intendedLane])
            {
                if (here < SlideTrigger(speed) && !p.IsSliding && !p.IsJumping) input.PressAction(InputAction.Slide);
                return;
            }
            // Walled in: take the neighbour whose obstacle is farthest and hope it moves.
            int far = FreeNeighbour(intendedLane, here + 0.5f);
            if (far >= 0) Move(input, far);
            return;
        }

        // Nothing close: drift toward coins in a lane that stays clear.
        int best = intendedLane;
        for (int l = intendedLane - 1; l <= intendedLane + 1; l += 2)
        {
            if (l < 0 || l > 2 || nearest[l] < react * 2f) continue;
            if (CoinsIn(l) > CoinsIn(best)) best = l;
        }
        if (best != intendedLane) Move(input, best);
    }

    private static float JumpTrigger(float speed) => 1.2f + speed * 0.09f;
    private static float SlideTrigger(float speed) => 1.5f + speed * 0.05f;

    private void Move(InputState input, int to)
    {
        if (to == intendedLane) return;
        input.PressAction(to < intendedLane ? InputAction.LaneLeft : InputAction.LaneRight);
        intendedLane = to;
        laneHold = 12;
    }

    /// <summary>
    /// The nearest lane clear for at least <paramref name="within"/>, or -1. Two lanes away counts only
    /// when the lane in between is clear long enough to pass through it.
    /// </summary>
    private int FreeLane(int lane, float within, float speed)
    {
        int pick = FreeNeighbour(lane, within);
        if (pick >= 0) return pick;
        int far = lane == 0 ? 2 : lane == 2 ? 0 : -1;
        if (far < 0 || nearest[far] < within) return -1;
        return nearest[1] > speed * 0.25f + 1.5f ? far : -1;
    }

    /// <summary>The neighbouring lane whose nearest obstacle is farthest and at least <paramref name="within"/> away, or -1.</summary>
    private int FreeNeighbour(int lane, float within)
    {
        int pick = -1;
        for (int l = lane - 1; l <= lane + 1; l += 2)
        {
            if (l < 0 || l > 2 || nearest[l] < within) continue;
            if (pick < 0 || nearest[l] > nearest[pick] || (nearest[l] == nearest[pick] && CoinsIn(l) > CoinsIn(pick))) pick = l;
        }
        return pick;
    }

    private static int NearestLane(float x)
    {
        int best = 0;
        float d = float.MaxValue;
        for (int i = 0; i < Lanes.Length; i++)
        {
            float e = MathF.Abs(x - Lanes[i]);
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    private void Scan(GameHost host)
    {
        colliders.Clear();
        obstacles.Clear();
        coins.Clear();
        host.Physics.CollidersInCreationOrder(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var o = c.SceneObject;
            if (o.Tag == "Obstacle") obstacles.Add(c);
            else if (o.Layer == GameLayers.Coins) coins.Add(c);
        }
        colliders.Clear();
    }

    private void Look(Vector3 pos)
    {
        for (int l = 0; l < 3; l++)
        {
            nearest[l] = float.MaxValue;
            jumpable[l] = true;
            slidable[l] = true;
        }
        coinsCounted = false;
        lookFrom = pos;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var c = obstacles[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.WorldBox.Bounds(out var min, out var max);
            if (max.Z < pos.Z - 0.6f || min.Z > pos.Z + LookAhead) continue;
            float ahead = Math.Max(0, min.Z - (pos.Z + 0.3f));
            bool low = max.Y <= JumpableTop;
            bool high = min.Y >= SlidableBottom;
            for (int l = 0; l < 3; l++)
            {
                float x = Lanes[l];
                if (max.X < x - 0.45f || min.X > x + 0.45f) continue;
                if (ahead < nearest[l])
                {
                    // Obstacles close behind the nearest one must be passable the same way.
                    bool keepJump = nearest[l] <= ahead + 1.5f ? jumpable[l] : true;
                    bool keepSlide = nearest[l] <= ahead + 1.5f ? slidable[l] : true;
                    nearest[l] = ahead;
                    jumpable[l] = low && keepJump;
                    slidable[l] = high && keepSlide;
                }
                else if (ahead <= nearest[l] + 1.5f)
                {
                    jumpable[l] &= low;
                    slidable[l] &= high;
                }
            }
        }
    }

    private int CoinsIn(int lane)
    {
        if (!coinsCounted) CountCoins(lookFrom);
        return coinCount[lane];
    }

    private void CountCoins(Vector3 pos)
    {
        coinsCounted = true;
        for (int l = 0; l < 3; l++) coinCount[l] = 0;
        // A group's coins share their parent: its world matrix is fetched once for the run of them.
        SceneObject? group = null;
        var groupWorld = Matrix4x4.Identity;
        for (int i = 0; i < coins.Count; i++)
        {
            var c = coins[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            var o = c.SceneObject;
            var parent = o.Parent;
            Vector3 cp;
            if (parent == null) cp = o.LocalPosition;
            else
            {
                if (parent != group) { group = parent; groupWorld = parent.LocalToWorld; }
                cp = Vector3.Transform(o.LocalPosition, groupWorld);
            }
            if (cp.Z < pos.Z || cp.Z > pos.Z + CoinLookAhead) continue;
            coinCount[NearestLane(cp.X)]++;
        }
    }

    /// <summary>Runs a script, then the built-in player, in the same frame.</summary>
    private sealed class Both(IInputScript? first, IInputScript second) : IInputScript
    {
        public void Apply(GameHost host, long frame)
        {
            first?.Apply(host, frame);
            second.Apply(host, frame);
        }
    }
}
