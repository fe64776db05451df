/*
 * Checks how LevelChanger covers the screen, loads a scene behind the loading bar and uncovers the
 * next one, and how CrossFade fades its image. Started shows scene 0 with frames of 0.1 seconds
 * and a fixed load progress per frame, so the tests can count frames exactly. LoadScene1 asks for
 * scene 1 and records the bar and the active scene frame by frame. The scenes used here have a
 * changer each, found in t.Changers by scene index, and LevelChanger.instance has to follow the
 * scene that is shown.
 */
using System.Numerics;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Shell;

public class LevelChangerTests
{
    /// <summary>Scene 0 shown; the changer registered.</summary>
    private static CoreHost Started(float transitionTime, float progressPerFrame)
    {
        // The frame counts in the tests rest on this frame time: ten steps are one second.
        var t = new CoreHost(frameTime: 0.1f);
        t.Host.Scenes.BackgroundProgressPerFrame = progressPerFrame;
        t.Host.Scenes.LoadNow(0);
        t.Step();
        Assert.Same(t.Changers[0], LevelChanger.instance);
        // Set after the step that registers the changer and before a test starts a load, so the
        // load uses the test's own time.
        t.Changers[0]!.transitionTime = transitionTime;
        return t;
    }

    /// <summary>Runs the loading screen into scene 1 and notes the bar and the scene of each frame.</summary>
    private static List<(float Bar, int Scene)> LoadScene1(CoreHost t)
    {
        // The bar belongs to scene 0's changer, which is destroyed when scene 1 opens. The tests
        // therefore read only the scene number from the last entry, not its bar.
        var lc = t.Changers[0]!;
        var bar = lc.slider!;
        var frames = new List<(float, int)>();
        lc.FadeToNextScene(1);
        // Entry 0 is taken before any step, so entry i shows the state after i frames.
        frames.Add((bar.Value, t.Host.Scenes.ActiveSceneIndex));
        // The limit ends the loop if the scene never changes, and the checks on the entry count or
        // the last scene then fail.
        for (int i = 0; i < 100 && t.Host.Scenes.ActiveSceneIndex != 1; i++)
        {
            t.Step();
            frames.Add((bar.Value, t.Host.Scenes.ActiveSceneIndex));
        }
        return frames;
    }

    // The loading screen counts real time: a stopped or slowed clock changes nothing.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_fast_load_holds_the_bar_at_point_nine_until_the_transition_time_has_run_out(float timeScale)
    {
        // 0.95 lies between two frame marks, so rounding in the summed frame times cannot move the
        // end. With the starting frame counted, 0.9 seconds have passed after 8 steps and 1.0
        // after 9.
        using var t = Started(transitionTime: 0.95f, progressPerFrame: 0.3f);
        t.Host.Clock.TimeScale = timeScale;
        var frames = LoadScene1(t);

        // 0.1 s frames, the starting one counted: the load is ready in the 3rd frame after it, the
        // time runs out in the 9th, the scene shows in the 10th.
        float[] bars = [0, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 1];
        // Ten entries while scene 0 is still shown, and one more for the frame in which scene 1
        // appears.
        Assert.Equal(bars.Length + 1, frames.Count);
        for (int i = 0; i < bars.Length; i++)
        {
            Assert.Equal(bars[i], frames[i].Bar, 4);
            Assert.Equal(0, frames[i].Scene);
        }
        Assert.Equal(1, frames[^1].Scene);
        Assert.Same(t.Changers[1], LevelChanger.instance);
        Assert.True(t.Changers[0]!.IsDestroyed);
    }

    [Fact]
    public void A_slow_load_lets_the_bar_follow_and_changes_the_scene_in_the_first_frame_after_it_is_ready()
    {
        using var t = Started(transitionTime: 1, progressPerFrame: 0.05f);
        var frames = LoadScene1(t);

        int ready = frames.FindIndex(f => f.Bar >= 0.9f);
        // 18 frames of 0.05 make 0.9, the point at which a load counts as ready. By then 1.8
        // seconds have passed, more than the transition time, so the bar goes straight to 1
        // without resting at 0.9.
        Assert.Equal(18, ready);
        Assert.Equal(1f, frames[ready].Bar);
        for (int i = 1; i < ready; i++) Assert.Equal(0.05f * i, frames[i].Bar, 4);
        // Entries 0 to ready are ready + 1, and the scene change in the following frame adds one:
        // 20 in all.
        Assert.Equal(ready + 2, frames.Count);
        Assert.Equal(1, frames[^1].Scene);
    }

