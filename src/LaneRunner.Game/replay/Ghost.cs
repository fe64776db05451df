using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Replay;

/// <summary>
/// A see-through figure where the best run was at the runner's distance: in its lane, up in its
/// jumps and low in its slides. It has no collider, so it never touches anything; it fades out as
/// the camera comes near, and stops where the best run ended. Shown once a best run exists, unless
/// the settings' switch is off; never in a replay. Reads the best replay's samples, so a steady
/// frame allocates nothing.
/// </summary>
public sealed class Ghost : Component
{
    public const float SeeThrough = 0.38f;
    public ShapeRenderer[] parts = [];
    /// <summary>The part that squats in a slide.</summary>
    public SceneObject? body;
    public Camera? camera;
    private ReplayData? best;
    private float alpha = -1;

    protected override void OnFirstFrame()
    {
        var replays = Replays.Of(Host);
        bool on = replays != null && !replays.Playing && Host.Settings.GetInt(Shell.PlayerSettings.GhostKey, 1) != 0;
        best = on ? replays!.Best : null;
        if (best == null || best.GhostCount == 0) SceneObject.SetActive(false);
        camera ??= FindComponent<Camera>();
    }

    protected override void OnAfterFrame()
    {
        var gm = GameManager.gm;
        var runner = gm.Alive() ? gm.player : null;
        if (best == null || !runner.Alive()) return;
        int i = (int)(runner.score / best.GhostStep);
        if (i >= best.GhostCount) { SetAlpha(0); return; }
        var s = best.Ghost[i];
        var at = new Vector3(s.X / 1000f, s.Y / 1000f, runner.SceneObject.Position.Z);
        SceneObject.Position = at;
        if (body != null) body.LocalScale = (s.Flags & 1) != 0 ? new Vector3(1, 0.5f, 1) : Vector3.One;
        // Fades out as the camera comes close, as the scenery does.
        float near = camera != null ? at.Z - camera.SceneObject.Position.Z : 10f;
        SetAlpha(SeeThrough * Math.Clamp((near - 2f) / 3f, 0f, 1f));
    }

    private void SetAlpha(float a)
    {
        if (a == alpha) return;
        alpha = a;
        foreach (var p in parts)
        {
            p.Alpha = a;
            p.Enabled = a > 0.01f;
        }
    }
}
