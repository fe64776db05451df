using System.Numerics;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>The run's HUD: hearts, coins, distance, countdown, power-up icons, pause and game-over panels.</summary>
public static class Hud
{
    public const int HudOrder = 100, GameOverOrder = 110, ScoreOrder = 115, PauseOrder = 120;
    public const int Hearts = 3;

    private static readonly Color CountdownColor = Palette.Gold;
    private static readonly Color BarBack = new(0, 0, 0, 0.45f);

    public static UIManager Build(GameHost host)
    {
        var root = UiKit.Layer(host, "HUD", HudOrder);
        var ui = root.AddComponent<UIManager>();

        // Lives, top left.
        ui.lifeHearts = new UiImage[Hearts];
        for (int i = 0; i < Hearts; i++)
            ui.lifeHearts[i] = UiKit.Image(host, "Heart" + i, root, Sprites.Heart, new Vector2(0, 0), new Vector2(56, 56),
                Color.White, new Vector2(48 + i * 64, 46));

        // The run's coins, under the hearts.
        UiKit.Image(host, "CoinIcon", root, Sprites.Coin, new Vector2(0, 0), new Vector2(44, 44), Color.White, new Vector2(42, 112));
        ui.coinText = UiKit.Text(host, "CoinText", root, "0", new Vector2(0, 0), new Vector2(200, 44), 36,
            Palette.Accent, TextAlign.Left, bold: true, shadow: true, offset: new Vector2(172, 112));

        // Distance, top centre.
        // In a layer of its own, above the game-over dim, so the run's distance stays bright on that screen.
        var scoreLayer = UiKit.Layer(host, "ScoreLayer", ScoreOrder, root);
        ui.scoreText = UiKit.Text(host, "ScoreText", scoreLayer, "0m", new Vector2(0.5f, 0), new Vector2(360, 64), 52,
            Palette.Text, bold: true, shadow: true, offset: new Vector2(0, 50));

        // Pause, top right.
        var pause = UiKit.Button(host, "PauseButton", root, "", new Vector2(1, 0), new Vector2(72, 72), ui.Pause,
            Palette.PanelLight, offset: new Vector2(-56, 56), icon: Sprites.Pause);
        pause.Roundness = 0.5f;
        // Esc, P and the pad's Start pause; the keys steer the runner, not a focus.
        pause.Focusable = false;

        // Power-up icons, stacked down the left edge.
        var panel = UiKit.Panel(host, "PowerUpsPanel", root, new Vector2(0, 0), new Vector2(90, 420), new Color(0, 0, 0, 0),
            blocking: false, offset: new Vector2(60, 380));
        ui.panelPowerUps = panel.SceneObject;
        ui.PrefabIconPowerUps = IconTemplate(host);

        ui.goCountDown = Countdown(host, root);
        ui.gameOverPanel = GameOver(host, root, ui);
        ui.pausePanel = PausePanel(host, root, ui);
        return ui;
    }

    private static SceneObject IconTemplate(GameHost host)
    {
        var t = host.CreateTemplate("PowerUpIcon");
        var back = t.AddComponent<UiImage>();
        back.Anchor = new Vector2(0.5f, 0);
        back.Pivot = new Vector2(0.5f, 0);
        back.Size = new Vector2(76, 76);
        back.Color = Palette.Panel;
        back.Roundness = 0.3f;
        var iconUi = t.AddComponent<PowerUpUI>();
        iconUi.icon = UiKit.Image(host, "Icon", t, null, new Vector2(0.5f, 0.42f), new Vector2(50, 50));
        var bar = UiKit.Slider(host, "TimeBar", t, new Vector2(0.5f, 1), new Vector2(64, 10), Palette.Good, new Vector2(0, -8));
        bar.BackgroundColor = BarBack;
        bar.Value = 1;
        return t;
    }