    [Fact]
    public void With_no_transition_time_the_scene_changes_as_soon_as_it_is_loaded()
    {
        using var t = Started(transitionTime: 0, progressPerFrame: 0.3f);
        var frames = LoadScene1(t);
        // The bar reads 0, 0.3, 0.6 and 1, and the fifth entry is the new scene. With no time left
        // to wait for, the bar does not stop at 0.9.
        Assert.Equal(5, frames.Count);
        Assert.Equal(1f, frames[3].Bar);
        Assert.Equal(1, frames[4].Scene);
    }

    [Fact]
    public void A_second_press_while_loading_starts_no_second_load()
    {
        using var t = Started(transitionTime: 0.3f, progressPerFrame: 0.3f);
        var lc = t.Changers[0]!;
        lc.FadeToNextScene(1);
        // Asks for another scene than the first call, so a second load that slipped through would
        // show in the final scene index.
        lc.FadeToNextScene(2);
        Assert.Single(t.Host.Scenes.PendingLoads);
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 1, 50);
        // Two more seconds, enough at 0.3 per frame for a stray load of scene 2 to finish and be
        // noticed.
        t.Step(20);
        Assert.Equal(1, t.Host.Scenes.ActiveSceneIndex);
        Assert.Empty(t.Host.Scenes.PendingLoads);
    }

    [Fact]
    public void A_second_changer_in_the_scene_removes_itself_and_the_first_keeps_working()
    {
        using var t = Started(transitionTime: 0, progressPerFrame: 0.3f);
        LevelChanger extra = null!;
        // Builds another changer into the running scene while the first is registered. It must be
        // the newcomer that goes, since the first is already in use.
        t.Host.Build(() => extra = Transition.Build(t.Host));
        t.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(t.Changers[0], LevelChanger.instance);

        t.Changers[0]!.FadeToNextScene(2);
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 2, 20);
        Assert.Same(t.Changers[2], LevelChanger.instance);
    }

    [Fact]
    public void The_cover_is_clear_and_lets_clicks_through_when_idle_and_blocks_them_while_loading()
    {
        // Five seconds keep the loading screen up for the 12 frames stepped after the load starts.
        using var t = Started(transitionTime: 5, progressPerFrame: 0.3f);
        var layer = UiKit.Layer(t.Host, "Screen", 10);
        // A button in the middle of a layer below the cover. Whether ButtonAt finds it there tells
        // whether the cover lets clicks through.
        UiKit.Button(t.Host, "Behind", layer, "Go", new Vector2(0.5f, 0.5f), new Vector2(200, 80), null);
        var lc = t.Changers[0]!;
        var cover = lc.SceneObject.FindChild("TransitionCover")!.GetComponent<UiImage>()!;
        var centre = new Vector2(t.Host.Backend.ViewSize.Width / 2f, t.Host.Backend.ViewSize.Height / 2f);

        t.Step(5);
        Assert.Equal(Transition.Idle, lc.animator!.CurrentStateName);
        Assert.Equal(0, cover.Alpha);
        Assert.False(lc.slider!.SceneObject.ActiveInHierarchy);
        // Nothing of the loading screen, title and tip included, lingers over the scene.
        Assert.False(lc.SceneObject.FindDescendant("TransitionLogo")!.ActiveInHierarchy);
        Assert.False(lc.SceneObject.FindDescendant("LoadingTip")!.ActiveInHierarchy);
        Assert.Equal("Behind", t.Host.Ui.ButtonAt(centre)?.SceneObject.Name);

        lc.FadeToNextScene(1);
        t.Step(2);
        // After 0.2 seconds the cover is only partly opaque, yet it must already block, or a
        // second button could be pressed during the fade.
        Assert.InRange(cover.Alpha, 0.1f, 0.9f);
        Assert.True(lc.slider.SceneObject.ActiveInHierarchy);
        Assert.Null(t.Host.Ui.ButtonAt(centre));
        t.Step(3);
        Assert.Equal(Transition.Covered, lc.animator.CurrentStateName);
        Assert.Equal(1, cover.Alpha);
        Assert.StartsWith("Tip", lc.SceneObject.FindDescendant("LoadingTip")!.GetComponent<UiText>()!.Text);

        // The coin on the bar moves while the screen waits.
        var coin = lc.SceneObject.FindDescendant("LoadingCoin")!.GetComponent<UiImage>()!;
        var before = coin.Offset;
        // The load was ready after 3 frames and the bar now rests at 0.9, so this movement is the
        // coin's own and not the bar's progress.
        t.Step(7);
        Assert.NotEqual(before, coin.Offset);
    }

    [Fact]
    public void A_scene_opens_by_fading_its_cover_away_and_fade_in_during_it_is_not_replayed()
    {
        using var t = Started(transitionTime: 0, progressPerFrame: 0.3f);
        t.Changers[0]!.FadeToNextScene(1);
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 1, 20);
        var lc = t.Changers[1]!;
        var cover = lc.SceneObject.FindChild("TransitionCover")!.GetComponent<UiImage>()!;
        t.Step();
        // Called while the reveal is already running, one frame into the new scene.
        lc.FadeIn();
        t.Step();
        Assert.Equal(Transition.Reveal, lc.animator!.CurrentStateName);
        Assert.False(cover.Blocking);

        var seen = new List<float>();
        for (int i = 0; i < 10; i++) { t.Step(); seen.Add(cover.Alpha); }
        Assert.Equal(0, seen[^1]);
        // The cover may only get clearer from frame to frame. A rise would be seen as a flash of
        // the cover over the opened scene.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1]);
        Assert.Equal(Transition.Idle, lc.animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the run paused in its first frames
    public void What_the_cover_holds_is_gone_while_it_clears_and_it_clears_even_with_the_game_stopped(float timeScale)
    {
        using var t = Started(transitionTime: 0, progressPerFrame: 0.3f);
        t.Changers[0]!.FadeToNextScene(1);
        var content = t.Changers[0]!.SceneObject.FindDescendant("TransitionContent")!;
        // Waits until scene 0's changer really shows its content. The content checked below is
        // that of scene 1's own changer, which must stay hidden from its first frame.
        t.StepUntil(() => content.ActiveSelf, 20);
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 1, 20);
        var lc = t.Changers[1]!;
        var cover = lc.SceneObject.FindChild("TransitionCover")!.GetComponent<UiImage>()!;
        // Set only after the scene has changed, so just the clearing runs under this time scale.
        // With 0 it can finish within the ten frames only if it counts real time.
        t.Host.Clock.TimeScale = timeScale;
        for (int i = 0; i < 10; i++)
        {
            t.Step();
            Assert.False(lc.SceneObject.FindDescendant("TransitionContent")!.ActiveInHierarchy, $"the logo shows through at alpha {cover.Alpha}");
        }
        Assert.Equal(0, cover.Alpha);
        Assert.Equal(Transition.Idle, lc.animator!.CurrentStateName);
    }

    [Fact]
    public void The_cross_fade_starts_clear_and_fades_over_its_time()
    {
        using var t = new CoreHost(frameTime: 0.1f);
        t.Host.Build(() =>
        {
            var o = UiKit.Layer(t.Host, "CrossFade", 900);
            var f = o.AddComponent<CrossFade>();
            f.image = UiKit.Cover(t.Host, "Image", o, LaneRunner.Game.Scenes.Palette.Ink, blocking: false);
        });
        // Read before any step, so the fade must have registered itself while it was being built.
        var fade = CrossFade.instance!;
        t.Step();
        Assert.Equal(0, fade.image!.Alpha);
        fade.FadeIn();
        t.Step(5);
        // Five frames of 0.1 seconds give half the alpha, so a whole fade takes 1 second each way.
        Assert.Equal(0.5f, fade.image.Alpha, 3);
        t.Step(5);
        Assert.Equal(1, fade.image.Alpha, 3);
        fade.FadeOut();
        t.Step(10);
        Assert.Equal(0, fade.image.Alpha, 3);
    }
}
