using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.View;

/// <summary>An object whose shapes fade out together when it passes between the camera and the runner.</summary>
public sealed class FadeGroup : Component, IObjectWatcher
{
    private List<ShapeRenderer>? shapes;

    // What the group keeps of each shape, at the shape's index, side by side so that looking a
    // shape over reads one stretch of memory rather than one small array for each field.
    private struct Kept
    {
        // The shape's box in its own space.
        public Vector3 Centre, Half;
        // The world box surely around it, quicker to make than its corners, and the world version
        // of the shape it was made for.
        public Vector3 AroundLo, AroundHi;
        public int AroundVersion;
        // The world version of the shape its corners (in corners) were made for.
        public int CornersVersion;
        // Whether it was counted in the group's box, and in the box around.
        public bool InBox, InAround;
    }
    private Kept[] kept = [];
    // The world corners of the shapes measured last, 8 a shape, at the shape's index: most passing
    // things stand still, so their corners are made again only when they move.
    private Vector3[] corners = [];
    // The world box of the shapes it was made from (those marked InBox), kept while none of them
    // moves, shows or hides.
    private bool boxMade, boxAny;
    private Vector3 boxMin, boxMax;
    // The same for the boxes surely around each shape (those marked InAround).
    private bool aroundMade, aroundAny;
    private Vector3 aroundMin, aroundMax;
    // Each cache is looked through again only after one of its shapes moved, was shown, hidden or
    // destroyed (the shapes' objects tell the group), or the set asked for changed.
    private bool cornersMoved = true, aroundMoved = true, cornersHiddenToo, aroundHiddenToo;
    private const int NoVersion = int.MinValue;
    // Listed by the clearance among those not yet clear.
    internal bool listedNotClear;
    // The clearance that lists this group, told when it is shown or hidden so it walks only the shown.
    internal ViewClearance? clearance;
    internal bool listedShown;
    // Where it stands in the clearance's list of the shown by z, and whether it moved since.
    internal float listedZ;
    internal bool listedMoved;
    // The last fading pass that decided it, so that one pass decides it once.
    internal int decidedPass;

    /// <summary>The alpha its shapes are drawn with now.</summary>
    public float Alpha { get; private set; } = 1f;

    protected override void OnCopied()
    {
        shapes = null;
        Alpha = 1f;
        clearance = null;
        listedShown = false;
        listedNotClear = false;
        listedMoved = false;
        decidedPass = 0;
        boxMade = false;
        aroundMade = false;
        cornersMoved = aroundMoved = true;
    }

    protected override void OnEnabled() => clearance?.Shown(this);

    void IObjectWatcher.Moved(SceneObject o)
    {
        cornersMoved = aroundMoved = true;
        if (o != SceneObject || listedMoved || clearance == null) return;
        listedMoved = true;
        clearance.Moved(this);
    }

    void IObjectWatcher.ShownOrHidden(SceneObject o) => cornersMoved = aroundMoved = true;

    /// <summary>Forgets what its caches hold, so that the next measure is made afresh from every shape.</summary>
    internal void Forget()
    {
        _ = Shapes;
        cornersMoved = aroundMoved = true;
        for (int i = 0; i < kept.Length; i++) kept[i].CornersVersion = kept[i].AroundVersion = NoVersion;
        boxMade = aroundMade = false;
    }

    internal List<ShapeRenderer> Shapes
    {
        get
        {
            if (shapes != null) return shapes;
            shapes = new List<ShapeRenderer>();
            SceneObject.GetComponentsInChildren(shapes);
            // A part with a group of its own (a missile's body apart from its warning) fades on its own.
            shapes.RemoveAll(s => OwnerGroup(s.SceneObject) != this);
            kept = new Kept[shapes.Count];
            corners = new Vector3[shapes.Count * 8];
            boxMade = false;
            aroundMade = false;
            cornersMoved = aroundMoved = true;
            for (int i = 0; i < shapes.Count; i++)
            {
                ref var k = ref kept[i];
                (k.Centre, k.Half) = ScreenView.LocalBox(shapes[i]);
                k.CornersVersion = k.AroundVersion = NoVersion;
                // Told when the shape moves, shows or hides, by itself or with its parents.
                shapes[i].SceneObject.Watcher = this;
            }
            return shapes;
        }
    }

