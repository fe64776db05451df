/*
 * Builds the page of assists, display options and pad buttons in code, and makes the button that
 * opens it. Build first creates a layer carrying a ComfortScreen, then fills the box under it and
 * hands the screen each value text, button and glyph it creates, while the controls call back into
 * that screen's methods. The left column comes from Stepper and Toggle, which both place their
 * name through RowLabel and their control through ControlAt; the right column is laid out in a
 * loop in Build. Fixed texts go through Label, which pairs them with a text key in the screen's
 * list. No state is kept here: all of it lives on the screen that Build returns.
 */
using System.Numerics;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>
/// The settings' page of assists and display, built once beside the settings screen and opened from its
/// button: it lies over the settings, which stay open beneath it, and its back button returns to them.
/// </summary>
public static class ComfortPanel
{
    public const int Order = SettingsPanel.Order + 10;
    // The settings' own box, so that this page covers the one beneath it whole.
    private const float PanelWidth = SettingsPanel.PanelWidth, PanelHeight = SettingsPanel.PanelHeight;
    /// <summary>
    /// Row n is centred at RowTop + n * RowStep from the box's top, so rows 0 to 5 sit at 118, 174,
    /// 230, 286, 342 and 398, with 10 free between rows 46 high.
    /// </summary>
    private const float RowTop = 118, RowStep = 56, RowHeight = 46, ArrowSize = 46;
    /// <summary>
    /// The left column spans 30 to 530 and the right one 560 to 910. Each control is flush with its
    /// column's right edge, and the name takes what is left, less a gap of 12.
    /// </summary>
    private const float LeftX = 30, LeftWidth = 500, LeftControl = 210;
    private const float RightX = 560, RightWidth = 350, RightControl = 150;

    public static ComfortScreen Build(GameHost host, PlayerSettings settings)
    {
        var layer = UiKit.Layer(host, "ComfortUi", Order);
        UiKit.FitsCard(layer, new Vector2(PanelWidth, PanelHeight), SettingsPanel.PanelOffset, scrolls: true);
        var screen = layer.AddComponent<ComfortScreen>();
        screen.settings = settings;
        screen.glyphArt = Sprites.PadGlyph;

        var panel = UiKit.Group(host, "ComfortPanel", layer);
        screen.panel = panel;
        UiKit.Cover(host, "ComfortDim", panel, Palette.Dim);
        var box = UiKit.Panel(host, "ComfortBox", panel, new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight), Palette.Panel, 0.06f,
            offset: SettingsPanel.PanelOffset).SceneObject;
        var rows = box.AddComponent<UiRows>();
        Label(screen, UiKit.Text(host, "ComfortTitle", box, "Assists and display", new Vector2(0.5f, 0), new Vector2(800, 64), 44,
            Palette.Text, bold: true, offset: new Vector2(0, 46)), "settingsAssists");

        screen.speedValue = Stepper(host, screen, rows, box, "Game speed", "settingsGameSpeed", "SettingsGameSpeed", 0, screen.SlowerGame, screen.FasterGame);
        screen.relaxedValue = Toggle(host, screen, rows, box, "Relaxed runs", "settingsRelaxed", "SettingsRelaxedButton", 1, screen.ToggleRelaxed);
        screen.promptsValue = Toggle(host, screen, rows, box, "Move prompts", "settingsPrompts", "SettingsPromptsButton", 2, screen.TogglePrompts);
        screen.captionsValue = Toggle(host, screen, rows, box, "Captions of warning sounds", "settingsCaptions", "SettingsCaptionsButton", 3,
            screen.ToggleCaptions);
        screen.scaleValue = Stepper(host, screen, rows, box, "Interface size", "settingsUiScale", "SettingsUiScale", 4, screen.SmallerUi, screen.LargerUi);
        screen.frameCapValue = Stepper(host, screen, rows, box, "Frame cap", "settingsFrameCap", "SettingsFrameCap", 5,
            screen.LowerFrameCap, screen.HigherFrameCap);

