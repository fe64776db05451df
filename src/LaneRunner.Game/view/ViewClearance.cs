using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.View;

/// <summary>
/// Keeps the runner in sight: whatever passes nearer to the camera than the runner fades out
/// while it would hide any part of him or fill much of the screen, and fades back in after.
/// </summary>
public sealed class ViewClearance : Component
{
    /// <summary>How much of the screen a passing thing may fill before it fades.</summary>
    public const float MaxScreenShare = 1f / 6f;
    public const float FadedAlpha = 0.28f;
    /// <summary>Alpha regained a second once the view is clear again.</summary>
    public const float FadeInRate = 4f;
    /// <summary>
    /// Every passing thing reaches forward from its place, not back, so one placed farther ahead of the
    /// runner than this is not nearer the camera than he is; nor is one this far behind the camera in view.
    /// </summary>
    private const float LookAhead = 5f, LookBehind = 6f;
    // A little slack, so what moves after this frame's check is still covered by it.
    private const float Slack = 0.03f;

    public Camera? camera;
    private SceneObject? runner;
    private FadeGroup? runnerShapes;
    private readonly List<FadeGroup> groups = new(256);
    // The shown groups in order of where they stand along the track, so that a frame visits only
    // those between the camera and just beyond the runner; a group that moves tells the clearance,
    // and is put back in its place before the next pass.
    private FadeGroup[] byZ = new FadeGroup[256];
    private float[] zs = new float[256];
    private int listed;
    private readonly List<FadeGroup> moved = new(64), notClear = new(64);
    private int seenShapeCount = -1, pass;

    /// <summary>For checking the fading against itself: every shown group measured in full each frame, with no shortcut.</summary>
    internal bool MeasureEveryGroup { get; set; }

    public void Follow(SceneObject? target)
    {
        if (runner == target) return;
        runner = target;
        runnerShapes = target?.GetComponent<FadeGroup>() ?? target?.AddComponent<FadeGroup>();
    }

    /// <summary>The screen's width over its height, as the window is now.</summary>
    public float Aspect => Input.ScreenHeight > 0 ? Input.ScreenWidth / (float)Input.ScreenHeight : 16f / 9f;

    public ScreenView View()
    {
        float curve = Host.Rendering.GetGlobalFloat(RenderGlobals.CurveStrengthId, 0f);
        return ScreenView.Of(camera!, Aspect, curve);
    }

    // The runner as seen this frame: a rectangle surely around him told cheaply from his shapes'
    // boxes, and his exact rectangle and depth once something may be in his way.
    private ScreenView view;
    private ScreenRect runnerRect, runnerBound;
    private float runnerDepth, runnerFarBound;
    private bool runnerMeasured, runnerBounded, runnerTried;
    // This frame's stretch of the track where things may stand between the camera and the runner.
    private float fromZ, toZ;

    /// <summary>Fades what is in the way; called once the camera has moved for this frame.</summary>
    public void Apply()
    {
        if (camera == null || !runner.Alive() || runnerShapes == null) return;
        Refresh();
        PlaceMoved();
        // Only shown groups near the runner and those not yet clear can change, so the rest is not
        // walked, and the runner is measured only when one of them may be in the way or is fading back.
        view = View();
        runnerMeasured = runnerBounded = runnerTried = false;
        fromZ = camera.SceneObject.Position.Z - LookBehind;
        toZ = runner!.Position.Z + LookAhead;
        float dt = Time.DeltaTime;
        pass++;

        for (int i = 0; i < notClear.Count; i++)
        {
            var g = notClear[i];
            if (g == runnerShapes || g.IsDestroyed || g.IsActiveAndEnabled) continue;
            if (!RunnerSeen()) return;
            // Shown again later, it starts clear.
            g.SetAlpha(1f);
        }

        if (MeasureEveryGroup) runnerShapes.Forget();
        int first = MeasureEveryGroup ? 0 : FirstFrom(fromZ, atToo: false);
        for (int i = first; i < listed; i++)
        {
            if (!MeasureEveryGroup && !(zs[i] < toZ)) break;
            var g = byZ[i];
            if (g == runnerShapes || !g.IsActiveAndEnabled)
            {
                // Hidden or gone since it was shown: dropped until it is shown again.
                g.listedShown = false;
                Unlist(i);
                i--;
                continue;
            }
            if (!Decide(g, dt)) return;
        }

        // Those fading back in from farther off.
        for (int i = 0; i < notClear.Count; i++)
        {
            var g = notClear[i];
            if (g == runnerShapes || g.decidedPass == pass || !g.IsActiveAndEnabled) continue;
            if (!Decide(g, dt)) return;
        }

        // What has cleared since is dropped from those not clear.
        for (int i = notClear.Count - 1; i >= 0; i--)
            if (notClear[i].IsDestroyed || notClear[i].Alpha >= 1f)
            {
                notClear[i].listedNotClear = false;
                notClear[i] = notClear[^1];
                notClear.RemoveAt(notClear.Count - 1);
            }
    }

