using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Powerups;

/// <summary>A HUD icon of a running power-up with a bar of the time left.</summary>
public class PowerUpUI : Component
{
    public PowerUps? powerUpProperties;
    public UiImage? icon;
    public UiSlider? slider;

    protected override void OnFirstFrame()
    {
        if (icon != null && powerUpProperties != null) icon.Sprite = powerUpProperties.icon;
        slider = GetComponentInChildren<UiSlider>();
    }

    protected override void OnFrame()
    {
        var pickup = powerUpProperties;
        if (pickup.Alive() && !pickup.IsActiveAndEnabled) pickup.Run(Time.DeltaTime);
        if (slider == null || powerUpProperties == null) return;
        float d = powerUpProperties.duration;
        // A zero duration would divide 0 by 0 on the first frame; such a pickup is over at once.
        slider.Value = d > 0 ? 1 - powerUpProperties._sinceTime / d : 0;
        if (slider.Value <= 0 || !powerUpProperties.Alive()) Host.Destroy(SceneObject, 0.5f);
    }
}
