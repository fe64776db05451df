/*
 * Assembles the start screen: the shared objects and scene changer first, then a small 3D stretch
 * of track, then the UI layer drawn over it. Build is the single entry point and calls Backdrop
 * for the 3D part. The UI and its StartScript depend on each other, so the script is added first,
 * the buttons are created with its methods as click handlers, and the finished buttons are handed
 * back to it at the end. After that the components run the screen on their own.
 */
using System.Numerics;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the start screen.</summary>
public static class StartScene
{
    public static void Build(GameHost host)
    {
        // The singletons first: the start screen reads the sound setting in its first frame.
        Persistent.Build(host);
        host.CreateObject("TimeMaster").AddComponent<TimeMaster>();
        // The cover's controller starts in its Reveal state, so the screen opens under a cover
        // that clears in 0.3 seconds. Its layer order of 800 keeps it above the UI layer's 100.
        Transition.Build(host);

        Backdrop(host);

        var ui = UiKit.Layer(host, "StartUi", 100);
        // Added before any button, because the Play and sound buttons take its methods as their
        // click handlers.
        var script = ui.AddComponent<StartScript>();
        // Offsets run from the anchor with y growing downward: anchor y 0 is the top edge, and an
        // offset of 122 moves the title down from it.
        var title = UiKit.Text(host, "Title", ui, "LaneRunner", new Vector2(0.5f, 0), new Vector2(900, 130), 104,
            Palette.Gold, bold: true, offset: new Vector2(0, 122));
        title.Outline = 5;
        title.OutlineColor = Palette.Ink;
        var tagline = LocalizedLabel.Of(UiKit.Text(host, "Tagline", ui, "run - dodge - collect", new Vector2(0.5f, 0), new Vector2(700, 40), 28,
            Palette.Text, shadow: true, offset: new Vector2(0, 209)), "tagline");
        // The desktop's keys, on the screen every player sees first: on a strip of their own, not over the road's lines.
        var strip = UiKit.Panel(host, "KeysStrip", ui, new Vector2(0.5f, 1), new Vector2(1000, 44), new Color(0.11f, 0.1f, 0.23f, 0.78f),
            roundness: 0.8f, blocking: false, offset: new Vector2(0, -86));
        var fit = ui.AddComponent<FitToWidth>();
        fit.Add(strip, 20);
        fit.Add(LocalizedLabel.Of(UiKit.Text(host, "KeysHint", strip.SceneObject, "Enter: play   \u00b7   \u2190 \u2192: change lane   \u00b7   \u2191: jump   \u00b7   \u2193: slide   \u00b7   Esc: pause",
            new Vector2(0.5f, 0.5f), new Vector2(960, 32), 21, Palette.Text), "keysStart"), 40);

        // Spans 110 to 206 units above the bottom edge, just clear of the keys strip, which spans
        // 64 to 108.
        var play = UiKit.Button(host, "PlayButton", ui, "Play", new Vector2(0.5f, 1), new Vector2(340, 96),
            script.ButtonStart, Palette.Accent, fontSize: 44, offset: new Vector2(0, -158));
        play.PreferredFocus = true;
        var sound = UiKit.Button(host, "SoundButton", ui, "", new Vector2(1, 0), new Vector2(96, 96),
            script.ActivarDesactivarSound, Palette.PanelLight, offset: new Vector2(-76, 76), icon: Sprites.SoundOn);

        // Centred 108 units left of the sound button; both are 96 wide, which leaves a gap of 12.
        SettingsPanel.OpenButton(host, ui, new Vector2(1, 0), new Vector2(-184, 76), new Vector2(96, 96));
        var quit = ui.AddComponent<QuitGame>();
        var exit = UiKit.Button(host, "ExitGameButton", ui, "Quit", new Vector2(0, 0), new Vector2(170, 64),
            quit.Quit, Palette.PanelLight, fontSize: 28, offset: new Vector2(109, 64));
        // The caption is never null here, since UiKit.Button creates a text child for each button.
        LocalizedLabel.Of(UiKit.Caption(exit)!, "exitGame");
        // The first screen has nothing to go back to: back goes to its Quit button, which confirm then presses.
        ui.AddComponent<UiBack>().Handler = () => host.Ui.Focus(exit);
        // Under the quit button: the bottom edge belongs to the banner.
        UiKit.Text(host, "VersionText", ui, "v" + GameVersion.Text, new Vector2(0, 0), new Vector2(170, 24), 18,
            Palette.Ink, TextAlign.Left, offset: new Vector2(109, 114));

        // These can only be filled in now that the buttons exist.
        script.botonSound = sound;
        script.soundOn = Sprites.SoundOn;
        script.soundOff = Sprites.SoundOff;
        script.botonStart = UiKit.Caption(play);

        // Clear of the quit, settings and sound buttons in the corners.
        var titleLayout = ui.AddComponent<StartTitleLayout>();
        titleLayout.title = title;
        titleLayout.tagline = tagline;
    }

    /// <summary>A stretch of track with the first runner turning on it.</summary>
    private static void Backdrop(GameHost host)
    {
        var cam = host.CreateObject("StartCamera");
        cam.LocalPosition = new Vector3(0, 2.1f, -5.2f);
        // A tilt of 0.2 radians, about 11 degrees, aims down at roughly height 1 above the stand.
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = Palette.Sky;
        // The ground ends at z 70, about 75 units from the camera, so its far edge lies inside the
        // fog.
        camera.FogStart = 30;
        camera.FogEnd = 90;

        host.CreateObject("StartSun").AddComponent<DirectionalLight>();

        var world = host.CreateObject("StartTrack");
        // Tops are stepped to keep surfaces from coinciding: grass at -0.05, road at 0.05, lines
        // at 0.07.
        WorldKit.Shape(host, world, "Grass", Shape.Box, new Vector3(40, 0.1f, 80), new Vector3(0, -0.1f, 30),
            new Material(Palette.Grass) { Pattern = TexturePattern.Grass, PatternColor = Palette.GrassDark });
        WorldKit.Shape(host, world, "Road", Shape.Box, new Vector3(4.4f, 0.1f, 80), new Vector3(0, 0, 30), new Material(Palette.Track));
        // Stepping by 2 gives only -1 and 1, so two lines at x -0.7 and 0.7 split the road into
        // three lanes.
        for (int lane = -1; lane <= 1; lane += 2)
            WorldKit.Shape(host, world, "Line", Shape.Box, new Vector3(0.08f, 0.02f, 80), new Vector3(lane * 0.7f, 0.06f, 30), new Material(Palette.TrackLine));
        for (int i = 0; i < 6; i++)
        {
            // Crates alternate left and right, beyond the road's half width of 2.2, at z 6, 13 and
            // so on to 41.
            float side = i % 2 == 0 ? -4.5f : 4.5f;
            WorldKit.Shape(host, world, "Crate", Shape.Box, Vector3.One, new Vector3(side, 0.5f, 6 + i * 7), new Material(Palette.Wood) { Pattern = TexturePattern.Stripes });
        }

        var stand = host.CreateObject("StartStand", world);
        // Height 0.05 is the road's top surface, so the stand rests on it.
        stand.LocalPosition = new Vector3(0, 0.05f, 0);
        var turn = stand.AddComponent<Spinner>();
        turn.DegreesPerSecond = 40;
        turn.Unscaled = true;
        Characters.CreateDisplay(host, 0, stand);
    }
}
