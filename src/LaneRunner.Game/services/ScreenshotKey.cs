using System.Globalization;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Services;

/// <summary>F12 takes a picture of the main camera's view with a see-through background.</summary>
public class ScreenshotKey : Component
{
    public const string NamePrefix = "captura-";

    protected override void OnFrame()
    {
        if (Input.KeyDown(Key.F12)) TakeScreenshot();
    }

    /// <summary>The picture is written in the next frame's set-up; the object it needs goes away after.</summary>
    public ScreenShotWithAlpha TakeScreenshot()
    {
        var o = Host.CreateObject("ScreenShot");
        // Kept across loads so that a scene change in between does not drop the picture.
        o.KeepAcrossLoads();
        var shot = o.AddComponent<ScreenShotWithAlpha>();
        shot.nombre = NameFor(Host.LocalNow);
        shot.transparentBackground = true;
        shot.removeWhenDone = true;
        return shot;
    }

    public static string NameFor(DateTime when) => NamePrefix + when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
}
