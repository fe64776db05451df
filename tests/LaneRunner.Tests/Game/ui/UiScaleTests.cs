using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>The interface size: every screen keeps within the window at every size and interface size; text stays readable.</summary>
public sealed class UiScaleTests
{
    private static GameTestHost Start(int w, int h, int percent, int scene)
    {
        var g = new GameTestHost(startScene: scene, backend: new HeadlessBackend(w, h));
        g.Host.Settings.SetInt(Comfort.UiScaleKey, percent);
        g.WaitForScene(scene);
        return g;
    }

    /// <summary>What the player would see now: every shown element of every shown layer, with its layer.</summary>
    private static IEnumerable<(UiElement Element, UiLayer Layer)> Shown(GameHost host)
    {
        foreach (var layer in host.Ui.Layers)
        {
            if (!layer.IsActiveAndEnabled || !UiSystem.IsShown(layer.SceneObject)) continue;
            foreach (var e in Walk(layer.SceneObject)) yield return (e, layer);
        }
    }

    private static IEnumerable<UiElement> Walk(SceneObject o)
    {
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf || UiSystem.HasLayer(child)) continue;
            if (UiSystem.ElementOf(child) is { Enabled: true } e) yield return e;
            foreach (var inner in Walk(child)) yield return inner;
        }
    }

    // An empty holder (no colour, no picture, no text) cannot be cut off: only what it holds shows.
    private static bool Visible(UiElement e) => e switch
    {
        UiImage i => i.Sprite != null || i.Color.A > 0.01f,
        UiText t => t.Text.Length > 0,
        _ => true,
    };

    public static TheoryData<int, int, int> Sizes()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1280, 800), (1920, 1080) })
            foreach (int p in new[] { 80, 100, 150 }) d.Add(w, h, p);
        return d;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_and_dialog_keeps_within_the_window(int w, int h, int percent)
    {
        void Check(GameTestHost g, string where)
        {
            g.Step();
            int seen = 0;
            foreach (var (e, layer) in Shown(g.Host))
            {
                if (!Visible(e)) continue;
                seen++;
                var r = e.ScreenRect;
                // A screen that scrolls keeps within its content, which the window shows a band of.
                float top = -layer.ScrollOffset * layer.Scale, bottom = (layer.LayoutHeight + layer.ScrollRange - layer.ScrollOffset) * layer.Scale;
                Assert.True(r.X >= -1 && r.Y >= top - 1 && r.X + r.Width <= w + 1 && r.Y + r.Height <= bottom + 1,
                    $"{where} at {w}×{h}, {percent} %: {e.SceneObject.Name} at {r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}");
            }
            Assert.True(seen > 5, $"{where}: only {seen} things shown");
        }
        // The parts of a screen that must never cover one another.
        void Apart(GameTestHost g, string where, params string[] names)
        {
            var rects = names.Select(n => (n, r: UiSystem.ElementOf(g.Host.FindObject(n)!)!.ScreenRect)).ToArray();
            for (int i = 0; i < rects.Length; i++)
                for (int j = i + 1; j < rects.Length; j++)
                {
                    var (a, b) = (rects[i].r, rects[j].r);
                    bool overlap = a.X < b.X + b.Width - 1 && b.X < a.X + a.Width - 1 && a.Y < b.Y + b.Height - 1 && b.Y < a.Y + a.Height - 1;
                    Assert.False(overlap, $"{where} at {w}×{h}, {percent} %: {rects[i].n} over {rects[j].n}");
                }
        }
        using (var g = Start(w, h, percent, 0))
        {
            Check(g, "start screen");
            Apart(g, "start screen", "Title", "Tagline", "PlayButton", "KeysStrip", "SoundButton", "SettingsButton", "ExitGameButton", "VersionText");
            g.Click("SettingsButton");
            Check(g, "settings");
            g.Click("SettingsAssistsButton");
            Check(g, "assists");
        }
        using (var g = Start(w, h, percent, 1))
        {
            Check(g, "menu");
            Apart(g, "menu", "MenuBackButton", "BalancePanel", "Mission0", "Mission1", "AchievementsButton", "SettingsButton",
                "DailyRunButton", "RecordsButton", "PreviousCharacterButton", "NextCharacterButton", "StartRunButton", "KeysHint");
            // A mission card made shorter for a larger size keeps its rows apart.
            Apart(g, "mission card", "MissionDescription1", "MissionBar1", "MissionProgress1", "MissionReward1");
            g.Host.FindComponent<QuitPrompt>()!.Open();
            Check(g, "quit question");
            g.Click("QuitNoButton");
            g.Click("RecordsButton");
            Check(g, "records");
            g.Click("RecordsCloseButton");
            var rate = g.Host.FindComponent<LaneRunner.Game.Rewards.RateMe>()!.rateMeCanvas!;
            rate.Enabled = true;
            Check(g, "rating question");
            rate.Enabled = false;
            var gift = g.Host.FindComponent<LaneRunner.Game.Rewards.GiftManager>()!.GiftPanel!;
            gift.Enabled = true;
            Check(g, "gift");
            gift.Enabled = false;
            g.Host.FindComponent<Menu>()!.panelNoMoney!.SetActive(true);
            Check(g, "not enough coins");
        }
        using (var g = Start(w, h, percent, 2))
        {
            g.StepUntil(() => GameManager.gm!.player.Alive() && GameManager.gm.player!.canMove, 600);
            Check(g, "run");
            g.Click("PauseButton");
            Check(g, "pause");
            g.Click("ResumeButton");
            // The results card with the offer of another chance over it: shown whole, never scrolled.
            var hud = g.Host.FindComponent<UIManager>()!;
            GameManager.gm!.Run.SetFinished(true);
            hud.gameOverPanel!.SetActive(true);
            hud.MostrarPanelAds(true);
            Check(g, "results");
            Apart(g, "results", "GameOverTitle", "ResultsCard", "PanelAdsVideo");
            // The run's distance is on the card; the top one, which the title would cover, is hidden.
            Assert.False(hud.scoreText!.SceneObject.ActiveInHierarchy);
            var panel = hud.gameOverPanel.GetComponent<UiLayer>()!;
            Assert.Equal(0, panel.ScrollRange);
            Assert.Equal("WatchVideoButton", g.Host.Ui.Focused?.SceneObject.Name);
        }
    }

    [Theory]
    [InlineData(1280, 720, 1.5f, 0, 0, 1.5f)]           // an overlay in the corners takes the size in full
    [InlineData(1280, 720, 0.8f, 0, 720, 0.8f)]         // a screen that fills the height shrinks ...
    [InlineData(1280, 720, 1.5f, 0, 720, 1f)]           // ... and never grows past the window
    [InlineData(1280, 720, 1.5f, 0, 800, 1f)]           // the height never makes a screen smaller than usual
    [InlineData(1920, 1080, 1.5f, 600, 400, 2.25f)]     // a card with room grows in full
    [InlineData(1920, 1080, 1.5f, 600, 600, 1.8f)]      // ... up to the window's height
    [InlineData(800, 600, 1.5f, 700, 300, 1.142857f)]   // ... or its width (960 reference pixels wide)
    [InlineData(800, 1000, 1f, 940, 700, 0.8507f)]      // a window narrower than a card shrinks it to fit
    [InlineData(1280, 720, float.NaN, 0, 0, 1f)]
    public void The_interface_size_applies_as_far_as_a_layers_content_fits(int w, int h, float user, float fitW, float fitH, float scale) =>
        Assert.Equal(scale, UiSystem.ScaleFor(w, h, user, new System.Numerics.Vector2(fitW, fitH)), 3);

    [Theory]
    // The size, then at least how far the settings grow: as far as their width allows (they scroll in height).
    [InlineData(1920, 1080, 150, 1.33f)]
    [InlineData(800, 600, 150, 1f)]
    [InlineData(1280, 800, 80, 0.8f)]
    public void Dialogs_grow_with_the_size_where_they_fit_and_full_screens_stay_within_the_window(int w, int h, int percent, float settings)
    {
        float usual = h / UiSystem.ReferenceHeight, user = percent / 100f;
        float Of(GameTestHost g, string layer) => g.Host.Ui.Layers.Single(l => l.SceneObject.Name == layer).Scale / usual;
        using (var g = Start(w, h, percent, 1))
        {
            g.Step();
            // The quit question is small enough for any size; the settings fill the height at the usual size
            // and scroll above it.
            Assert.Equal(user, Of(g, "QuitPrompt"), 3);
            Assert.InRange(Of(g, "SettingsUi"), settings, user);
            Assert.Equal(Of(g, "SettingsUi"), Of(g, "ComfortUi"), 3);
            Assert.InRange(Of(g, "RecordsUi"), Of(g, "SettingsUi"), user);
            // The menu grows as far as its mission cards, made shorter, fit the height.
            Assert.InRange(Of(g, "MenuUi"), MathF.Min(user, 1.09f), MathF.Min(user, 1.1f));
            Assert.InRange(Of(g, "RateMe"), MathF.Min(user, 1.2f), user);
        }
        using (var g = Start(w, h, percent, 2))
        {
            g.Step();
            Assert.Equal(user, Of(g, "HUD"), 3);
            Assert.Equal(user, Of(g, "PausePanel"), 2);
        }
    }

    [Theory]
    // The size, then how far the start screen and the results card grow against the usual size: the start screen
    // until its title and Play button reach the runner between them (and only while the title fits between the
    // corner buttons), the results card until its whole block fits the height.
    [InlineData(1920, 1080, 150, 1.14f, 1.15f)]
    [InlineData(1280, 800, 150, 1.14f, 1.15f)]
    [InlineData(800, 600, 150, 1.03f, 1.15f)]
    [InlineData(1920, 1080, 100, 1f, 1f)]
    [InlineData(800, 600, 80, 0.8f, 0.8f)]
    public void The_start_screen_and_the_results_card_grow_as_far_as_they_fit(int w, int h, int percent, float start, float results)
    {
        float usual = h / UiSystem.ReferenceHeight;
        float Of(GameTestHost g, string layer) => g.Host.Ui.Layers.Single(l => l.SceneObject.Name == layer).Scale / usual;
        using (var g = Start(w, h, percent, 0))
        {
            g.Step(2);
            Assert.InRange(Of(g, "StartUi"), start, start + 0.01f);
        }
        using (var g = Start(w, h, percent, 2))
        {
            g.Step();
            Assert.InRange(Of(g, "GameOverPanel"), results, results + 0.01f);
        }
    }

    [Theory]
    [InlineData(1920, 1080, 150, "SettingsButton", "SettingsCloseButton", true)]
    [InlineData(1280, 800, 130, "SettingsButton SettingsAssistsButton", "SettingsAssistsCloseButton", true)]
    [InlineData(1280, 800, 100, "SettingsButton", "SettingsCloseButton", false)]
    [InlineData(800, 600, 150, "SettingsButton", "SettingsCloseButton", false)]   // as wide as the window: a sliver over, so fitted
    public void A_page_taller_than_the_window_scrolls_to_the_focus_and_with_the_wheel(int w, int h, int percent, string open, string last, bool scrolls)
    {
        using var g = Start(w, h, percent, 0);
        foreach (var name in open.Split(' ')) g.Click(name);
        g.Step();
        var layer = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == (open.Contains("Assists") ? "ComfortUi" : "SettingsUi"));
        Assert.Equal(scrolls, layer.ScrollRange > 0);
        float clear = (UiKit.BannerRoom + 1) * h / UiSystem.ReferenceHeight;
        // Down through every row to the way back: each focused row is shown whole, clear of the banner.
        for (int i = 0; i < 30 && g.Host.Ui.Focused?.SceneObject.Name != last; i++)
        {
            g.PressKey(LaneRunner.Platform.Input.Key.Down);
            g.Step();
            var r = g.Host.Ui.Focused!.ScreenRect;
            Assert.True(r.Y >= 0 && r.Y + r.Height <= h - clear, $"{g.Host.Ui.Focused.SceneObject.Name} at {r.Y:0}–{r.Y + r.Height:0} of {h}");
        }
        Assert.Equal(last, g.Host.Ui.Focused?.SceneObject.Name);
        Assert.Equal(scrolls, layer.ScrollOffset > 0);
        // The pointer finds the way back where it is drawn now.
        var back = g.Host.Ui.Focused!.ScreenRect;
        Assert.Same(g.Host.Ui.Focused, g.Host.Ui.ButtonAt(new System.Numerics.Vector2(back.X + back.Width / 2, back.Y + back.Height / 2)));
        // The wheel turned up goes back to the top and no further; the view stays where the wheel left it.
        for (int i = 0; i < 30; i++)
        {
            g.Input.Enqueue(h => h.Input.WheelMove = 1);
            g.Step();
        }
        Assert.Equal(0, layer.ScrollOffset, 1);
        g.Step(3);
        Assert.Equal(0, layer.ScrollOffset, 1);
    }

    [Theory]
    [InlineData(1920, 1080, "RecordsButton", "RecordsUi")]
    [InlineData(800, 600, "RecordsButton", "RecordsUi")]
    [InlineData(1920, 1080, "SettingsButton", "SettingsUi")]
    [InlineData(1920, 1080, "SettingsButton SettingsAssistsButton", "ComfortUi")]
    public void A_scrolled_page_draws_its_content_only_in_its_view_clear_of_the_banner(int w, int h, string open, string name)
    {
        using var g = Start(w, h, 150, 1);
        foreach (var button in open.Split(' ')) g.Click(button);
        g.Step();
        var layer = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == name);
        Assert.True(layer.ScrollRange > 0);
        float bannerTop = h - UiKit.BannerRoom * h / UiSystem.ReferenceHeight;
        bool reachesPast = false;
        // At its top and scrolled to its end.
        foreach (float by in new[] { 0f, -10_000f })
        {
            g.Host.Ui.ScrollBy(layer, by);
            g.Step();
            foreach (var (e, _) in Shown(g.Host).Where(s => s.Layer == layer))
            {
                var r = e.ScreenRect;
                if (UiSystem.ClipOf(e) is not { } clip)
                {
                    // Only the page's frames draw whole: its dim cover and its card, with nothing of its own to read or press.
                    Assert.IsType<UiImage>(e);
                    continue;
                }
                reachesPast |= r.Y < 0 || r.Y + r.Height > bannerTop + 0.5f;
                float top = MathF.Max(r.Y, clip.Y), bottom = MathF.Min(r.Y + r.Height, clip.Y + clip.Height);
                if (bottom <= top) continue; // scrolled wholly out of view
                Assert.True(top >= 0 && bottom <= bannerTop + 0.01f, $"{e.SceneObject.Name} shows {top:0}–{bottom:0}, the banner starts at {bannerTop:0}");
            }
        }
        // The page's own rows do run past its view, so the clip is what keeps them in it.
        Assert.True(reachesPast);
    }

    [Fact]
    public void A_button_takes_the_pointer_only_where_its_scrolled_page_shows_it_and_keeps_the_focus()
    {
        using var g = Start(1920, 1080, 150, 1);
        // No advert in the strip (none loaded, or none wanted): the strip itself must not pass clicks on.
        g.Host.FindObject("AdBanner")?.SetActive(false);
        g.Click("RecordsButton");
        g.Step();
        var layer = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == "RecordsUi");
        var back = g.Host.FindObject("RecordsCloseButton")!.GetComponent<UiButton>()!;
        // Scroll until the way back sits half in the view, half in the strip below it.
        float edge = layer.View.Height / layer.Scale;
        g.Host.Ui.ScrollBy(layer, edge - back.LayoutRect.Center.Y);
        g.Step();
        var r = back.ScreenRect;
        float viewBottom = layer.View.Y + layer.View.Height;
        Assert.InRange(viewBottom, r.Y + 4, r.Y + r.Height - 4);
        var hidden = new System.Numerics.Vector2(r.Center.X, (viewBottom + r.Y + r.Height) / 2);
        var shown = new System.Numerics.Vector2(r.Center.X, (r.Y + viewBottom) / 2);
        Assert.Null(g.Host.Ui.ButtonAt(hidden));
        Assert.Same(back, g.Host.Ui.ButtonAt(shown));

        void Press(System.Numerics.Vector2 at)
        {
            g.Input.Enqueue(x => { x.Input.PointerPosition = at; x.Input.PointerHeld = true; x.Input.PointerPressed = true; });
            g.Step();
            g.Input.Enqueue(x => { x.Input.PointerPosition = at; x.Input.PointerReleased = true; });
            g.Step();
        }
        Press(hidden);
        Assert.False(back.Hovered);
        Assert.True(g.Host.FindComponent<RecordsScreen>()!.IsOpen);
        // Clipped or not, it keeps the focus: the keys still reach it, and bring it into view.
        Assert.Same(back, g.Host.Ui.Focused);
        Press(shown);
        Assert.False(g.Host.FindComponent<RecordsScreen>()!.IsOpen);
    }

    [Fact]
    public void The_keys_scroll_a_page_to_its_end_with_the_advert_strip_over_its_way_back()
    {
        using var g = Start(1920, 1080, 150, 1);
        // The banner loads a moment after the menu opens, as in the window; its strip then lies over the
        // records' way back, which must still take the focus (and so keep the keys on the records).
        for (int i = 0; i < 600 && g.Host.FindObject("AdBanner") is not { ActiveSelf: true }; i++) g.Step();
        Assert.True(g.Host.FindObject("AdBanner")?.ActiveSelf, "the banner never showed");
        g.Click("RecordsButton");
        g.Step();
        var records = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == "RecordsUi");
        for (int i = 0; i < 20; i++) { g.PressKey(LaneRunner.Platform.Input.Key.Down); g.Step(); }
        Assert.Same(records, g.Host.Ui.FocusLayer);
        Assert.Equal("RecordsCloseButton", g.Host.Ui.Focused?.SceneObject.Name);
        Assert.Equal(records.ScrollRange, records.ScrollOffset, 1);
    }

    [Fact]
    public void A_screen_opens_at_its_top_up_and_down_past_the_last_button_scroll_and_a_dialog_closing_leaves_the_view_on_its_button()
    {
        using var g = Start(1920, 1080, 150, 1);
        g.Click("RecordsButton");
        g.Step();
        var records = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == "RecordsUi");
        Assert.True(records.ScrollRange > 0);
        // Its title shows first, though the way back at the bottom has the focus.
        Assert.Equal(0, records.ScrollOffset);
        Assert.Equal("RecordsCloseButton", g.Host.Ui.Focused?.SceneObject.Name);
        for (int i = 0; i < 20; i++) { g.PressKey(LaneRunner.Platform.Input.Key.Down); g.Step(); }
        Assert.Equal(records.ScrollRange, records.ScrollOffset, 1);
        for (int i = 0; i < 20; i++) { g.PressKey(LaneRunner.Platform.Input.Key.Up); g.Step(); }
        Assert.Equal(0, records.ScrollOffset);
        g.Click("RecordsCloseButton");

        // The settings, down at their assists button: back from that page, the view is still on it.
        g.Click("SettingsButton");
        var settings = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == "SettingsUi");
        g.Host.Ui.Focus(g.Host.FindObject("SettingsAssistsButton")!.GetComponent<UiButton>()!);
        g.Step();
        float down = settings.ScrollOffset;
        Assert.True(down > 0);
        g.Click("SettingsAssistsButton");
        g.Click("SettingsAssistsCloseButton");
        g.Step();
        Assert.Equal("SettingsAssistsButton", g.Host.Ui.Focused?.SceneObject.Name);
        Assert.Equal(down, settings.ScrollOffset, 1);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_menu_takes_the_size_and_what_goes_with_the_figure_keeps_its_place_over_the_stand(int w, int h)
    {
        (Rect Start, Rect Name, float StandX, float Size) At(int percent)
        {
            using var g = Start(w, h, percent, 1);
            g.Step(3);
            float size = g.Host.Ui.Layers.Single(l => l.SceneObject.Name == "MenuUi").Scale / (h / UiSystem.ReferenceHeight);
            var start = UiSystem.ElementOf(g.Host.FindObject("StartRunButton")!)!.ScreenRect;
            var name = UiSystem.ElementOf(g.Host.FindObject("CharacterName0")!)!.ScreenRect;
            // Where the camera shows the stand, in window pixels across.
            var layout = g.Host.FindComponent<CarouselLayout>()!;
            var camera = layout.cameraObject!.GetComponent<LaneRunner.Platform.Rendering.Camera>()!;
            float perMetre = h / 2f / (layout.standDepth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
            return (start, name, w / 2f + (layout.standX - layout.cameraObject.LocalPosition.X) * perMetre, size);
        }
        static float Middle(Rect r) => r.X + r.Width / 2;
        static float Level(Rect r) => r.Y + r.Height / 2;
        var usual = At(100);
        Assert.Equal(Middle(usual.Start), usual.StandX, 1.0);
        foreach (int percent in new[] { 80, 150 })
        {
            var now = At(percent);
            // Smaller in full; larger as far as the shortened mission cards let the menu grow.
            if (percent < 100) Assert.Equal(percent / 100f, now.Size, 3);
            else Assert.InRange(now.Size, 1.09f, 1.1f);
            Assert.Equal(usual.Start.Width * now.Size, now.Start.Width, 1.0);
            Assert.Equal(usual.Name.Height * now.Size, now.Name.Height, 1.0);
            // Over the plinth and the figure's head as at the usual size, whatever the size.
            Assert.Equal(Level(usual.Start), Level(now.Start), 1.0);
            Assert.Equal(Level(usual.Name), Level(now.Name), 1.0);
            Assert.Equal(Middle(now.Start), now.StandX, 1.0);
            Assert.Equal(Middle(now.Name), now.StandX, 1.0);
        }
    }

    [Fact]
    public void Text_is_at_least_twelve_pixels_high_at_1280_by_800_and_the_usual_size()
    {
        foreach (int scene in new[] { 0, 1, 2 })
        {
            using var g = Start(1280, 800, 100, scene);
            g.Step(30);
            foreach (var (e, layer) in Shown(g.Host))
                if (e is UiText { Text.Length: > 0 } t)
                    Assert.True(t.FontSize * layer.Scale >= 12, $"{t.SceneObject.Name}: {t.FontSize * layer.Scale:0.0} px");
        }
    }
}
