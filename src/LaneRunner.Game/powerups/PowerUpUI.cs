using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Powerups;

/// <summary>A HUD icon of a running power-up with a bar of the time left.</summary>
public class PowerUpUI : Component
{
    public PowerUps? powerUpProperties;
    public UiImage? icon;
    public UiSlider? slider;

    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }
}
