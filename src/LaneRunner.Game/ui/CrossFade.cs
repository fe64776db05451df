using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>A persistent full-screen image whose opacity fades in and out.</summary>
public class CrossFade : Component
{
    public static CrossFade? instance;
    public UiImage? image;
    public float CrossFadeAlphaTime = 1;

    protected override void OnCreated() { }

    protected override void OnFirstFrame() { }

    public void FadeIn() { }

    public void FadeOut() { }
}