    private FadeGroup? OwnerGroup(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var g = o.GetComponent<FadeGroup>();
            if (g != null) return g;
            if (o == SceneObject) break;
        }
        return null;
    }

    /// <summary>The screen rectangle of its shown shapes and how near the camera its nearest part is.</summary>
    public bool Measure(in ScreenView view, out ScreenRect rect, out float nearestDepth, bool hiddenToo = false)
    {
        UpdateCorners(hiddenToo);
        return MeasureBounded(view, out rect, out nearestDepth, hiddenToo);
    }

    /// <summary>How far along the track the object stands now; reading it works the object's transform out, so its next move is heard of.</summary>
    internal float Z
    {
        get
        {
            var o = SceneObject;
            _ = o.CurrentWorldVersion;
            return o.Position.Z;
        }
    }

    /// <summary>The world box around its shown shapes as they stand now; false when none is shown.</summary>
    internal bool Bounds(out Vector3 min, out Vector3 max)
    {
        UpdateCorners(false);
        if (!boxMade)
        {
            // Made again from all of them in order, as corners that have not moved are the same numbers.
            var list = Shapes;
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (!kept[i].InBox) continue;
                var c = corners.AsSpan(i * 8, 8);
                for (int k = 0; k < 8; k++)
                {
                    min = Vector3.Min(min, c[k]);
                    max = Vector3.Max(max, c[k]);
                }
                any = true;
            }
            (boxMin, boxMax, boxAny) = (min, max, any);
            boxMade = true;
        }
        min = boxMin;
        max = boxMax;
        return boxAny;
    }

    /// <summary>
    /// A world box surely around its shown shapes (or all of them), told from each shape's centre and
    /// reach without working out its corners, and kept while none moves, shows or hides; false when there are none.
    /// </summary>
    internal bool BoxAround(bool hiddenToo, out Vector3 min, out Vector3 max)
    {
        var list = Shapes;
        if (aroundMade && !aroundMoved && hiddenToo == aroundHiddenToo)
        {
            min = aroundMin;
            max = aroundMax;
            return aroundAny;
        }
        (aroundMoved, aroundHiddenToo) = (false, hiddenToo);
        bool changed = !aroundMade;
        for (int i = 0; i < list.Count; i++)
        {
            ref var k = ref kept[i];
            if (Stale(list[i], hiddenToo, ref k.InAround, ref k.AroundVersion, ref changed))
                ScreenView.BoxAround(list[i].SceneObject.LocalToWorld, k.Centre, k.Half, out k.AroundLo, out k.AroundHi);
        }
        if (changed)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                ref var k = ref kept[i];
                if (!k.InAround) continue;
                min = Vector3.Min(min, k.AroundLo);
                max = Vector3.Max(max, k.AroundHi);
                any = true;
            }
            (aroundMin, aroundMax, aroundAny) = (min, max, any);
            aroundMade = true;
        }
        min = aroundMin;
        max = aroundMax;
        return aroundAny;
    }

    /// <summary>Brings the corners of the shapes measured up to date; the box is made again after any moved or the set measured changed.</summary>
    private void UpdateCorners(bool hiddenToo)
    {
        var list = Shapes;
        if (!cornersMoved && hiddenToo == cornersHiddenToo) return;
        (cornersMoved, cornersHiddenToo) = (false, hiddenToo);
        bool changed = false;
        for (int i = 0; i < list.Count; i++)
        {
            ref var k = ref kept[i];
            if (Stale(list[i], hiddenToo, ref k.InBox, ref k.CornersVersion, ref changed))
                ScreenView.Corners(list[i].SceneObject.LocalToWorld, k.Centre, k.Half, corners.AsSpan(i * 8, 8));
        }
        // Whoever brought them up to date, the box kept is of the corners before.
        if (changed) boxMade = false;
    }

    /// <summary>
    /// Whether what a cache keeps for a shape must be made again: it is in the set and has moved
    /// since. Notes in <paramref name="changed"/> that, or that it came into or left the set.
    /// </summary>
    private static bool Stale(ShapeRenderer s, bool hiddenToo, ref bool inSet, ref int version, ref bool changed)
    {
        bool use = !s.IsDestroyed && (hiddenToo || s.IsActiveAndEnabled);
        if (use != inSet)
        {
            inSet = use;
            changed = true;
        }
        if (!use) return false;
        int v = s.SceneObject.CurrentWorldVersion;
        if (v == version) return false;
        version = v;
        changed = true;
        return true;
    }

    /// <summary>As <see cref="Measure"/>, from the corners of the last <see cref="Bounds"/>, nothing having moved since.</summary>
    internal bool MeasureBounded(in ScreenView view, out ScreenRect rect, out float nearestDepth, bool hiddenToo = false)
    {
        var list = Shapes;
        rect = ScreenRect.Empty;
        nearestDepth = float.MaxValue;
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.IsDestroyed || (!hiddenToo && !s.IsActiveAndEnabled)) continue;
            if (!view.ProjectCorners(corners.AsSpan(i * 8, 8), out var r, out float d)) continue;
            rect = rect.Union(r);
            nearestDepth = MathF.Min(nearestDepth, d);
            any = true;
        }
        return any;
    }

    internal void SetAlpha(float alpha)
    {
        if (alpha == Alpha) return;
        Alpha = alpha;
        var list = Shapes;
        for (int i = 0; i < list.Count; i++) list[i].Alpha = alpha;
    }
}
