/*
 * Clears its image on the first frame, then leaves it to callers to raise it with FadeIn and lower
 * it with FadeOut; while no image is set, all three steps do nothing.
 */
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.State;

namespace LaneRunner.Game.UI;

/// <summary>A persistent full-screen image whose opacity fades in and out.</summary>
public class CrossFade : Component
{
    public static CrossFade? instance { get => GameStatics.Get<CrossFade>(); set => GameStatics.Set(value); }
    public UiImage? image;
    public float CrossFadeAlphaTime = 1;

    protected override void OnCreated()
    {
        KeepFirstCopy<CrossFade>(LaterCopy.DestroyAtFrameEnd);
        SceneObject.KeepAcrossLoads();
    }

    /// <summary>
    /// The zero duration drops the alpha at once instead of over CrossFadeAlphaTime.
    /// </summary>
    protected override void OnFirstFrame() => image?.CrossFadeAlpha(0, 0);

    /// <summary>
    /// What fades in is the image, not the scene behind it: alpha goes to 1.
    /// </summary>
    public void FadeIn() => image?.CrossFadeAlpha(1, CrossFadeAlphaTime);

    public void FadeOut() => image?.CrossFadeAlpha(0, CrossFadeAlphaTime);
}
