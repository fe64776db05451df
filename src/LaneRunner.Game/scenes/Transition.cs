using System.Numerics;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>Each scene's own scene changer with its loading screen: a fading cover and a progress bar.</summary>
public static class Transition
{
    public const int SortOrder = 800;
    public const float FadeSeconds = 0.3f;

    /// <summary>State names of the cover's controller.</summary>
    public const string Reveal = "Reveal", Idle = "Idle", Cover = "Cover", Covered = "Covered";

    public static LevelChanger Build(GameHost host)
    {
        var root = UiKit.Layer(host, "LevelChanger", SortOrder);
        var changer = root.AddComponent<LevelChanger>();

        var cover = UiKit.Cover(host, "TransitionCover", root, Palette.Panel, blocking: false);
        cover.Alpha = 0;
        UiKit.Text(host, "TransitionLogo", cover.SceneObject, "LaneRunner", new Vector2(0.5f, 0.45f), new Vector2(600, 90),
            64, Palette.Text, bold: true, shadow: true);
        var bar = UiKit.Slider(host, "LoadingBar", cover.SceneObject, new Vector2(0.5f, 0.62f), new Vector2(520, 22), Palette.Good);
        bar.BackgroundColor = Palette.Ink;
        bar.SceneObject.SetActive(false);

        var animator = root.AddComponent<AnimationController>();
        animator.Graph = Graph(cover, bar.SceneObject);

        changer.animator = animator;
        changer.slider = bar;
        return changer;
    }

    /// <summary>
    /// Each scene opens by fading its cover away; "Start" brings it back with the bar and holds it,
    /// "FadeIn" fades it away again. Only a cover on its way in or up takes clicks.
    /// </summary>
    private static AnimationGraph Graph(UiImage cover, SceneObject bar)
    {
        void Pose(float alpha, bool loading)
        {
            cover.Alpha = alpha;
            cover.Blocking = loading;
            if (bar.ActiveSelf != loading) bar.SetActive(loading);
        }

        var reveal = new AnimationClip(Reveal, FadeSeconds, (_, t) => Pose(1 - t / FadeSeconds, false));
        var idle = new AnimationClip(Idle, 1, (_, _) => Pose(0, false), loop: true);
        var cover_ = new AnimationClip(Cover, FadeSeconds, (_, t) => Pose(t / FadeSeconds, true));
        var covered = new AnimationClip(Covered, 1, (_, _) => Pose(1, true), loop: true);

        return new AnimationGraph(Reveal)
            .Parameter(LevelChanger.StartTrigger, ParameterKind.Trigger)
            .Parameter(LevelChanger.FadeInTrigger, ParameterKind.Trigger)
            .State(Reveal, reveal)
            .State(Idle, idle)
            .State(Cover, cover_)
            .State(Covered, covered)
            .Move(null, Cover, new Condition(LevelChanger.StartTrigger, ConditionMode.Trigger))
            // A "FadeIn" during the opening fade only restarts it, so it is not replayed after.
            .Move(Reveal, Reveal, new Condition(LevelChanger.FadeInTrigger, ConditionMode.Trigger))
            .Move(null, Reveal, new Condition(LevelChanger.FadeInTrigger, ConditionMode.Trigger))
            .MoveAfter(Reveal, Idle, 1)
            .MoveAfter(Cover, Covered, 1);
    }
}