    private static SceneObject Countdown(GameHost host, SceneObject root)
    {
        var text = UiKit.Text(host, "CountDown", root, "4", new Vector2(0.5f, 0.42f), new Vector2(300, 200), 160,
            CountdownColor, bold: true, shadow: true);
        var o = text.SceneObject;
        var channel = o.AddComponent<AudioChannel>();
        channel.Clip = CountdownClip();
        o.AddComponent<CountDownSound>();
        o.SetActive(false);
        return o;
    }

    // The shared sound bank arrives with the persistent core; until then the countdown is silent.
    private static SoundClip? CountdownClip() => GameSounds.Bank.Countdown;

    private static SceneObject GameOver(GameHost host, SceneObject root, UIManager ui)
    {
        var layer = UiKit.Layer(host, "GameOverPanel", GameOverOrder, root);
        UiKit.Cover(host, "GameOverDim", layer, Palette.Dim);
        LocalizedLabel.Of(UiKit.Text(host, "GameOverTitle", layer, "Game over", new Vector2(0.5f, 0.2f), new Vector2(800, 90), 72,
            Palette.Bad, bold: true, shadow: true), "gameover");

        var offer = UiKit.Panel(host, "PanelAdsVideo", layer, new Vector2(0.5f, 0.58f), new Vector2(620, 340), Palette.Panel);
        var o = offer.SceneObject;
        ui.getAnotherChance = UiKit.Text(host, "AnotherChanceTitle", o, "Get another chance?", new Vector2(0.5f, 0.2f),
            new Vector2(580, 60), 40, Palette.Text, bold: true);
        UiKit.Image(host, "AnotherChanceHeart", o, Sprites.Heart, new Vector2(0.5f, 0.4f), new Vector2(56, 56));
        var watch = UiKit.Button(host, "WatchVideoButton", o, "Watch video", new Vector2(0.5f, 0.63f), new Vector2(360, 70),
            ui.ClickBotonVerVideo, Palette.Good);
        ui.wathVideo = UiKit.Caption(watch);
        var giveUp = UiKit.Button(host, "GiveUpButton", o, "Menu", new Vector2(0.5f, 0.87f), new Vector2(260, 56),
            ui.ClickGameOver, Palette.PanelLight, fontSize: 26);
        giveUp.SceneObject.AddComponent<UiBack>();
        ui.menu = UiKit.Caption(giveUp);
        ui.PanelAdsVideo = o;
        o.SetActive(false);

        layer.SetActive(false);
        return layer;
    }

    private static SceneObject PausePanel(GameHost host, SceneObject root, UIManager ui)
    {
        var layer = UiKit.Layer(host, "PausePanel", PauseOrder, root);
        UiKit.Cover(host, "PauseDim", layer, Palette.Dim);
        var box = UiKit.Panel(host, "PauseBox", layer, new Vector2(0.5f, 0.5f), new Vector2(520, 380), Palette.Panel).SceneObject;
        ui.titlePause = UiKit.Text(host, "PauseTitle", box, "Pause", new Vector2(0.5f, 0.18f), new Vector2(480, 70), 56,
            Palette.Text, bold: true);
        var resume = UiKit.Button(host, "ResumeButton", box, "Resume", new Vector2(0.5f, 0.5f), new Vector2(340, 72),
            ui.Resume, Palette.Good);
        resume.SceneObject.AddComponent<UiBack>();
        ui.resume = UiKit.Caption(resume);
        var quit = UiKit.Button(host, "QuitButton", box, "Main menu", new Vector2(0.5f, 0.78f), new Vector2(340, 72),
            ui.QuitToLoadout, Palette.Accent);
        ui.mainMenu = UiKit.Caption(quit);
        SettingsPanel.OpenButton(host, box, new Vector2(1, 0), new Vector2(-46, 46), new Vector2(64, 64));
        LocalizedLabel.Of(UiKit.Text(host, "PauseKeysHint", box, "Esc / P: resume", new Vector2(0.5f, 1), new Vector2(480, 28), 20,
            Palette.TextSoft, offset: new Vector2(0, -24)), "keysPause");
        layer.SetActive(false);
        return layer;
    }
}
