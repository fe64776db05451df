using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

/// <summary>An image: a sprite (or a plain rectangle without one) tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : UiElement
{
    private float fadeFrom, fadeTo, fadeTime, fadeElapsed = -1;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Corner roundness of a plain rectangle, 0 to 1.</summary>
    public float Roundness { get; set; }
    /// <summary>Whether clicks on it stop here; on for panels, off for icons and decorations.</summary>
    public bool Blocking
    {
        get => blocking;
        set
        {
            if (blocking == value) return;
            blocking = value;
            // What the pointer reaches is kept until a cover changes.
            owner?.Host.Ui.StateChanged();
        }
    }
    private bool blocking;

    public override bool BlocksPointer => Blocking;

    /// <summary>Fades <see cref="UiElement.Alpha"/> to <paramref name="target"/> over <paramref name="seconds"/> of game time.</summary>
    public void CrossFadeAlpha(float target, float seconds)
    {
        if (seconds <= 0) { Alpha = target; fadeElapsed = -1; return; }
        fadeFrom = Alpha; fadeTo = target; fadeTime = seconds; fadeElapsed = 0;
        owner?.Host.Ui.FadeStarted();
    }

    internal bool Fading => fadeElapsed >= 0;

    internal void StepFade(float dt)
    {
        if (fadeElapsed < 0) return;
        fadeElapsed += dt;
        float t = Math.Min(1, fadeElapsed / fadeTime);
        Alpha = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t >= 1) fadeElapsed = -1;
    }
}
