/*
 * Keeps the shared instance, animator, slider and load handle of a scene transition, but no method
 * here reads or changes them: the fades return at once and both routines finish without yielding a
 * wait. The menu's back button calls FadeToNextScene with index 0.
 */
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>Scene transitions: the fades and the loading screen with its progress bar.</summary>
public class LevelChanger : Component
{
    public static LevelChanger? instance;
    public AnimationController? animator;
    public float transitionTime = 1;
    public int levelToLoad;
    public UiSlider? slider;
    public SceneLoad? async;

    protected override void OnCreated() { }

    public void FadeToNextScene(int sceneIndex) { }

    public IEnumerator<Wait> LoadingScreen(int lvl) { yield break; }

    public void FadeIn() { }

    public void FadeToLevel(int levelIndex) { }

    public void FadeToNextLevel() { }

    public void OnFadeComplete() { }

    public IEnumerator<Wait> LoadScene(int sceneIndex) { yield break; }
}