    /// <summary>Fades a shown group while it is in the way and brings it back after; false when the runner cannot be seen this frame, so nothing fades.</summary>
    private bool Decide(FadeGroup g, float dt)
    {
        g.decidedPass = pass;
        if (MeasureEveryGroup) g.Forget();
        // A listed group's place was brought up to date as this pass began.
        float z = g.listedShown && !MeasureEveryGroup ? g.listedZ : g.Z;
        bool near = z < toZ && z > fromZ;
        if (!near && g.Alpha >= 1f) return true;
        bool inWay = false;
        // What lies wholly behind the camera, surely beyond the runner's farthest part (so beyond
        // his nearest too), or surely clear of him and small on screen is told from a box surely
        // around it; the rest is measured shape by shape against the runner as measured.
        if (near && g.BoxAround(false, out var amin, out var amax) && !view.Behind(amin, amax))
        {
            if (!RunnerSeen()) return false;
            bool clear = !MeasureEveryGroup && runnerBounded && (view.NoNearerThan(amin, amax, runnerFarBound)
                || view.Apart(amin, amax, runnerBound, MaxScreenShare - Slack));
            if (!clear)
            {
                if (!MeasureRunner()) return false;
                g.Bounds(out var min, out var max);
                if (!view.Behind(min, max) && !view.NoNearerThan(min, max, runnerDepth)
                    && g.MeasureBounded(view, out var rect, out float depth) && depth < runnerDepth)
                    inWay = rect.Overlaps(runnerRect) || rect.ScreenShare > MaxScreenShare - Slack;
            }
        }
        if (!inWay && g.Alpha >= 1f) return true;
        if (!RunnerSeen()) return false;
        if (inWay) g.SetAlpha(FadedAlpha);
        else if (g.Alpha < 1f) g.SetAlpha(MathF.Min(1f, g.Alpha + FadeInRate * dt));
        // Kept for the walks above while it is faded.
        if (g.Alpha < 1f && !g.listedNotClear)
        {
            g.listedNotClear = true;
            notClear.Add(g);
        }
        return true;
    }

    /// <summary>Whether the runner can be measured this frame (nothing fades while he is out of sight), telling it cheaply when it can.</summary>
    private bool RunnerSeen()
    {
        if (runnerMeasured || runnerBounded) return true;
        if (!runnerTried && !MeasureEveryGroup)
        {
            runnerTried = true;
            // Wholly in front, his shapes surely project, so his exact rectangle waits until it is needed.
            if (runnerShapes!.BoxAround(true, out var min, out var max) && view.BoundRect(min, max, out var bound))
            {
                runnerBound = bound.Grown(Slack);
                if (!view.FarthestBound(min, max, out runnerFarBound)) runnerFarBound = float.MaxValue;
                runnerBounded = true;
                return true;
            }
        }
        return MeasureRunner();
    }

    private bool MeasureRunner()
    {
        if (runnerMeasured) return true;
        // The runner's own shapes count even while blinking hides them.
        if (!runnerShapes!.Measure(view, out runnerRect, out runnerDepth, hiddenToo: true)) return false;
        runnerRect = runnerRect.Grown(Slack);
        runnerMeasured = true;
        return true;
    }

