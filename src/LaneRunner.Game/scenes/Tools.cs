using System.Numerics;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Rewards;

namespace LaneRunner.Game.Scenes;

/// <summary>The objects that serve the whole game from the side: game services sign-in, the F3 debug overlay, the F12 picture.</summary>
public static class Tools
{
    /// <summary>
    /// Above the scene cover's 800, so the figures stay readable while a scene loads.
    /// </summary>
    public const int DebugLayerOrder = 1000;
    private const float RowHeight = 24, PanelWidth = 470, Pad = 10;

    private static readonly Color DebugBack = new(0.04f, 0.03f, 0.1f, 0.72f);
    private static readonly Color DebugLabel = Palette.TextSoft;

    /// <summary>Makes each object once; a later call (the start scene entered again) finds them and adds nothing.</summary>
    public static void Build(GameHost host)
    {
        if (host.FindComponent<PlayServices>() == null)
        {
            var o = host.CreateObject("PlayServices");
            // A road to its flag, the runner's shoe, a coin.
            o.AddComponent<PlayServices>().icons = [Sprites.Road, Sprites.Shoe, Sprites.Coin];
            o.KeepAcrossLoads();
        }
        if (host.FindComponent<DebugOverlay>() == null) BuildDebugOverlay(host);
        if (host.FindComponent<ScreenshotKey>() == null)
        {
            var o = host.CreateObject("ScreenshotKey");
            o.AddComponent<ScreenshotKey>();
            o.KeepAcrossLoads();
        }
    }

    private static void BuildDebugOverlay(GameHost host)
    {
        var root = host.CreateObject("DebugOverlay");
        var overlay = root.AddComponent<DebugOverlay>();

        var panelObject = UiKit.Layer(host, "DebugPanel", DebugLayerOrder, root);
        // Five fixed rows, the title and four figures, come before the log lines. Ten log lines,
        // for example, would give 15 rows and a height of 15 * 24 + 2 * 10 = 380. A new figure
        // needs this 5 and the 5 in the log loop raised together.
        int rows = 5 + DebugOverlay.LogLineCount;
        // Not blocking: the overlay sits over the game and must not swallow its clicks.
        var back = UiKit.Panel(host, "DebugBackground", panelObject, new Vector2(1, 0),
            new Vector2(PanelWidth, rows * RowHeight + 2 * Pad), DebugBack, roundness: 0.05f, blocking: false, offset: new Vector2(-Pad, Pad));
        // Anchor and pivot are both the top right corner, so the offset of (-Pad, Pad) is exactly
        // the margin to the screen's edges.
        back.Pivot = new Vector2(1, 0);
        var box = back.SceneObject;

        Row(host, box, "DebugTitle", 0, "Debug (F3)", bold: true);
        overlay.frameTimeText = Stat(host, box, "DebugFrameTime", 1, "Frame time");
        overlay.fpsText = Stat(host, box, "DebugFps", 2, "Frames per second");
        overlay.sceneText = Stat(host, box, "DebugScene", 3, "Scene");
        overlay.objectsText = Stat(host, box, "DebugObjects", 4, "Objects");
        var lines = new UiText[DebugOverlay.LogLineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = Row(host, box, "DebugLog" + i, 5 + i, "");
            lines[i].FontSize = 15;
            lines[i].Color = DebugLabel;
        }
        overlay.logLines = lines;

        // The widget draws itself with the immediate-mode GUI, top left, while the panel is shown.
        var counter = host.CreateObject("DebugScoreCounter", panelObject).AddComponent<ScoreCounter>();

        overlay.panel = panelObject;
        overlay.scoreCounter = counter;
        // Only the panel is switched off. The overlay component sits on the root above it, so it
        // stays active and can show the panel again.
        panelObject.SetActive(false);
        // The panel, its rows and the score counter are all below the root, so keeping the root
        // keeps the references set above valid.
        root.KeepAcrossLoads();
    }

    private static UiText Row(GameHost host, SceneObject box, string name, int row, string text, bool bold = false, TextAlign align = TextAlign.Left)
    {
        var t = UiKit.Text(host, name, box, text, Vector2.Zero, new Vector2(PanelWidth - 2 * Pad, RowHeight - 2), 18,
            Palette.Text, align, bold, offset: new Vector2(Pad, Pad + row * RowHeight));
        // With anchor and pivot both at the top left, the offset alone places the row: row 2
        // starts 10 + 2 * 24 = 58 below the panel's top.
        t.Pivot = Vector2.Zero;
        return t;
    }

    private static UiText Stat(GameHost host, SceneObject box, string name, int row, string label)
    {
        // Label and value fill the same full-width row, one aligned left and the other right, so a
        // very long value would run into its label. Only the value is returned, as the label never
        // changes.
        Row(host, box, name + "Label", row, label).Color = DebugLabel;
        return Row(host, box, name, row, "", align: TextAlign.Right);
    }
}
