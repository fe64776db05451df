using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private GameTestHost Start(int scene = 0, IPlatformBackend? backend = null)
    {
        var t = new GameTestHost(dataDir: dir, startScene: scene, backend: backend);
        t.WaitForScene(scene);
        return t;
    }

    private static SettingsScreen Screen(GameTestHost t) => t.Host.FindComponent<SettingsScreen>()!;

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
        for (int i = 0; i < presses; i++) t.Click(button);
        Assert.Equal(volume, AudioManager.am!.musicSource!.Volume);
        Assert.Equal(stored, t.Host.Settings.GetInt(PlayerSettings.MusicKey));
        Assert.Equal(stored * 10 + " %", Value(t, "SettingsMusicValue"));
    }

    [Fact]
    public void Choices_are_kept_in_settings_json_and_in_force_at_the_next_launch()
    {
        using (var t = Start())
        {
            t.Click("SettingsButton");
            t.Click("SettingsEffectsDown");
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
        Assert.Contains("\"screenShakeAndFlashes\": 0", json);

        using var again = Start();
        Assert.Equal(0.5f, AudioManager.am!.musicSource!.Volume);
        Assert.Equal(0.7f, AudioManager.am.soundSource!.Volume);
        Assert.Equal("Ajustes", Localization.Instance!.GetString("settings"));
        Assert.False(PlayerSettings.ShakeAndFlashes(again.Host));
        Assert.False(PlayerSettings.Find(again.Host)!.VSync);
    }

    [Fact]
    public void A_stored_level_out_of_range_is_read_as_the_nearest_end()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"ints": {"musicVolume": 99, "effectsVolume": -4, "language": 7}}""");
        using var t = Start();
        Assert.Equal(1f, AudioManager.am!.musicSource!.Volume);
        Assert.Equal(0f, AudioManager.am.soundSource!.Volume);
        Assert.Equal(PlayerSettings.LanguageSpanish, PlayerSettings.Find(t.Host)!.Language);
    }

    [Fact]
    public void The_pause_panel_opens_the_settings_and_Esc_there_closes_only_the_settings()
    {
        using var t = Start(2);
        t.StepSeconds(4);
        t.Click("PauseButton");
        t.Click("SettingsButton");
        t.PressKey(Key.Escape);
        t.Step();
        Assert.False(Screen(t).IsOpen);
        Assert.True(t.Host.FindComponent<UIManager>()!.pausePanel!.ActiveSelf);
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
        Assert.False(backend.Fullscreen);
        Assert.Equal((1366, 768), backend.WindowSize);
        t.Click("SettingsSizeDown");
        t.Click("SettingsSizeDown");
        t.Click("SettingsSizeDown");
        t.Click("SettingsSizeDown"); // already the smallest
        Assert.Equal((800, 600), backend.WindowSize);
        Assert.Equal("800 \u00d7 600", Value(t, "SettingsSizeValue"));
        t.Click("SettingsVSyncButton");
        Assert.False(backend.VSync);
    }

    [Fact]
    public void Rebinding_asks_the_backend_for_the_next_key_and_keeps_its_map()
    {
        var backend = new WindowedBackend();
        using (var t = Start(backend: backend))
        {
            t.Click("SettingsButton");
            t.Click("SettingsBindJump");
            Assert.Equal(BindableAction.Jump, backend.Capturing);
            Assert.Equal("\u2026", Value(t, "SettingsBindJumpLabel"));
            backend.Finish(Key.Space);
            t.Step();
            Assert.Equal("Space", Value(t, "SettingsBindJumpLabel"));
            Assert.Equal("Jump=Space", t.Host.Settings.GetText(PlayerSettings.BindingsKey));
            t.Click("SettingsResetKeys");
            Assert.Equal("\u2191", Value(t, "SettingsBindJumpLabel"));
            backend.Finish(Key.Tab, BindableAction.Slide);
        }
        var next = new WindowedBackend();
        using var again = Start(backend: next);
        Assert.Equal("Slide=Tab", next.Loaded);
    }

    [Fact]
    public void The_game_keys_are_rebound_from_the_screen_and_kept_for_the_next_launch()
    {
        using (var t = Start())
        {
            t.Click("SettingsButton");
            Assert.Equal("\u2190", Value(t, "SettingsBindLaneLeftLabel"));
            Assert.True(t.Host.Ui.ClickByName("SettingsBindLaneLeft"));
            t.Step();
            t.PressKey(Key.J);
            t.Step(2);
            Assert.Equal("J", Value(t, "SettingsBindLaneLeftLabel"));
            t.Host.Settings.FlushIfChanged();
        }
        using (var t = Start())
        {
            t.Click("SettingsButton");
            Assert.Equal("J", Value(t, "SettingsBindLaneLeftLabel"));
            Assert.Contains(Key.J, t.Host.Input.Bindings.KeysOf(InputAction.LaneLeft));
        }
    }

    [Fact]
    public void The_quit_button_saves_and_asks_the_host_to_stop()
    {
        using var t = Start();
        File.Delete(Path.Combine(dir, "save.sav"));
        t.Click("ExitGameButton");
        Assert.True(t.Host.QuitRequested);
        Assert.True(File.Exists(Path.Combine(dir, "save.sav")));
    }

    /// <summary>A headless backend with a window and a key map to edit.</summary>
    private sealed class WindowedBackend : IPlatformBackend, IWindowControl, IInputBindings
    {
        private readonly HeadlessBackend inner = new();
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
        public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);
        public void SetWindowSize(int width, int height)
        {
            Fullscreen = false;
            WindowSize = (width, height);
        }

        public string? Loaded { get; private set; }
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
        public string Save() => string.Join(";", keys.Select(kv => kv.Key + "=" + kv.Value));
        public bool TryLoad(string text)
        {
            Loaded = text;
            return true;
        }

        /// <summary>What the backend does when the awaited key arrives.</summary>
        public void Finish(Key key, BindableAction? action = null)
        {
            keys[action ?? Capturing!.Value] = key.ToString();
            Capturing = null;
            Changed?.Invoke();
        }
    }
}
