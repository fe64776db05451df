using System.Numerics;
using System.Runtime.Intrinsics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Physics;

/// <summary>
/// Moves rigid bodies by their velocity each fixed step and reports trigger-enter contacts,
/// once per entry, to the components of both objects. Only pairs where at least one side
/// belongs to an object with a rigid body are tested. The colliders are kept sorted along z (the
/// running direction), so a body's collider meets only those whose z range reaches it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost host;
    private readonly List<RigidBody> bodies = new(8);
    private readonly List<BoxCollider> colliders = new(256);
    // Room for many pairs touching at once, so that a crowded moment of a run never grows them.
    private readonly HashSet<(int, int)> touching = new(64);
    private readonly List<(int, int)> ended = new(64);
    private readonly List<(BoxCollider, BoxCollider)> entered = new(64);
    private readonly List<BoxCollider> bodyColliders = new(8);
    private BoxCollider?[] byId = new BoxCollider?[256];
    // Each collider's reach along z, at its place in registration order (beside the colliders), kept
    // until its object says its place or scale changed; a stale one reads as reaching everywhere. A
    // step's pass over every collider reads these two small arrays, eight places at once, and
    // reaches into a collider only when its range meets the box. Where each id stands, by id.
    private float[] reachLo = new float[256], reachHi = new float[256];
    private bool[] reachStale = new bool[256];
    private int[] placeOf = new int[256];
    private readonly Stack<int> freeIds = new();
    private int nextId;
    private long nextRegistration;

    // Sweep along z: every collider with a z range that holds its world box, sorted by the low end.
    private struct Span
    {
        public float Lo, Hi;
        public bool Active;
        public BoxCollider Collider;
    }

    private sealed class ByLo : IComparer<Span>
    {
        public static readonly ByLo Instance = new();
        public int Compare(Span a, Span b) => a.Lo.CompareTo(b.Lo);
    }

    private Span[] sweep = new Span[256];
    private int sweepCount;
    private bool sweepRebuild = true;
    private float widest;
    private readonly List<BoxCollider> candidates = new(16);

    internal PhysicsWorld(GameHost host) => this.host = host;

    internal void Register(RigidBody b) => bodies.Add(b);
    internal void Unregister(RigidBody b) => bodies.Remove(b);

    internal void Register(BoxCollider c)
    {
        int id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        if (id >= byId.Length)
        {
            Array.Resize(ref byId, byId.Length * 2);
            Array.Resize(ref placeOf, byId.Length);
        }
        int at = colliders.Count;
        if (at == reachLo.Length)
        {
            Array.Resize(ref reachLo, at * 2);
            Array.Resize(ref reachHi, at * 2);
            Array.Resize(ref reachStale, at * 2);
        }
        byId[id] = c;
        placeOf[id] = at;
        c.physicsId = id;
        c.registration = nextRegistration++;
        c.SceneObject.colliderCount++;
        colliders.Add(c);
        MarkStale(at);
        sweepRebuild = true;
    }

    internal void Unregister(BoxCollider c)
    {
        if (c.physicsId < 0) return;
        int at = placeOf[c.physicsId];
        colliders.RemoveAt(at);
        int after = colliders.Count - at;
        Array.Copy(reachLo, at + 1, reachLo, at, after);
        Array.Copy(reachHi, at + 1, reachHi, at, after);
        Array.Copy(reachStale, at + 1, reachStale, at, after);
        for (int i = at; i < colliders.Count; i++) placeOf[colliders[i].physicsId] = i;
        c.SceneObject.colliderCount--;
        sweepRebuild = true;
        foreach (var pair in touching)
            if (pair.Item1 == c.physicsId || pair.Item2 == c.physicsId) ended.Add(pair);
        foreach (var pair in ended) touching.Remove(pair);
        ended.Clear();
        byId[c.physicsId] = null;
        freeIds.Push(c.physicsId);
        c.physicsId = -1;
    }

    internal void RangeChanged(int id) => MarkStale(placeOf[id]);

    private void MarkStale(int at)
    {
        reachStale[at] = true;
        reachLo[at] = float.NegativeInfinity;
        reachHi[at] = float.PositiveInfinity;
    }

    // Whether the collider at this place in registration order surely misses [lo, hi] along z, told
    // from its kept reach alone; false when that is stale, so the collider itself must be asked.
    private bool KnownApart(int index, float lo, float hi) => reachHi[index] < lo || reachLo[index] > hi;

    /// <summary>
    /// The first place from <paramref name="from"/> on whose collider is not surely apart from [lo, hi]
    /// along z (see <see cref="KnownApart"/>), or the count when there is none; eight places at a time.
    /// </summary>
    private int NextNotApart(int from, float lo, float hi)
    {
        int n = colliders.Count, i = from;
        if (Vector256.IsHardwareAccelerated)
        {
            var vlo = Vector256.Create(lo);
            var vhi = Vector256.Create(hi);
            for (; i + 8 <= n; i += 8)
            {
                var apart = Vector256.LessThan(Vector256.Create(reachHi.AsSpan(i, 8)), vlo)
                          | Vector256.GreaterThan(Vector256.Create(reachLo.AsSpan(i, 8)), vhi);
                uint near = ~apart.AsUInt32().ExtractMostSignificantBits() & 0xFF;
                if (near != 0) return i + BitOperations.TrailingZeroCount(near);
            }
        }
        for (; i < n; i++) if (!KnownApart(i, lo, hi)) return i;
        return n;
    }

    /// <summary>The collider's reach along z (<see cref="BoxCollider.ComputeZRange"/>), worked out again only after its place changed.</summary>
    internal void Range(BoxCollider c, out float lo, out float hi)
    {
        int at = placeOf[c.physicsId];
        if (reachStale[at])
        {
            c.ComputeZRange(out reachLo[at], out reachHi[at]);
            reachStale[at] = false;
        }
        lo = reachLo[at];
        hi = reachHi[at];
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            var o = b.SceneObject;
            o.Position += b.Velocity * dt;
        }
        DetectContacts();
    }

    // Typed walks of the component lists: the generic look-ups test each component's type the slow way.
    private static RigidBody? BodyOf(BoxCollider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var list = o.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody b && !b.destroyed) return b;
        }
        return null;
    }

    private static void CollidersUnder(SceneObject o, List<BoxCollider> into)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is BoxCollider c && !c.destroyed) into.Add(c);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) CollidersUnder(children[i], into);
    }

    // Up to this many moving colliders, each meets every collider in one pass over the list (already in
    // registration order); past it, keeping the sweep sorted is cheaper than a pass for each.
    // Tests lower it to put the sweep through the same cases.
    internal int DirectScanLimit = 2;

    private void DetectContacts()
    {
        // Pairs that stopped touching (or whose colliders went inactive) may enter again later.
        foreach (var pair in touching)
        {
            var a = byId[pair.Item1];
            var b = byId[pair.Item2];
            if (a == null || b == null || !a.IsActiveAndEnabled || !b.IsActiveAndEnabled || !Overlap(a, b)) ended.Add(pair);
        }
        foreach (var pair in ended) touching.Remove(pair);
        ended.Clear();

        // The active colliders that move with each active body, body by body, in the order found under it.
        moving.Clear();
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var body = bodies[bi];
            if (!body.IsActiveAndEnabled) continue;
            bodyColliders.Clear();
            CollidersUnder(body.SceneObject, bodyColliders);
            for (int k = 0; k < bodyColliders.Count; k++)
            {
                var mine = bodyColliders[k];
                if (mine.IsActiveAndEnabled && BodyOf(mine) == body) moving.Add((body, mine));
            }
        }
        bodyColliders.Clear();

        bool direct = moving.Count <= DirectScanLimit;
        if (!direct) UpdateSweep();
        for (int k = 0; k < moving.Count; k++)
        {
            var (body, mine) = moving[k];
            var box = mine.WorldBox;
            box.Bounds(out var min, out var max);
            // Every collider, told apart along z first (most are far off, and their ranges are at
            // hand), or the sweep's candidates along z.
            if (!direct) Candidates(min.Z, max.Z);
            var others = direct ? colliders : candidates;
            bool trigger = mine.IsTrigger;
            for (int ci = 0; ci < others.Count; ci++)
            {
                if (direct && (ci = NextNotApart(ci, min.Z, max.Z)) == others.Count) break;
                var other = others[ci];
                if (other == mine || !other.IsActiveAndEnabled || (!trigger && !other.IsTrigger)) continue;
                if (direct)
                {
                    Range(other, out float lo, out float hi);
                    if (hi < min.Z || lo > max.Z) continue;
                }
                Consider(body, mine, box, min, max, other);
            }
        }
        moving.Clear();

        for (int i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        entered.Clear();
    }

    private readonly List<(RigidBody Body, BoxCollider Collider)> moving = new(8);

    private void Consider(RigidBody body, BoxCollider mine, in OrientedBox box, Vector3 min, Vector3 max, BoxCollider other)
    {
        var otherBody = BodyOf(other);
        if (otherBody == body) return;
        // A pair of two bodies is tested from the side of the lower id only.
        if (otherBody != null && otherBody.IsActiveAndEnabled && mine.physicsId > other.physicsId) return;
        var key = mine.physicsId < other.physicsId ? (mine.physicsId, other.physicsId) : (other.physicsId, mine.physicsId);
        if (touching.Contains(key)) return;
        var ob = other.WorldBox;
        ob.Bounds(out var omin, out var omax);
        if (omin.X > max.X || omax.X < min.X || omin.Y > max.Y || omax.Y < min.Y || omin.Z > max.Z || omax.Z < min.Z) return;
        if (!box.Intersects(ob)) return;
        touching.Add(key);
        entered.Add((mine, other));
    }

    private void UpdateSweep()
    {
        if (sweepRebuild)
        {
            sweepRebuild = false;
            sweepCount = colliders.Count;
            if (sweep.Length < sweepCount) sweep = new Span[Math.Max(sweepCount, sweep.Length * 2)];
            for (int i = 0; i < sweepCount; i++) sweep[i] = new Span { Collider = colliders[i], Lo = float.NegativeInfinity, Hi = float.NegativeInfinity };
            Array.Clear(sweep, sweepCount, sweep.Length - sweepCount);
        }
        float wide = 0;
        for (int i = 0; i < sweepCount; i++)
        {
            ref var s = ref sweep[i];
            s.Active = s.Collider.IsActiveAndEnabled;
            if (!s.Active) continue; // keeps its last range, so the order stays valid
            Range(s.Collider, out s.Lo, out s.Hi);
            if (s.Hi - s.Lo > wide) wide = s.Hi - s.Lo;
        }
        widest = wide;
        // Things move little between steps: an insertion sort is near linear on the last order.
        for (int i = 1; i < sweepCount; i++)
        {
            if (!(sweep[i].Lo < sweep[i - 1].Lo)) continue;
            var x = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j].Lo > x.Lo) { sweep[j + 1] = sweep[j]; j--; }
            sweep[j + 1] = x;
        }
    }

    /// <summary>The active colliders whose z range meets [lo, hi], in registration order.</summary>
    private void Candidates(float lo, float hi)
    {
        candidates.Clear();
        // First span whose low end could still reach lo.
        float from = lo - widest;
        int a = 0, b = sweepCount;
        while (a < b)
        {
            int m = (a + b) >>> 1;
            if (sweep[m].Lo < from) a = m + 1; else b = m;
        }
        for (int i = a; i < sweepCount && sweep[i].Lo <= hi; i++)
        {
            ref var s = ref sweep[i];
            if (s.Active && s.Hi >= lo) candidates.Add(s.Collider);
        }
        // Contacts are reported in registration order, whatever the positions.
        for (int i = 1; i < candidates.Count; i++)
        {
            var x = candidates[i];
            int j = i - 1;
            while (j >= 0 && candidates[j].registration > x.registration) { candidates[j + 1] = candidates[j]; j--; }
            candidates[j + 1] = x;
        }
    }

    private static bool Overlap(BoxCollider a, BoxCollider b)
    {
        var ba = a.WorldBox;
        var bb = b.WorldBox;
        return ba.Intersects(bb);
    }

    private void Deliver(BoxCollider self, BoxCollider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var o = self.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled) host.Guard(c, triggerContact, other);
        }
    }

    // Made with the world, not at the first contact of the session.
    private readonly Action<Component, object?> triggerContact = static (comp, arg) => comp.OnTriggerContact((BoxCollider)arg!);

    /// <summary>
    /// Every collider in the loaded scenes, active or not, in the order the components were made (the
    /// order <see cref="GameHost.FindComponents{T}"/> gives), without looking through every component.
    /// </summary>
    public void CollidersInCreationOrder(List<BoxCollider> into)
    {
        int start = into.Count;
        into.AddRange(colliders);
        // Kept in the order they were set up, which is nearly the order they were made.
        for (int i = start + 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= start && into[j].creationOrder > x.creationOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    /// <summary>
    /// Finds the active colliders on the given layers that overlap an oriented box. Writes at most
    /// <c>results.Length</c> of them, in registration order, and returns how many it wrote.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, BoxCollider[] results)
    {
        var query = OrientedBox.FromRotation(center, halfExtents, rotation);
        query.Bounds(out var min, out var max);
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            // Told apart along z first, from the ranges at hand, as a step's pass does.
            if ((i = NextNotApart(i, min.Z, max.Z)) == colliders.Count) break;
            var c = colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            Range(c, out float zlo, out float zhi);
            if (zlo > max.Z || zhi < min.Z) continue;
            var box = c.WorldBox;
            box.Bounds(out var cmin, out var cmax);
            if (cmin.X > max.X || cmax.X < min.X || cmin.Y > max.Y || cmax.Y < min.Y || cmin.Z > max.Z || cmax.Z < min.Z) continue;
            if (!query.Intersects(box)) continue;
            results[count++] = c;
        }
        return count;
    }
}
