using System.Numerics;
using LaneRunner.Game.Shell;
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

    /// <summary>Keys of the tips the loading screen takes turns with.</summary>
    public static readonly string[] TipKeys = ["tip1", "tip2", "tip3", "tip4", "tip5"];
    private static readonly string[] TipsEnglish =
    [
        "Tip: slide under the bars, jump over the crates.",
        "Tip: the magnet pulls in every coin near you for a while.",
        "Tip: finish missions for big coin rewards.",
        "Tip: a gift of coins waits in the menu every few hours.",
        "Tip: with the shield you run through anything for a few seconds.",
    ];
    // Turns through the tips over the whole session, without touching the game's random numbers;
    // each host keeps its own turn, as each has its own session.
    private sealed class TipTurn
    {
        public int next;
    }

    public static LevelChanger Build(GameHost host)
    {
        var root = UiKit.Layer(host, "LevelChanger", SortOrder);
        var changer = root.AddComponent<LevelChanger>();

        var cover = UiKit.Cover(host, "TransitionCover", root, Palette.Panel, blocking: false);
        cover.Alpha = 0;
        // Everything on the cover sits in one group that is off whenever the cover is fully clear.
        var content = UiKit.Group(host, "TransitionContent", cover.SceneObject);
        var logo = UiKit.Text(host, "TransitionLogo", content, "LaneRunner", new Vector2(0.5f, 0.4f), new Vector2(700, 100),
            72, Palette.Gold, bold: true);
        logo.Outline = 4;
        logo.OutlineColor = Palette.Ink;
        var loading = UiKit.Group(host, "LoadingGroup", content);
        var bar = UiKit.Slider(host, "LoadingBar", loading, new Vector2(0.5f, 0.6f), new Vector2(520, 22), Palette.Good);
        bar.BackgroundColor = Palette.Ink;
        var runner = UiKit.Image(host, "LoadingCoin", loading, Sprites.Coin, new Vector2(0.5f, 0.6f), new Vector2(40, 40),
            offset: new Vector2(-260, -36));
        var tip = UiKit.Text(host, "LoadingTip", loading, TipsEnglish[0], new Vector2(0.5f, 0.72f), new Vector2(1000, 36), 26,
            Palette.TextSoft);
        loading.SetActive(false);
        content.SetActive(false);

        var animator = root.AddComponent<AnimationController>();
        // On real time: a run paused in its first frames still sees its cover clear.
        animator.UnscaledTime = true;
        animator.Graph = Graph(cover, content, loading, bar, runner, tip);

        changer.animator = animator;
        changer.slider = bar;
        return changer;
    }

    /// <summary>
    /// Each scene opens by fading its cover away; "Start" brings it back with the bar and holds it,
    /// "FadeIn" fades it away again. Only a cover on its way in or up takes clicks.
    /// </summary>
    private static AnimationGraph Graph(UiImage cover, SceneObject content, SceneObject loadingGroup, UiSlider bar, UiImage coin, UiText tip)
    {
        void Pose(float alpha, bool loading, float time)
        {
            cover.Alpha = alpha;
            cover.Blocking = loading;
            // What the cover holds shows only while it covers or is covering: as it clears it goes at once,
            // so no title or bar fades over the screen coming through.
            bool visible = loading && alpha > 0.01f;
            if (content.ActiveSelf != visible) content.SetActive(visible);
            if (loadingGroup.ActiveSelf != loading)
            {
                loadingGroup.SetActive(loading);
                if (loading) NextTip(tip);
            }
            if (!loading) return;
            // A coin rolls along the bar to where the load has got, hopping as it goes.
            float hop = MathF.Abs(MathF.Sin(time * MathF.Tau));
            float turn = MathF.Abs(MathF.Cos(time * MathF.Tau * 1.5f));
            coin.Offset = new Vector2(-260 + 520 * bar.Normalized, -34 - 26 * hop);
            coin.Size = new Vector2(8 + 32 * turn, 40);
        }

        var reveal = new AnimationClip(Reveal, FadeSeconds, (_, t) => Pose(1 - t / FadeSeconds, false, t));
        var idle = new AnimationClip(Idle, 1, (_, t) => Pose(0, false, t), loop: true);
        var cover_ = new AnimationClip(Cover, FadeSeconds, (_, t) => Pose(t / FadeSeconds, true, t));
        var covered = new AnimationClip(Covered, 1, (_, t) => Pose(1, true, t), loop: true);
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

    private static void NextTip(UiText tip)
    {
        var turn = tip.Host.Services.GetOrAdd<TipTurn>();
        int i = turn.next++ % TipKeys.Length;
        var loc = Localization.Instance;
        string text = loc.Alive() ? loc.GetString(TipKeys[i]) : TipKeys[i];
        tip.Text = text != TipKeys[i] ? text : TipsEnglish[i];
    }
}