        // Right column: the pad's buttons, beside the keys of the settings page.
        Label(screen, UiKit.Text(host, "ComfortPadTitle", box, "Pad buttons", new Vector2(0, 0), new Vector2(RightWidth, 44), 30,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(RightX + RightWidth / 2, RowTop)), "settingsPadButtons");
        (BindableAction Move, string Name, string Label, string Key)[] moves =
        [
            (BindableAction.Jump, "SettingsPadJump", "Jump", "settingsJump"),
            (BindableAction.Slide, "SettingsPadSlide", "Slide", "settingsSlide"),
            (BindableAction.Pause, "SettingsPadPause", "Pause", "settingsPause"),
        ];
        // These four arrays run in parallel: index i is the same move in each, so they must keep
        // one length and one order.
        screen.padMoves = new BindableAction[moves.Length];
        screen.padValues = new UiText?[moves.Length];
        screen.padGlyphs = new UiImage?[moves.Length];
        screen.padButtons = new UiButton?[moves.Length];
        for (int i = 0; i < moves.Length; i++)
        {
            // Copied inside the loop because the click handler runs later: a lambda that read
            // moves[i] would see i after the loop, at 3, past the end of the array.
            var move = moves[i].Move;
            // The column's title takes row 0, so the moves start at row 1: 174, 230 and 286.
            float y = RowTop + (i + 1) * RowStep;
            Label(screen, UiKit.Text(host, moves[i].Name + "Text", box, moves[i].Label, new Vector2(0, 0), new Vector2(RightWidth - RightControl - 12, RowHeight),
                24, Palette.Text, TextAlign.Left, offset: new Vector2(RightX + (RightWidth - RightControl - 12) / 2, y)), moves[i].Key);
            var button = UiKit.Button(host, moves[i].Name, box, "", new Vector2(0, 0), new Vector2(RightControl, RowHeight),
                () => screen.RebindPad(move), Palette.PanelLight, 26, new Vector2(RightX + RightWidth - RightControl / 2, y));
            rows.Add(button);
            screen.padMoves[i] = move;
            screen.padButtons[i] = button;
            screen.padValues[i] = UiKit.Caption(button);
            var glyph = UiKit.Image(host, moves[i].Name + "Glyph", button.SceneObject, null, new Vector2(0.5f, 0.5f), new Vector2(38, 38));
            // The glyph shares the button's centre with the caption, so it starts hidden.
            glyph.SceneObject.SetActive(false);
            screen.padGlyphs[i] = glyph;
        }
        // Row 4, at 342, is the first one free after the title and three moves. A fourth move
        // would land on the same spot, so this factor and the hint's below depend on the number of
        // moves.
        screen.resetPadButton = UiKit.Button(host, "SettingsResetPad", box, "Reset pad", new Vector2(0, 0), new Vector2(RightWidth, RowHeight),
            screen.ResetPad, Palette.Cool, 26, new Vector2(RightX + RightWidth / 2, RowTop + 4 * RowStep));
        rows.Add(screen.resetPadButton);
        Label(screen, UiKit.Caption(screen.resetPadButton)!, "settingsResetPad");

        // Row 6, just under the six rows of the left column, at 118 + 336 + 4 = 458. It starts
        // empty and has no text key, unlike the fixed labels.
        screen.hint = UiKit.Text(host, "ComfortHint", box, "", new Vector2(0.5f, 0), new Vector2(PanelWidth - 60, 56), 22,
            Palette.Gold, offset: new Vector2(0, RowTop + 6 * RowStep + 4));

        var back = UiKit.Button(host, "SettingsAssistsCloseButton", box, "Back", new Vector2(0.5f, 1), new Vector2(300, 56),
            screen.Close, Palette.Accent, 32, new Vector2(0, -38));
        back.SceneObject.AddComponent<UiBack>();
        rows.Add(back);
        Label(screen, UiKit.Caption(back)!, "settingsBack");

