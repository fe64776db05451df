/*
 * Opens the real settings screens in a test host and works them by clicks, keys and pad presses,
 * then checks the shown text, the stored value and the effect on the input map or window. Open
 * leads from the menu to the assists page; tests of the window size close that page again to reach
 * the row beneath. Stored values are read from a separate store on the same folder, so they prove
 * what reached the disk. SmallMonitor stands in for a window whose free room a test can set.
 */
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>The settings' page of assists and display: its rows, the pad's buttons, the frame cap and the window sizes offered.</summary>
public sealed class ComfortScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives every
    /// row of a theory its own empty settings.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-comfort-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was not created or is still in use raises an IOException, which must not
        // fail a test that has otherwise passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The check at the end makes a broken
    /// menu path fail here, before a test goes on to press rows that are not showing.
    /// </summary>
    private GameTestHost Open(IPlatformBackend? backend = null)
    {
        var t = new GameTestHost(dataDir: dir, backend: backend);
        t.WaitForScene(0);
        t.Click("SettingsButton");
        t.Click("SettingsAssistsButton");
        Assert.True(t.Host.FindComponent<ComfortScreen>()!.IsOpen);
        return t;
    }

    /// <summary>
    /// Works for value labels and for toggle buttons alike, because the text is looked up in the
    /// object or its children.
    /// </summary>
    private static string Value(GameTestHost t, string name) => t.Host.FindObject(name)!.GetComponentInChildren<UiText>()!.Text;

    /// <summary>What settings.json holds now, read as the next launch would.</summary>
    private int Stored(string key, int fallback)
    {
        // A new store has to load the file again, so it cannot answer from values the running host
        // only holds in memory.
        using var log = new LaneRunner.Platform.Services.GameLog(AppFolders.In(dir), null, false);
        return new SettingsStore(Path.Combine(dir, SettingsStore.FileName), log).GetInt(key, fallback);
    }

    /// <summary>
    /// Steps are 10 wide and held at their ends: five presses down from 100 would reach 50 but stop
    /// at 70, and nine presses up on the interface scale stop at 150. Switches are stored as 1 or
    /// 0. The frame cap shows None for the stored value -1.
    /// </summary>
    [Theory]
    // Button, presses, then the setting's key, what it holds and what the row shows.
    [InlineData("SettingsGameSpeedDown", 1, Comfort.GameSpeedKey, 90, "SettingsGameSpeedValue", "90 %")]
    [InlineData("SettingsGameSpeedDown", 5, Comfort.GameSpeedKey, 70, "SettingsGameSpeedValue", "70 %")]   // no lower than 70
    [InlineData("SettingsGameSpeedUp", 2, Comfort.GameSpeedKey, 100, "SettingsGameSpeedValue", "100 %")]  // no higher than 100
    [InlineData("SettingsRelaxedButton", 1, Comfort.RelaxedKey, 1, "SettingsRelaxedButton", "On")]
    [InlineData("SettingsPromptsButton", 1, Comfort.PromptsKey, 0, "SettingsPromptsButton", "Off")]
    [InlineData("SettingsCaptionsButton", 1, Comfort.CaptionsKey, 1, "SettingsCaptionsButton", "On")]
    [InlineData("SettingsUiScaleUp", 9, Comfort.UiScaleKey, 150, "SettingsUiScaleValue", "150 %")]
    [InlineData("SettingsUiScaleDown", 1, Comfort.UiScaleKey, 90, "SettingsUiScaleValue", "90 %")]
    [InlineData("SettingsFrameCapDown", 1, Comfort.FrameCapKey, 60, "SettingsFrameCapValue", "60")]
    [InlineData("SettingsFrameCapUp", 1, Comfort.FrameCapKey, -1, "SettingsFrameCapValue", "None")]
    public void Each_row_changes_its_setting_keeps_it_and_shows_it(string button, int presses, string key, int stored, string shownOn, string shown)
    {
        using var t = Open();
        for (int i = 0; i < presses; i++) t.Click(button);
        Assert.Equal(shown, Value(t, shownOn));
        // Settings may still be waiting to be written, so the file is read only after the host has
        // finished its writes.
        t.Host.FinishWrites();
        // int.MinValue matches no expected value, so a key missing from the file fails the test.
        Assert.Equal(stored, Stored(key, int.MinValue));
    }

    [Theory]
    [InlineData(800, 600, 100)]
    [InlineData(800, 600, 150)]
    [InlineData(1920, 1080, 80)]
    public void The_page_covers_the_settings_beneath_and_nothing_of_them_takes_a_click_or_the_focus(int w, int h, int percent)
    {
        var t = new GameTestHost(dataDir: dir, backend: new HeadlessBackend(w, h));
        using var _ = t;
        // The scale is set before the menu scene is awaited, so the screens come up with it in
        // place. That is why this test builds its host itself and does not call Open.
        t.Host.Settings.SetInt(Comfort.UiScaleKey, percent);
        t.WaitForScene(0);
        t.Click("SettingsButton");
        t.Click("SettingsAssistsButton");
        t.Step();
        var box = UiSystem.ElementOf(t.Host.FindObject("ComfortBox")!)!.ScreenRect;
        var beneath = new List<UiButton>();
        t.Host.FindObject("SettingsBox")!.GetComponentsInChildren(beneath);
        Assert.NotEmpty(beneath);
        foreach (var b in beneath)
        {
            var r = b.ScreenRect;
            // All four edges are compared, so a button that sticks out by a part also fails. At
            // 800 by 600 with a scale of 150 there is the least space for this.
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.X + r.Width <= box.X + box.Width && r.Y + r.Height <= box.Y + box.Height,
                $"{b.SceneObject.Name} shows beside the page");
            // The centre of each covered button is probed, since a button can be hidden from view
            // and still be found by a click.
            Assert.NotSame(b, t.Host.Ui.ButtonAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
        }
        // Round the page's rows and back: the focus never lands on the page beneath.
        for (int i = 0; i < 16; i++)
        {
            // Twelve presses down and then four to the right try both directions of focus
            // movement.
            t.PressKey(i < 12 ? Key.Down : Key.Right);
            t.Step();
            Assert.DoesNotContain(t.Host.Ui.Focused, beneath);
        }
    }

    [Fact]
    public void Esc_leaves_the_page_for_the_settings_and_the_next_Esc_closes_those()
    {
        using var t = Open();
        var settings = t.Host.FindComponent<SettingsScreen>()!;
        var page = t.Host.FindComponent<ComfortScreen>()!;
        // One press must close one layer only; if both screens reacted to the same key, the
        // settings would already be closed at the next check.
        t.PressKey(Key.Escape);
        t.Step();
        Assert.False(page.IsOpen);
        Assert.True(settings.IsOpen);
        t.PressKey(Key.Escape);
        t.Step();
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void A_pad_button_becomes_the_moves_button_a_taken_one_swaps_and_reset_brings_the_games_own_back()
    {
        using var t = Open();
        var map = t.Host.Input.Bindings;
        t.Click("SettingsPadJump");
        // The click only starts the question. The pad press is queued and reaches the input during
        // the following step, where it is taken as the answer.
        t.Input.Enqueue(h => h.Input.PressPad(PadButton.X));
        t.Step();
        Assert.Contains(PadButton.X, map.PadsOf(InputAction.Jump));
        Assert.Contains(PadButton.DpadUp, map.PadsOf(InputAction.Jump));   // the d-pad still jumps

        // B is the slide's: it swaps, so the slide takes the jump's X.
        t.Click("SettingsPadJump");
        t.Input.Enqueue(h => h.Input.PressPad(PadButton.B));
        t.Step();
        Assert.Contains(PadButton.B, map.PadsOf(InputAction.Jump));
        Assert.Contains(PadButton.X, map.PadsOf(InputAction.Slide));
        // A swap must also take B away from the slide, or one button would trigger two moves.
        Assert.DoesNotContain(PadButton.B, map.PadsOf(InputAction.Slide));
        // The changed map is also kept in the settings as text.
        Assert.Contains("Jump=", t.Host.Settings.GetText(LaneRunner.Game.Shell.PlayerSettings.BindingsKey));

        // A key cancels the question and binds nothing.
        t.Click("SettingsPadSlide");
        t.PressKey(Key.Q);
        t.Step();
        // The slide still holds X from the swap, so the cancelled question left the map as it was.
        Assert.Contains(PadButton.X, map.PadsOf(InputAction.Slide));
        Assert.True(t.Host.FindComponent<ComfortScreen>()!.IsOpen);

        t.Click("SettingsResetPad");
        Assert.Equal([PadButton.DpadUp, PadButton.A], map.PadsOf(InputAction.Jump));
        Assert.Equal([PadButton.DpadDown, PadButton.B], map.PadsOf(InputAction.Slide));
    }

    [Fact]
    public void Sizes_are_offered_only_where_they_fit_the_monitors_room_and_the_frame_cap_reaches_the_window()
    {
        var backend = new SmallMonitor();
        using var t = Open(backend);
        // The backend starts with int.MinValue as its cap, so reading 0 proves that the game has
        // set it.
        Assert.Equal(0, backend.FrameCap);  // the display's rate until the player chooses
        t.Click("SettingsFrameCapDown");
        Assert.Equal(60, backend.FrameCap);
        // The size buttons belong to the settings beneath, which take no clicks while this page
        // covers them.
        t.Click("SettingsAssistsCloseButton");

        // A 1280 × 720 monitor: with room for a panel and a title bar, 1024 × 768 and 1280 × 720 do not fit.
        backend.SetWindowSize(800, 600);
        t.Click("SettingsSizeUp");
        // The room is 1280 by 640, and both next sizes are higher than 640, so the step changes
        // nothing.
        Assert.Equal((800, 600), backend.WindowSize);
        // With 1920 by 1000 free, three steps go through 1024x768 and 1280x720 to 1280x800.
        backend.Room = (1920, 1000);
        t.Click("SettingsSizeUp");
        t.Click("SettingsSizeUp");
        t.Click("SettingsSizeUp");
        Assert.Equal((1280, 800), backend.WindowSize);
    }

    /// <summary>
    /// A size is left out if either side is too large, so the offer can have gaps: with 728 free,
    /// 1024x768 is too high but the wider 1280x720 fits. With 640 by 440 nothing fits and the
    /// smallest remains.
    /// </summary>
    [Theory]
    // The monitor's free room (less the title bar), then every size stepping up from the smallest reaches.
    [InlineData(1366, 728, "800x600 1280x720")]                         // a 1366 × 768 laptop: 1024 × 768 would be cut off
    [InlineData(1920, 1012, "800x600 1024x768 1280x720 1280x800 1366x768 1600x900")]
    [InlineData(2560, 1400, "800x600 1024x768 1280x720 1280x800 1366x768 1600x900 1920x1080")]
    [InlineData(640, 440, "800x600")]                                   // the smallest is always there
    public void Stepping_up_offers_the_sizes_that_fit_the_free_room(int roomWidth, int roomHeight, string offered)
    {
        var backend = new SmallMonitor { Room = (roomWidth, roomHeight) };
        using var t = Open(backend);
        t.Click("SettingsAssistsCloseButton");
        var seen = new List<string> { "800x600" };
        // Ten presses exceed the longest list of seven sizes. The surplus ones check that stepping
        // stops at the largest, because wrapping round would add further entries.
        for (int i = 0; i < 10; i++)
        {
            t.Click("SettingsSizeUp");
            string now = $"{backend.WindowSize.Width}x{backend.WindowSize.Height}";
            if (now != seen[^1]) seen.Add(now);
        }
        Assert.Equal(offered, string.Join(' ', seen));
    }

    /// <summary>A headless backend with a window on a small monitor.</summary>
    private sealed class SmallMonitor : IPlatformBackend, IWindowControl, IFrameCap
    {
        /// <summary>
        /// Input, audio, view size and camera images are passed to a headless backend, so only the
        /// window and frame cap behaviour is defined here.
        /// </summary>
        private readonly HeadlessBackend inner = new();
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
        public (int Width, int Height) WindowSize { get; private set; } = (800, 600);
        public void SetWindowSize(int width, int height) => WindowSize = (width, height);

        public int FrameCap { get; set; } = int.MinValue;
        /// <summary>
        /// 80 is taken off the monitor's height of 720 for the panel and title bar, leaving 640.
        /// </summary>
        public (int Width, int Height) Room { get; set; } = (1280, 720 - 80);
        /// <summary>
        /// Computed on each read, so a test that changes Room is seen at the next size step.
        /// </summary>
        public (int Width, int Height)? WorkArea => Room;
    }
}