    internal void Shown(FadeGroup g)
    {
        if (g.listedShown || g == runnerShapes) return;
        g.listedShown = true;
        float z = g.listedZ = PlaceOf(g.Z);
        if (listed == byZ.Length)
        {
            Array.Resize(ref byZ, listed * 2);
            Array.Resize(ref zs, listed * 2);
        }
        int at = FirstFrom(z, atToo: true);
        Array.Copy(byZ, at, byZ, at + 1, listed - at);
        Array.Copy(zs, at, zs, at + 1, listed - at);
        byZ[at] = g;
        zs[at] = z;
        listed++;
    }

    private void Unlist(int at)
    {
        listed--;
        Array.Copy(byZ, at + 1, byZ, at, listed - at);
        Array.Copy(zs, at + 1, zs, at, listed - at);
        byZ[listed] = null!;
    }

    internal void Moved(FadeGroup g) => moved.Add(g);

    /// <summary>Puts each group that moved since the last pass back in its place along the track.</summary>
    private void PlaceMoved()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var g = moved[i];
            g.listedMoved = false;
            float z = PlaceOf(g.Z);
            if (!g.listedShown || z == g.listedZ) continue;
            // Most move a little, so it is slid along to its new place.
            int at = IndexOf(g);
            if (z > g.listedZ)
                for (; at + 1 < listed && zs[at + 1] < z; at++) (byZ[at], zs[at]) = (byZ[at + 1], zs[at + 1]);
            else
                for (; at > 0 && zs[at - 1] > z; at--) (byZ[at], zs[at]) = (byZ[at - 1], zs[at - 1]);
            byZ[at] = g;
            zs[at] = z;
            g.listedZ = z;
        }
        moved.Clear();
    }

    // A z that is not a number is near nothing, and is kept at the far end so the order holds.
    private static float PlaceOf(float z) => float.IsNaN(z) ? float.PositiveInfinity : z;

    // A listed group stands among those listed at its place.
    private int IndexOf(FadeGroup g)
    {
        int i = FirstFrom(g.listedZ, atToo: true);
        while (byZ[i] != g) i++;
        return i;
    }

    /// <summary>The index of the first group listed beyond <paramref name="z"/>, or at it when <paramref name="atToo"/>.</summary>
    private int FirstFrom(float z, bool atToo)
    {
        int lo = 0, hi = listed;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (zs[mid] < z || (!atToo && zs[mid] == z)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static bool InTemplate(SceneObject? o)
    {
        for (; o != null; o = o.Parent) if (o.IsTemplate) return true;
        return false;
    }

    private void Refresh()
    {
        // Copies are made at set-up, so the list changes only then, not during a steady run.
        int count = Host.Rendering.Shapes.Count;
        if (count == seenShapeCount) return;
        seenShapeCount = count;
        groups.Clear();
        Host.FindComponents(groups);
        for (int i = 0; i < listed; i++) byZ[i].listedShown = false;
        foreach (var g in notClear) g.listedNotClear = false;
        foreach (var g in moved) g.listedMoved = false;
        Array.Clear(byZ, 0, listed);
        listed = 0;
        // Room for every group at once (a segment placed again moves all of its groups together),
        // so that the lists never grow during a run.
        if (byZ.Length < groups.Count)
        {
            byZ = new FadeGroup[groups.Count];
            zs = new float[groups.Count];
        }
        moved.EnsureCapacity(groups.Count);
        notClear.EnsureCapacity(groups.Count);
        notClear.Clear();
        moved.Clear();
        // Their shape lists are made here, at set-up, rather than on first meeting during the run.
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsDestroyed && g.Alpha < 1f && !g.listedNotClear)
            {
                g.listedNotClear = true;
                notClear.Add(g);
            }
            if (InTemplate(g.SceneObject)) continue;
            _ = g.Shapes;
            g.clearance = this;
            g.SceneObject.Watcher = g;
            if (g.IsActiveAndEnabled) Shown(g);
        }
    }
}
