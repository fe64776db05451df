using System.Numerics;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>
/// The settings screen, built once with the objects that live for the whole game, so that the
/// start screen, the menu and the pause panel all open the same one.
/// </summary>
public static class SettingsPanel
{
    public const int Order = 800;
    // Fits the smallest window (800 × 600 lays out 960 wide) and leaves the bottom banner free;
    // rows are packed so that nine fit in the left column above the back button.
    public const float PanelWidth = 940, PanelHeight = 650;
    /// <summary>The box sits this far above the centre, clear of the bottom banner.</summary>
    public static readonly Vector2 PanelOffset = new(0, -20);
    private const float RowTop = 108, RowStep = 52, RowHeight = 46, ArrowSize = 46;

    /// <summary>A column of rows: a label on the left, its control on the right.</summary>
    private readonly record struct Column(float Left, float Width, float Control)
    {
        /// <summary>
        /// What remains after the control and a gap of 12: 470 - 224 - 12 = 234 in the left column.
        /// </summary>
        public float Label => Width - Control - 12;
        public Vector2 ControlAt(int row) => new(Left + Width - Control / 2, RowTop + row * RowStep);
    }

    // The left column's Spanish labels are the longest.
    private static readonly Column LeftColumn = new(30, 470, 224);
    /// <summary>
    /// Ends at 910, which leaves the same 30 at the right edge as the left column has at its own
    /// side.
    /// </summary>
    private static readonly Column RightColumn = new(530, 380, 190);

    public static SettingsScreen Build(GameHost host, PlayerSettings settings)
    {
        var layer = UiKit.Layer(host, "SettingsUi", Order);
        UiKit.FitsCard(layer, new Vector2(PanelWidth, PanelHeight), PanelOffset, scrolls: true);
        var screen = layer.AddComponent<SettingsScreen>();
        screen.settings = settings;

        var panel = UiKit.Group(host, "SettingsPanel", layer);
        screen.panel = panel;
        UiKit.Cover(host, "SettingsDim", panel, Palette.Dim);
        var box = UiKit.Panel(host, "SettingsBox", panel, new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight), Palette.Panel, 0.06f,
            offset: PanelOffset).SceneObject;
        // Every row made below joins this list in the order it is made, so up and down go one row at a time.
        screen.rows = box.AddComponent<UiRows>();
        Label(screen, UiKit.Text(host, "SettingsTitle", box, "Settings", new Vector2(0.5f, 0), new Vector2(600, 64), 48,
            Palette.Text, bold: true, offset: new Vector2(0, 46)), "settings");

        // Left column: sound, window, language, comfort, graphics.
        var left = LeftColumn;
        (screen.musicValue, screen.musicBar) = Volume(host, screen, box, "Music", "settingsMusic", "SettingsMusic", left, 0, screen.MusicDown, screen.MusicUp);
        (screen.effectsValue, screen.effectsBar) = Volume(host, screen, box, "Effects", "settingsEffects", "SettingsEffects", left, 1, screen.EffectsDown, screen.EffectsUp);
        screen.fullscreenValue = Toggle(host, screen, box, "Display", "settingsDisplay", "SettingsFullscreenButton", left, 2, screen.ToggleFullscreen);
        screen.vsyncValue = Toggle(host, screen, box, "Vertical sync", "settingsVsync", "SettingsVSyncButton", left, 3, screen.ToggleVSync);
        screen.sizeValue = Stepper(host, screen, box, "Window size", "settingsSize", "SettingsSize", left, 4, screen.SmallerWindow, screen.LargerWindow);
        screen.languageValue = Stepper(host, screen, box, "Language", "settingsLanguage", "SettingsLanguage", left, 5, screen.PreviousLanguage, screen.NextLanguage);
        screen.shakeValue = Toggle(host, screen, box, "Screen shake and flashes", "settingsShake", "SettingsShakeButton", left, 6, screen.ToggleScreenShake);
        screen.shadowsValue = Toggle(host, screen, box, "Shadows", "settingsShadows", "SettingsShadowsButton", left, 7, screen.ToggleShadows);
        screen.smoothEdgesValue = Toggle(host, screen, box, "Smooth edges", "settingsSmoothEdges", "SettingsSmoothEdgesButton", left, 8,
            screen.ToggleSmoothEdges);
        // Why both start off on a machine that draws without a graphics card; hidden elsewhere.
        screen.effectsNote = UiKit.Text(host, "SettingsEffectsNote", box, "Off at first: this computer draws without a graphics card",
            new Vector2(0, 0), new Vector2(left.Width, 28), 19, Palette.Gold, TextAlign.Left,
            offset: new Vector2(left.Left + left.Width / 2, RowTop + 8 * RowStep + 38));
        Label(screen, screen.effectsNote, "settingsEffectsNote");

