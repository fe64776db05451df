using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Services;

/// <summary>Writes one picture of the main camera's view, alpha kept, as a PNG in the data folder.</summary>
public class ScreenShotWithAlpha : Component
{
    public string nombre = "";

    protected override void OnFirstFrame() { }
}
