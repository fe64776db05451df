/*
 * Works the settings screen by mouse, keys and pad in the start screen, the menu and the pause
 * panel, and checks what each choice changes at once, what is stored and what the next launch
 * takes up. Hosts started in one test share its folder, so disposing one and calling Start again
 * is a restart on the same settings.json. Tests of stored values write that file before Start,
 * because the settings are applied during start-up. WindowedBackend stands in for a window with a
 * key map and records what the game sends it; without it the host runs headless.
 */
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A test that writes a file before the first Start has to create
    /// the folder itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so cleaning up does not fail such a test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns with the scene loaded and the stored settings in force. The caller disposes the
    /// host, and must do so before a second Start that is to read what the first one wrote.
    /// </summary>
    private GameTestHost Start(int scene = 0, IPlatformBackend? backend = null)
    {
        var t = new GameTestHost(dataDir: dir, startScene: scene, backend: backend);
        t.WaitForScene(scene);
        return t;
    }

    private static SettingsScreen Screen(GameTestHost t) => t.Host.FindComponent<SettingsScreen>()!;

    /// <summary>
    /// The text as the player sees it, already translated. A wrong name fails here with a null
    /// reference rather than as a mismatch.
    /// </summary>
    private static string Value(GameTestHost t, string name) => t.Host.FindObject(name)!.GetComponent<LaneRunner.Platform.UI.UiText>()!.Text;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_settings_button_of_the_start_screen_and_the_menu_opens_the_screen_and_back_closes_it(int scene)
    {
        using var t = Start(scene);
        Assert.False(Screen(t).IsOpen);
        t.Click("SettingsButton");
        Assert.True(Screen(t).IsOpen);
        t.Click("SettingsCloseButton");
        Assert.False(Screen(t).IsOpen);
        // Opened a second time, to close it by key as well as by its button.
        t.Click("SettingsButton");
        t.PressKey(Key.Escape);
        t.Step();
        Assert.False(Screen(t).IsOpen);
    }

    [Theory]
    // Presses, then the channel's volume and the stored level.
    [InlineData("SettingsMusicDown", 1, 0.5f, 5)]
    [InlineData("SettingsMusicUp", 4, 1.0f, 10)]
    [InlineData("SettingsMusicUp", 6, 1.0f, 10)] // past the top nothing more changes
    [InlineData("SettingsMusicDown", 8, 0.0f, 0)]
    public void Volume_arrows_step_the_music_in_tenths_within_the_range_and_store_the_level(string button, int presses, float volume, int stored)
    {
        using var t = Start();
        t.Click("SettingsButton");
        // The level starts at 6 of 10: one press down gives 5, four up give 10, six up stop at 10
        // and eight down stop at 0.
        for (int i = 0; i < presses; i++) t.Click(button);
        Assert.Equal(volume, AudioManager.am!.musicSource!.Volume);
        Assert.Equal(stored, t.Host.Settings.GetInt(PlayerSettings.MusicKey));
        // The same level in three forms: 5 is a volume of 0.5, a stored 5 and "50 %".
        Assert.Equal(stored * 10 + " %", Value(t, "SettingsMusicValue"));
    }

    [Fact]
    public void Choices_are_kept_in_settings_json_and_in_force_at_the_next_launch()
    {
        // The block ends the first launch before the file is read and the second launch starts.
        using (var t = Start())
        {
            t.Click("SettingsButton");
            t.Click("SettingsEffectsDown");
            // Effects start at 9, so two presses leave 7, the 0.7 expected after the restart; one
            // press takes the music from 6 to 5.
            t.Click("SettingsEffectsDown");
            t.Click("SettingsMusicDown");
            t.Click("SettingsLanguageUp");
            t.Click("SettingsLanguageUp"); // system → English → Spanish
            t.Click("SettingsShakeButton");
            t.Click("SettingsVSyncButton");
            t.Step();
            Assert.Equal("Ajustes", Value(t, "SettingsTitle"));
            // A label of the screen behind follows at once, too.
            Assert.Equal("Salir", Value(t, "ExitGameButtonLabel"));
        }
        string json = File.ReadAllText(Path.Combine(dir, "settings.json"));
        // Switches are stored as whole numbers, 0 for off.
        Assert.Contains("\"screenShakeAndFlashes\": 0", json);

        using var again = Start();
        Assert.Equal(0.5f, AudioManager.am!.musicSource!.Volume);
        // Rounded to five places, as 0.7 has no exact binary form.
        Assert.Equal(0.7f, AudioManager.am.effectsVolume, 5);
        Assert.Equal("Ajustes", Localization.Instance!.GetString("settings"));
        Assert.False(PlayerSettings.ShakeAndFlashes(again.Host));
        Assert.False(PlayerSettings.Find(again.Host)!.VSync);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_row_of_the_settings_fits_in_its_box_above_the_banner_without_overlaps(int width, int height)
    {
        // The menu is the scene used here because the box has to stay clear of its advertising
        // banner.
        using var t = Start(1);
        t.Click("SettingsButton");
        for (int i = 0; i < 3; i++)
        {
            // The new size goes in through the input state ahead of each frame, so the layout has
            // run with it before anything is measured.
            t.Input.Enqueue(h => { h.Input.ScreenWidth = width; h.Input.ScreenHeight = height; });
            t.Step();
        }
        // Layout units, not window pixels, so the same half-unit tolerance serves for each window
        // size.
        static Rect RectOf(SceneObject o) => UiSystem.ElementOf(o)!.LayoutRect;
        // Edges may touch or cross by up to half a unit, which absorbs rounding: a box ending at
        // 40 and one starting at 39.6 do not overlap, since 39.6 is not below 39.5. Both axes must
        // cross for an overlap.
        static bool Overlap(Rect a, Rect b) =>
            a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
        static bool Inside(Rect inner, Rect outer) =>
            inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
            && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

        var boxObject = t.Host.FindObject("SettingsBox")!;
        var box = RectOf(boxObject);
        // The height is fixed in layout units and the width follows the window's shape, so a
        // narrow window such as 800 by 600 has the least room sideways.
        var screen = new Rect(0, 0, t.Host.Ui.LayoutWidth, UiSystem.ReferenceHeight);
        Assert.True(Inside(box, screen), $"the box {box} leaves the screen {screen}");
        if (t.Host.FindObject("AdBannerStrip") is { } banner)
            Assert.False(Overlap(box, RectOf(banner)), $"the box {box} covers the banner {RectOf(banner)}");

        // Only the box's direct children are measured, and hidden ones are left out because they
        // take no room on screen.
        var rows = boxObject.Children.Where(c => c.ActiveSelf && UiSystem.ElementOf(c) != null).Select(c => (c.Name, r: RectOf(c))).ToList();
        // Proves that the list holds real rows; the loops below would pass on an empty one.
        Assert.Contains(rows, r => r.Name == "SettingsSmoothEdgesButton");
        foreach (var (n, r) in rows) Assert.True(Inside(r, box), $"{n} {r} leaves the box {box}");
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < rows.Count; j++)
                Assert.False(Overlap(rows[i].r, rows[j].r), $"{rows[i].Name} {rows[i].r} overlaps {rows[j].Name} {rows[j].r}");
    }

    [Fact]
    public void A_stored_level_out_of_range_is_read_as_the_nearest_end()
    {
        Directory.CreateDirectory(dir);
        // The file is written before Start because the values are brought into range as they are
        // read: 99 counts as 10, -4 as 0, and language 7 as the last choice, Spanish.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"ints": {"musicVolume": 99, "effectsVolume": -4, "language": 7}}""");
        using var t = Start();
        Assert.Equal(1f, AudioManager.am!.musicSource!.Volume);
        Assert.Equal(0f, AudioManager.am.effectsVolume);
        Assert.Equal(PlayerSettings.LanguageSpanish, PlayerSettings.Find(t.Host)!.Language);
    }

    /// <summary>
    /// Queued, because the press has to arrive with the input of the frame that Step then runs.
    /// </summary>
    private static void Pad(GameTestHost t, PadButton b)
    {
        t.Input.Enqueue(h => h.Input.PressPad(b));
        t.Step();
    }

    [Theory]
    [InlineData(0, PadButton.B)]
    [InlineData(0, PadButton.Back)]
    [InlineData(0, PadButton.Start)]
    [InlineData(1, PadButton.B)]
    [InlineData(1, PadButton.Start)]
    public void The_pads_back_buttons_and_start_close_the_settings_and_leave_the_screen_behind_as_it_was(int scene, PadButton button)
    {
        using var t = Start(scene);
        t.Click("SettingsButton");
        // A frame between opening and pressing, so that the press meets a screen that is already
        // up.
        t.Step();
        Pad(t, button);
        Assert.False(Screen(t).IsOpen);
        // Some frames more, in which a press that had also reached the screen behind would show
        // its effect.
        t.Step(5);
        Assert.Equal(scene, t.Host.Scenes.ActiveSceneIndex);
        // The one press closed the settings and did nothing behind them (the menu's back asks to quit).
        Assert.False(t.Host.FindObject("QuitPrompt") is { ActiveSelf: true });
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Start)]
    public void A_key_question_opened_by_the_pad_is_cancelled_by_any_pad_button_and_the_screen_stays(PadButton answer)
    {
        using var t = Start();
        t.Click("SettingsButton");
        t.Step();
        var ui = t.Host.Ui;
        // Down to the jump key's row, then A asks for a key.
        while (ui.Focused?.SceneObject.Name != "SettingsBindJump") Pad(t, PadButton.DpadDown);
        Pad(t, PadButton.A);
        // The A that opened the question is spent on that; the answer below has to be a press of
        // its own.
        Assert.Equal(BindableAction.Jump, PlayerSettings.Find(t.Host)!.Bindings!.Capturing);
        Assert.StartsWith("Press a key", Value(t, "SettingsHint"));
        Pad(t, answer);
        // No pad button can become the key. Even A, which confirms elsewhere, only ends the
        // question, and B and Start do not close the settings while it is open.
        Assert.Null(PlayerSettings.Find(t.Host)!.Bindings!.Capturing);
        Assert.True(Screen(t).IsOpen);
        Assert.Equal("", Value(t, "SettingsHint"));
        Assert.Equal("\u2191", Value(t, "SettingsBindJumpLabel"));
        // The label alone could be stale, so the input map is asked too: Up still jumps.
        Assert.Contains(Key.Up, t.Host.Input.Bindings.KeysOf(InputAction.Jump));
    }

    [Fact]
    public void Down_walks_every_row_once_in_order_and_up_walks_back_the_same_way()
    {
        using var t = Start();
        t.Click("SettingsButton");
        t.Step();
        var ui = t.Host.Ui;
        // The screen's own list gives the expected order, so a new row is covered without a change
        // here.
        var rows = Screen(t).rows!.Rows;
        Assert.Same(rows[0], ui.Focused);
        var down = new List<UiButton> { ui.Focused! };
        // Count - 1 presses reach the last row. The loop makes two more, which would add rows to
        // the list if the focus wrapped round to the top.
        for (int i = 1; i < rows.Count + 2; i++)
        {
            Pad(t, PadButton.DpadDown);
            // A press at the end leaves the focus where it is and adds nothing.
            if (ui.Focused != down[^1]) down.Add(ui.Focused!);
        }
        Assert.Equal(rows.Select(r => r.SceneObject.Name), down.Select(r => r.SceneObject.Name));
        Assert.Equal("SettingsCloseButton", down[^1].SceneObject.Name);
        // Starts from the close button, where the way down ended.
        var up = new List<UiButton> { ui.Focused! };
        for (int i = 1; i < rows.Count + 2; i++)
        {
            Pad(t, PadButton.DpadUp);
            if (ui.Focused != up[^1]) up.Add(ui.Focused!);
        }
        // Turned round, the way up must match the way down row for row; a row skipped in one
        // direction only would show here.
        up.Reverse();
        Assert.Equal(down, up);
    }

    [Theory]
    // The row, the presses, and what its value then shows; the focus stays on the row.
    [InlineData("SettingsMusicChoice", PadButton.DpadLeft, 2, "SettingsMusicValue", "40 %")]
    [InlineData("SettingsMusicChoice", PadButton.DpadRight, 1, "SettingsMusicValue", "70 %")]
    [InlineData("SettingsMusicChoice", PadButton.A, 1, "SettingsMusicValue", "70 %")]
    [InlineData("SettingsShadowsButton", PadButton.DpadRight, 1, "SettingsShadowsButtonLabel", "Off")]
    [InlineData("SettingsShadowsButton", PadButton.DpadLeft, 2, "SettingsShadowsButtonLabel", "On")]
    [InlineData("SettingsShadowsButton", PadButton.A, 1, "SettingsShadowsButtonLabel", "Off")]
    [InlineData("SettingsLanguageChoice", PadButton.DpadRight, 1, "SettingsLanguageValue", "English")]
    public void Left_and_right_change_the_focused_rows_value_and_confirm_toggles_it(string row, PadButton button, int presses, string value, string shown)
    {
        using var t = Start();
        t.Click("SettingsButton");
        t.Step();
        var ui = t.Host.Ui;
        while (ui.Focused?.SceneObject.Name != row) Pad(t, PadButton.DpadDown);
        // Music starts at 6, so two to the left show 40 % and one to the right 70 %. Shadows start
        // on, and either direction flips them, so one press shows Off and two show On again.
        for (int i = 0; i < presses; i++) Pad(t, button);
        // Left and right must not move the focus to a neighbour while they change the value.
        Assert.Equal(row, ui.Focused!.SceneObject.Name);
        Assert.Equal(shown, Value(t, value));
        Assert.True(Screen(t).IsOpen);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_Esc_there_closes_only_the_settings()
    {
        using var t = Start(2);
        // Lets the run get going before it is paused.
        t.StepSeconds(4);
        t.Click("PauseButton");
        t.Click("SettingsButton");
        t.PressKey(Key.Escape);
        t.Step();
        Assert.False(Screen(t).IsOpen);
        Assert.True(t.Host.FindComponent<UIManager>()!.pausePanel!.ActiveSelf);
        // Had Esc reached the pause panel as well, the run would have resumed and time would be
        // moving again.
        Assert.Equal(0f, t.Host.Clock.TimeScale);
    }

    [Fact]
    public void The_window_rows_reach_the_window_and_its_size_steps_through_the_presets()
    {
        var backend = new WindowedBackend();
        using var t = Start(backend: backend);
        t.Click("SettingsButton");
        t.Click("SettingsFullscreenButton");
        Assert.True(backend.Fullscreen);
        t.Click("SettingsSizeUp");
        // Choosing a size leaves full screen, as SetWindowSize does in the backend below.
        Assert.False(backend.Fullscreen);
        // One preset up from the 1280 by 720 the backend starts with.
        Assert.Equal((1280, 800), backend.WindowSize);
        t.Click("SettingsSizeDown");
        t.Click("SettingsSizeDown");
        // Three presses lead from 1280 by 800 to the smallest preset; the fourth must neither go
        // past it nor wrap round.
        t.Click("SettingsSizeDown");
        t.Click("SettingsSizeDown"); // already the smallest
        Assert.Equal((800, 600), backend.WindowSize);
        Assert.Equal("800 \u00d7 600", Value(t, "SettingsSizeValue"));
        t.Click("SettingsVSyncButton");
        // The backend starts with VSync on, so false shows that the click reached it.
        Assert.False(backend.VSync);
    }

    [Theory]
    // What settings.json holds, then shadows and smooth edges as the window gets them at start-up.
    [InlineData("{}", true, true)]
    [InlineData("""{"ints": {"shadows": 0, "smoothEdges": 0}}""", false, false)]
    [InlineData("""{"ints": {"shadows": 0}}""", false, true)]
    [InlineData("""{"ints": {"smoothEdges": 0}}""", true, false)]
    // Anything but a stored 0 leaves them on.
    [InlineData("""{"ints": {"shadows": 7, "smoothEdges": "off"}}""", true, true)]
    [InlineData("""{"ints": {"shadows": false, "smoothEdges": 0.5}}""", true, true)]
    public void The_stored_graphics_switches_reach_the_window_at_start_up(string json, bool shadows, bool smooth)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), json);
        // Starts with the opposite of what is expected, so a value that start-up failed to send
        // would be caught.
        var backend = new WindowedBackend { Shadows = !shadows, SmoothEdges = !smooth };
        using var t = Start(backend: backend);
        Assert.Equal(shadows, backend.Shadows);
        Assert.Equal(smooth, backend.SmoothEdges);
        t.Click("SettingsButton");
        // The labels must agree with the window, also where an unusable stored value was read as
        // on.
        Assert.Equal(shadows ? "On" : "Off", Value(t, "SettingsShadowsButtonLabel"));
        Assert.Equal(smooth ? "On" : "Off", Value(t, "SettingsSmoothEdgesButtonLabel"));
    }

    [Theory]
    // A software renderer: both start off until the player turns one on, and the screen says why.
    [InlineData(true, "{}", false, false)]
    [InlineData(true, """{"ints": {"shadows": 1, "smoothEdges": 1}}""", true, true)]
    [InlineData(true, """{"ints": {"smoothEdges": 1}}""", false, true)]
    // A graphics card: on unless turned off, and no such line.
    [InlineData(false, "{}", true, true)]
    public void On_a_software_renderer_the_effects_start_off_until_turned_on_and_the_settings_say_so(bool software, string json, bool shadows, bool smooth)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), json);
        // The backend starts with both effects on, so in the software cases an off can only have
        // come from the game.
        var backend = new WindowedBackend { SoftwareRenderer = software };
        using var t = Start(backend: backend);
        Assert.Equal(shadows, backend.Shadows);
        Assert.Equal(smooth, backend.SmoothEdges);
        t.Click("SettingsButton");
        Assert.Equal(shadows ? "On" : "Off", Value(t, "SettingsShadowsButtonLabel"));
        // A note that does not exist counts as hidden, the same as one that is inactive.
        Assert.Equal(software, t.Host.FindObject("SettingsEffectsNote")?.ActiveInHierarchy ?? false);
        // Turned on, it stays on for the next launch on the same machine.
        if (!shadows)
        {
            t.Click("SettingsShadowsButton");
            Assert.True(backend.Shadows);
            // The fallback of -1 tells a stored 1 from nothing stored. The 1 has to be written,
            // because with no entry a software renderer starts with shadows off.
            Assert.Equal(1, t.Host.Settings.GetInt(PlayerSettings.ShadowsKey, -1));
        }
    }

    [Theory]
    [InlineData("SettingsShadowsButton", PlayerSettings.ShadowsKey, true)]
    [InlineData("SettingsSmoothEdgesButton", PlayerSettings.SmoothEdgesKey, true)]
    // Without a window (headless) the switch is only stored.
    [InlineData("SettingsShadowsButton", PlayerSettings.ShadowsKey, false)]
    [InlineData("SettingsSmoothEdgesButton", PlayerSettings.SmoothEdgesKey, false)]
    public void A_graphics_switch_reaches_the_window_at_once_and_is_kept_for_the_next_launch(string button, string key, bool windowed)
    {
        // Reads the switch that the case is about, so one test body serves both.
        bool Shown(WindowedBackend b) => key == PlayerSettings.ShadowsKey ? b.Shadows : b.SmoothEdges;
        var backend = windowed ? new WindowedBackend() : null;
        using (var t = Start(backend: backend))
        {
            t.Click("SettingsButton");
            t.Click(button);
            if (backend != null) Assert.False(Shown(backend));
            // With -1 as the fallback, a 0 here was really stored and is not just a missing entry.
            Assert.Equal(0, t.Host.Settings.GetInt(key, -1));
            Assert.Equal("Off", Value(t, button + "Label"));
            t.Click(button);
            if (backend != null) Assert.True(Shown(backend));
            Assert.Equal("On", Value(t, button + "Label"));
            // The third click ends on off, the value that differs from the default and so can be
            // recognised after the restart.
            t.Click(button);
        }
        Assert.Contains("\"" + key + "\": 0", File.ReadAllText(Path.Combine(dir, "settings.json")));
        // Its switches start on, so the off below was sent by the new launch from the stored 0.
        var next = new WindowedBackend();
        using var again = Start(backend: next);
        Assert.False(Shown(next));
    }

    [Fact]
    public void Rebinding_asks_the_backend_for_the_next_key_and_keeps_its_map()
    {
        var backend = new WindowedBackend();
        using (var t = Start(backend: backend))
        {
            t.Click("SettingsButton");
            t.Click("SettingsBindJump");
            // The screen leaves the waiting to the backend and shows an ellipsis until the key
            // comes.
            Assert.Equal(BindableAction.Jump, backend.Capturing);
            Assert.Equal("\u2026", Value(t, "SettingsBindJumpLabel"));
            // Plays the key press: the backend changes its map and raises Changed, after which the
            // label and the stored text follow.
            backend.Finish(Key.Space);
            t.Step();
            Assert.Equal("Space", Value(t, "SettingsBindJumpLabel"));
            // This is the text the backend's Save gives, stored as it stands.
            Assert.Equal("Jump=Space", t.Host.Settings.GetText(PlayerSettings.BindingsKey));
            t.Click("SettingsResetKeys");
            Assert.Equal("\u2191", Value(t, "SettingsBindJumpLabel"));
            // Sent with no question open: a change in the backend's map has to be stored even when
            // the screen did not ask for it. The reset emptied the map, so Slide is its one entry.
            backend.Finish(Key.Tab, BindableAction.Slide);
        }
        var next = new WindowedBackend();
        using var again = Start(backend: next);
        // The stored text is handed back to the backend at start-up, and Jump, which was reset, is
        // not in it.
        Assert.Equal("Slide=Tab", next.Loaded);
    }

    [Fact]
    public void The_game_keys_are_rebound_from_the_screen_and_kept_for_the_next_launch()
    {
        using (var t = Start())
        {
            t.Click("SettingsButton");
            Assert.Equal("\u2190", Value(t, "SettingsBindLaneLeftLabel"));
            // The assert makes sure that the row was really clicked; otherwise J below would be an
            // ordinary key press.
            Assert.True(t.Host.Ui.ClickByName("SettingsBindLaneLeft"));
            t.Step();
            t.PressKey(Key.J);
            t.Step(2);
            Assert.Equal("J", Value(t, "SettingsBindLaneLeftLabel"));
            // Completes the writes still under way, so the next launch finds the new key on disk.
            t.Host.FinishWrites();
        }
        using (var t = Start())
        {
            t.Click("SettingsButton");
            Assert.Equal("J", Value(t, "SettingsBindLaneLeftLabel"));
            // The label shows what was stored, the input map what will move the runner; both have
            // to survive.
            Assert.Contains(Key.J, t.Host.Input.Bindings.KeysOf(InputAction.LaneLeft));
        }
    }

    [Fact]
    public void The_quit_button_saves_and_asks_the_host_to_stop()
    {
        using var t = Start();
        // The save is removed first, so the file found at the end can only have been written on
        // quitting.
        File.Delete(Path.Combine(dir, "save.sav"));
        t.Click("ExitGameButton");
        Assert.True(t.Host.QuitRequested);
        Assert.True(File.Exists(Path.Combine(dir, "save.sav")));
    }

    /// <summary>A headless backend with a window and a key map to edit.</summary>
    private sealed class WindowedBackend : IPlatformBackend, IWindowControl, IInputBindings
    {
        /// <summary>
        /// Sound, input and images come from the headless backend; only the window and the key map
        /// are added here.
        /// </summary>
        private readonly HeadlessBackend inner = new();
        /// <summary>
        /// Holds changed keys only; an action missing from it has its default key.
        /// </summary>
        private readonly Dictionary<BindableAction, string> keys = new();

        public void PollInput(GameHost host, InputState input) => inner.PollInput(host, input);
        public void Render(GameHost host) { }
        public IAudioOutput Audio => inner.Audio;
        public bool CloseRequested => false;
        public RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height) => inner.RenderCameraToImage(host, camera, width, height);
        public (int Width, int Height) ViewSize => inner.ViewSize;
        public void SaveScreenshot(GameHost host, string path) { }
        public void Dispose() => inner.Dispose();

        public bool Fullscreen { get; set; }
        public bool VSync { get; set; } = true;
        public bool Shadows { get; set; } = true;
        public bool SmoothEdges { get; set; } = true;
        public bool SoftwareRenderer { get; init; }
        /// <summary>
        /// Set only through SetWindowSize, so a new size in a test proves that the game asked for
        /// it.
        /// </summary>
        public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
        public void SetWindowSize(int width, int height)
        {
            // A window given a size is no longer full screen, which the test of the window rows
            // relies on.
            Fullscreen = false;
            WindowSize = (width, height);
        }

        /// <summary>
        /// The last text given to TryLoad, or null if there was none.
        /// </summary>
        public string? Loaded { get; private set; }
        /// <summary>
        /// The action waiting for a key, or null when no question is open.
        /// </summary>
        public BindableAction? Capturing { get; private set; }
        public event Action? Changed;
        public string KeyName(BindableAction action) => keys.TryGetValue(action, out var k) ? k : SettingsScreen.DefaultKeyName(action);
        public void CaptureNextKey(BindableAction action) => Capturing = action;
        public void CancelCapture() => Capturing = null;
        public void ResetToDefaults()
        {
            keys.Clear();
            Changed?.Invoke();
        }
        /// <summary>
        /// One "action=key" for each changed action, joined by semicolons, as in "Jump=Space"; with
        /// nothing changed the text is empty.
        /// </summary>
        public string Save() => string.Join(";", keys.Select(kv => kv.Key + "=" + kv.Value));
        /// <summary>
        /// Only records the text and accepts it. The map is not filled from it, so after a restart
        /// the tests look at Loaded and not at KeyName.
        /// </summary>
        public bool TryLoad(string text)
        {
            Loaded = text;
            return true;
        }

        /// <summary>What the backend does when the awaited key arrives.</summary>
        public void Finish(Key key, BindableAction? action = null)
        {
            // Without an action it answers the open question, and throws if there is none. Naming
            // the action gives a change that nobody asked for.
            keys[action ?? Capturing!.Value] = key.ToString();
            // Cleared before Changed is raised, so a listener that looks at Capturing finds the
            // question closed.
            Capturing = null;
            Changed?.Invoke();
        }
    }
}