        // Right column: the keys.
        var right = RightColumn;
        Label(screen, UiKit.Text(host, "SettingsControlsTitle", box, "Controls", new Vector2(0, 0), new Vector2(right.Width, 44), 30,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(right.Left + right.Width / 2, RowTop)), "settingsControls");
        (string Name, string Label, string Key)[] moves =
        [
            ("SettingsBindLaneLeft", "Lane left", "settingsLeft"),
            ("SettingsBindLaneRight", "Lane right", "settingsRight"),
            ("SettingsBindJump", "Jump", "settingsJump"),
            ("SettingsBindSlide", "Slide", "settingsSlide"),
            ("SettingsBindPause", "Pause", "settingsPause"),
        ];
        screen.bindingValues = new UiText?[moves.Length];
        screen.bindingButtons = new UiButton?[moves.Length];
        for (int i = 0; i < moves.Length; i++)
        {
            var action = (BindableAction)i;
            RowLabel(host, screen, box, moves[i].Name + "Text", moves[i].Label, moves[i].Key, right, i + 1);
            var button = UiKit.Button(host, moves[i].Name, box, "", new Vector2(0, 0), new Vector2(right.Control, RowHeight),
                () => screen.Rebind(action), Palette.PanelLight, 26, right.ControlAt(i + 1));
            screen.rows.Add(button);
            screen.bindingButtons[i] = button;
            screen.bindingValues[i] = UiKit.Caption(button);
        }
        screen.resetKeysButton = UiKit.Button(host, "SettingsResetKeys", box, "Reset keys", new Vector2(0, 0), new Vector2(right.Width, RowHeight),
            screen.ResetKeys, Palette.Cool, 26, new Vector2(right.Left + right.Width / 2, RowTop + 6 * RowStep));
        screen.rows.Add(screen.resetKeysButton);
        Label(screen, UiKit.Caption(screen.resetKeysButton)!, "settingsReset");
        screen.hint = UiKit.Text(host, "SettingsHint", box, "", new Vector2(0, 0), new Vector2(right.Width, 32), 22,
            Palette.Gold, offset: new Vector2(right.Left + right.Width / 2, RowTop + 6 * RowStep + 40));
        screen.ghostValue = Toggle(host, screen, box, "Best run's ghost", "settingsGhost", "SettingsGhostButton", right, 8, screen.ToggleGhost);

        // The page of assists and display, beside the way back.
        var assists = ComfortPanel.OpenButton(host, box, new Vector2(30 + 135, -38), new Vector2(270, 56));
        screen.rows.Add(assists);
        Label(screen, UiKit.Caption(assists)!, "settingsAssists");

        var back = UiKit.Button(host, "SettingsCloseButton", box, "Back", new Vector2(0.5f, 1), new Vector2(300, 56),
            screen.Close, Palette.Accent, 32, new Vector2(0, -38));
        back.SceneObject.AddComponent<UiBack>();
        screen.rows.Add(back);
        Label(screen, UiKit.Caption(back)!, "settingsBack");

