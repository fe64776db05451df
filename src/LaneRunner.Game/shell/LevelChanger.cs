using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Shell;

/// <summary>Scene transitions: the fades and the loading screen with its progress bar.</summary>
public class LevelChanger : Component
{
    public static LevelChanger? instance { get => GameStatics.Get<LevelChanger>(); set => GameStatics.Set(value); }
    public AnimationController? animator;
    public float transitionTime = 1;
    public int levelToLoad;
    public UiSlider? slider;
    public SceneLoad? async;

    public const string StartTrigger = "Start";
    public const string FadeInTrigger = "FadeIn";

    /// <summary>The load the engine reports while the scene waits for activation.</summary>
    private const float LoadedProgress = 0.9f;

    private bool loading;
    private long lastStepFrame = -1;

    /// <summary>Whether a loading screen of this changer is under way.</summary>
    public bool IsLoading => loading;

    protected override void OnCreated()
    {
        KeepFirstCopy<LevelChanger>(LaterCopy.DestroyAtFrameEnd);
    }

    public void FadeToNextScene(int sceneIndex) => StartRoutine(nameof(LoadingScreen), LoadingScreen(sceneIndex));

    public IEnumerator<Wait> LoadingScreen(int lvl)
    {
        // A second press while a scene is on its way would load it twice.
        if (loading) yield break;
        loading = true;

        animator?.SetTrigger(StartTrigger);
        async = Host.Scenes.LoadInBackground(lvl);
        async.AllowActivation = false;
        while (true)
        {
            StepLoading();
            yield return Wait.NextFrame;
            if (async.IsDone) yield break;
        }
    }

    protected override void OnFrame()
    {
        // Timed routines stand still while the time scale is 0; a loading screen must finish all the same.
        if (loading && Time.TimeScale <= 0 && async is { IsDone: false }) StepLoading();
    }

    private void StepLoading()
    {
        if (async == null || lastStepFrame == Time.FrameCount) return;
        lastStepFrame = Time.FrameCount;
        // Real time: a pause or a stopped clock must not hold the player on the loading screen.
        transitionTime -= Time.UnscaledDeltaTime;
        if (slider != null) slider.Value = async.Progress;
        if (async.Progress >= LoadedProgress && transitionTime <= 0)
        {
            if (slider != null) slider.Value = 1;
            async.AllowActivation = true;
        }
    }

    public void FadeIn() => animator?.SetTrigger(FadeInTrigger);

    public void FadeToLevel(int levelIndex)
    {
        levelToLoad = levelIndex;
        animator?.SetTrigger(StartTrigger);
    }

    public void FadeToNextLevel() => FadeToLevel(Host.Scenes.ActiveSceneIndex + 1);

    public void OnFadeComplete() => Host.Scenes.LoadNow(levelToLoad);

    public IEnumerator<Wait> LoadScene(int sceneIndex)
    {
        animator?.SetTrigger(StartTrigger);
        yield return Wait.Seconds(transitionTime);
        Host.Scenes.LoadNow(sceneIndex);
    }
}