        // Only the panel is switched off; the screen component sits on the layer above it and so
        // stays on an active object while the page is hidden.
        panel.SetActive(false);
        return screen;
    }

    /// <summary>The settings page's button that opens this one.</summary>
    public static UiButton OpenButton(GameHost host, SceneObject box, Vector2 offset, Vector2 size)
    {
        // The screen is looked up at each click rather than when the button is made, so the button
        // can be built before the page; with no screen found, the click does nothing.
        var b = UiKit.Button(host, "SettingsAssistsButton", box, "Assists and display", new Vector2(0, 1), size,
            () => host.FindComponent<ComfortScreen>()?.Open(), Palette.Cool, 24, offset);
        return b;
    }

    private static void Label(ComfortScreen screen, UiText label, string key) => screen.labels.Add((label, key));

    /// <summary>
    /// The centre of a row's control: x is 30 + 500 - 105 = 425, so the control covers 320 to 530.
    /// </summary>
    private static Vector2 ControlAt(int row) => new(LeftX + LeftWidth - LeftControl / 2, RowTop + row * RowStep);

    private static void RowLabel(GameHost host, ComfortScreen screen, SceneObject box, string name, string text, string key, int row)
    {
        // 500 - 210 - 12 = 278 wide. Texts are placed by their centre, so half the width is added
        // to put the left edge at LeftX.
        float w = LeftWidth - LeftControl - 12;
        Label(screen, UiKit.Text(host, name, box, text, new Vector2(0, 0), new Vector2(w, RowHeight), 24, Palette.Text, TextAlign.Left,
            offset: new Vector2(LeftX + w / 2, RowTop + row * RowStep)), key);
    }

    private static UiText Stepper(GameHost host, ComfortScreen screen, UiRows rows, SceneObject box, string text, string key, string name,
        int row, Action down, Action up)
    {
        RowLabel(host, screen, box, name + "Text", text, key, row);
        var at = ControlAt(row);
        // From the control's centre to each arrow's: (210 - 46) / 2 = 82. The arrows then cover
        // 320 to 366 and 484 to 530, and the middle button, 110 wide, covers 370 to 480, leaving 4
        // on either side.
        float side = (LeftControl - ArrowSize) / 2;
        var choice = UiKit.Button(host, name + "Choice", box, "", new Vector2(0, 0), new Vector2(LeftControl - 2 * ArrowSize - 8, RowHeight),
            up, Palette.Panel, 22, at);
        // A negative step lowers the value and any other raises it; a plain press of the middle
        // button also raises it.
        choice.Adjust = step => (step < 0 ? down : up)();
        rows.Add(choice);
        // The arrows are kept out of the focus and out of the rows, so a stepper counts as one
        // stop; Adjust on the middle button gives the same two actions without them.
        UiKit.Button(host, name + "Down", box, "\u25c0", new Vector2(0, 0), new Vector2(ArrowSize, ArrowSize), down, Palette.PanelLight, 22,
            at - new Vector2(side, 0)).Focusable = false;
        UiKit.Button(host, name + "Up", box, "\u25b6", new Vector2(0, 0), new Vector2(ArrowSize, ArrowSize), up, Palette.PanelLight, 22,
            at + new Vector2(side, 0)).Focusable = false;
        return UiKit.Text(host, name + "Value", choice.SceneObject, "", new Vector2(0.5f, 0.5f), new Vector2(LeftControl - 2 * ArrowSize - 8, 40), 24,
            Palette.Text, bold: true);
    }

    private static UiText Toggle(GameHost host, ComfortScreen screen, UiRows rows, SceneObject box, string text, string key, string name,
        int row, Action toggle)
    {
        RowLabel(host, screen, box, name + "Text", text, key, row);
        var button = UiKit.Button(host, name, box, "", new Vector2(0, 0), new Vector2(LeftControl, RowHeight), toggle, Palette.PanelLight, 24,
            ControlAt(row));
        // With two states, a step in either direction means the same, so its sign is ignored.
        button.Adjust = _ => toggle();
        rows.Add(button);
        // The button's own caption shows the value, whereas a stepper adds a separate bold text on
        // its middle button.
        return UiKit.Caption(button)!;
    }
}