        panel.SetActive(false);
        return screen;
    }

    /// <summary>The press that opens the one settings screen, for a button of any scene.</summary>
    public static Action Opener(GameHost host) => () => host.FindComponent<SettingsScreen>()?.Open();

    /// <summary>A gear-less, text-free button: the opener sits in a corner next to the sound or pause button.</summary>
    public static UiButton OpenButton(GameHost host, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiKit.Button(host, "SettingsButton", parent, "", anchor, size, Opener(host), Palette.PanelLight, offset: offset, icon: Sprites.Settings);

    /// <summary>
    /// Pairs a text with its key in the screen's list. A fixed text created without this call is
    /// missing from that list.
    /// </summary>
    private static void Label(SettingsScreen screen, UiText label, string key) => screen.labels.Add((label, key));

    /// <summary>
    /// Positions are centres, so half the label's width is added to the column's left edge: 30 +
    /// 234 / 2 = 147 on the left side.
    /// </summary>
    private static void RowLabel(GameHost host, SettingsScreen screen, SceneObject box, string name, string text, string key, Column column, int row) =>
        Label(screen, UiKit.Text(host, name, box, text, new Vector2(0, 0), new Vector2(column.Label, RowHeight), 24, Palette.Text, TextAlign.Left,
            offset: new Vector2(column.Left + column.Label / 2, RowTop + row * RowStep)), key);

    private static (UiText, UiSlider) Volume(GameHost host, SettingsScreen screen, SceneObject box, string text, string key, string name,
        Column column, int row, Action down, Action up)
    {
        var value = Stepper(host, screen, box, text, key, name, column, row, down, up);
        var bar = UiKit.Slider(host, name + "Bar", value.SceneObject.Parent!, new Vector2(0.5f, 0.5f), new Vector2(column.Control - 2 * ArrowSize - 24, 8),
            Palette.Good, new Vector2(0, 20));
        return (value, bar);
    }

    private static UiText Stepper(GameHost host, SettingsScreen screen, SceneObject box, string text, string key, string name,
        Column column, int row, Action down, Action up)
    {
        RowLabel(host, screen, box, name + "Text", text, key, column, row);
        var at = column.ControlAt(row);
        float side = (column.Control - ArrowSize) / 2;
        // The value between the arrows is what keys and pads focus: left and right step it, confirm steps it on.
        var choice = UiKit.Button(host, name + "Choice", box, "", new Vector2(0, 0), new Vector2(column.Control - 2 * ArrowSize - 8, RowHeight),
            up, Palette.Panel, 22, at);
        choice.Adjust = step => (step < 0 ? down : up)();
        screen.rows!.Add(choice);
        // The arrows are for the pointer; the focus stays on the row's value.
        UiKit.Button(host, name + "Down", box, "\u25c0", new Vector2(0, 0), new Vector2(ArrowSize, ArrowSize), down, Palette.PanelLight, 22,
            at - new Vector2(side, 0)).Focusable = false;
        UiKit.Button(host, name + "Up", box, "\u25b6", new Vector2(0, 0), new Vector2(ArrowSize, ArrowSize), up, Palette.PanelLight, 22,
            at + new Vector2(side, 0)).Focusable = false;
        // On the value's face, so that the pointer, the focus ring and the value are one thing.
        return UiKit.Text(host, name + "Value", choice.SceneObject, "", new Vector2(0.5f, 0.5f), new Vector2(column.Control - 2 * ArrowSize - 8, 40), 24,
            Palette.Text, bold: true, offset: new Vector2(0, -4));
    }

    private static UiText Toggle(GameHost host, SettingsScreen screen, SceneObject box, string text, string key, string name,
        Column column, int row, Action toggle)
    {
        RowLabel(host, screen, box, name + "Text", text, key, column, row);
        var button = UiKit.Button(host, name, box, "", new Vector2(0, 0), new Vector2(column.Control, RowHeight), toggle, Palette.PanelLight, 24,
            column.ControlAt(row));
        button.Adjust = _ => toggle();
        screen.rows!.Add(button);
        return UiKit.Caption(button)!;
    }
}
