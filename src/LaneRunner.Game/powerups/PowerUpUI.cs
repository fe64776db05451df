using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Powerups;

/// <summary>A HUD icon of a running power-up with its name and a bar of the time left.</summary>
public class PowerUpUI : Component
{
    /// <summary>Seconds left below which the bar takes the warning colour and blinks.</summary>
    public const float WarningSeconds = 2f;

    public PowerUps? powerUpProperties;
    public UiImage? icon;
    public UiSlider? slider;
    public UiText? label;
    public Color barColor = new(0.3f, 0.85f, 0.35f);
    public Color warningColor = new(0.95f, 0.3f, 0.25f);

    /// <summary>How long an icon stays once its bar is empty.</summary>
    public const float LingerSeconds = 0.5f;

    // Counts down from the moment the bar emptied; the icon is then hidden and kept for the next power-up.
    private float lingerLeft = -1;

    /// <summary>True once the icon has gone: hidden, and free to show the next power-up.</summary>
    public bool Spare => !SceneObject.ActiveSelf && lingerLeft == 0;

    /// <summary>Shows another power-up on this spare icon, as a new one would.</summary>
    public void Reuse(PowerUps pickup)
    {
        powerUpProperties = pickup;
        lingerLeft = -1;
        SceneObject.SetActive(true);
        Show();
    }

    /// <summary>
    /// Makes this icon a spare one before any power-up needs it (the HUD makes one for each kind as
    /// a run's scene starts): hidden, its parts found and listening for the language already, so the
    /// first power-up of a kind costs the frame nothing.
    /// </summary>
    public void MakeSpare()
    {
        slider ??= GetComponentInChildren<UiSlider>();
        Listen();
        lingerLeft = 0;
        SceneObject.SetActive(false);
    }

    private Action? onLocalize;
    private Localization? listening;

    protected override void OnFirstFrame()
    {
        Show();
        Listen();
    }

    private void Listen()
    {
        // The pause panel's settings may change the language while the icon shows.
        if (listening != null || Localization.Instance is not { } loc || !loc.Alive()) return;
        listening = loc;
        loc.onLocalize += onLocalize ??= Show;
    }

    protected override void OnDestroyed()
    {
        if (listening != null && onLocalize != null) listening.onLocalize -= onLocalize;
    }

    private void Show()
    {
        if (icon != null && powerUpProperties != null) icon.Sprite = powerUpProperties.icon;
        slider ??= GetComponentInChildren<UiSlider>();
        if (label != null && powerUpProperties?.kind is { } kind)
        {
            var (key, english) = (kind.LabelKey, kind.LabelEnglish);
            var loc = Localization.Instance;
            string text = loc.Alive() ? loc.GetString(key) : key;
            label.Text = text != key ? text : english;
        }
    }

    protected override void OnFrame()
    {
        var pickup = powerUpProperties;
        if (pickup.Alive() && !pickup.IsActiveAndEnabled) pickup.Run(Time.DeltaTime);
        if (slider == null || powerUpProperties == null) return;
        float d = powerUpProperties.duration;
        // A zero duration would divide 0 by 0 on the first frame; such a pickup is over at once.
        slider.Value = d > 0 ? 1 - powerUpProperties._sinceTime / d : 0;
        float left = d - powerUpProperties._sinceTime;
        // The last seconds blink, four times a second, so the end does not come as a surprise.
        bool warn = left < WarningSeconds && d > WarningSeconds;
        slider.FillColor = warn && ((int)(left * 8) & 1) == 0 ? warningColor : warn ? warningColor.WithAlpha(0.55f) : barColor;
        if (slider.Value > 0 && powerUpProperties.Alive()) return;
        // Hidden rather than destroyed, so the run makes no new objects for its power-ups.
        if (lingerLeft < 0) lingerLeft = LingerSeconds;
        else lingerLeft = MathF.Max(0, lingerLeft - Time.DeltaTime);
        if (lingerLeft <= 1e-6f)
        {
            lingerLeft = 0;
            SceneObject.SetActive(false);
        }
    }
}
