using System.Numerics;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>The run's HUD: hearts, coins, distance, countdown, power-up icons, pause and game-over panels.</summary>
public static class Hud
{
    public const int HudOrder = 100, GameOverOrder = 110, ScoreOrder = 115, PauseOrder = 120, ReplayOrder = 150;
    /// <summary>
    /// Array sizes for the manager's images; the loops in Build fill every slot, so a change here
    /// carries through. A fourth heart would sit at x = 48 + 3 * 64 = 240.
    /// </summary>
    public const int Hearts = 3, CoinFlyers = 8;

    private static readonly Color CountdownColor = Palette.Gold;
    private static readonly Color BarBack = new(0, 0, 0, 0.45f);

    public static UIManager Build(GameHost host)
    {
        var root = UiKit.Layer(host, "HUD", HudOrder);
        // A few small things in the corners: they keep within any window at any interface size.
        root.GetComponent<UiLayer>()!.GrowsWithUiScale = true;
        var ui = root.AddComponent<UIManager>();

        // Lives, top left.
        ui.lifeHearts = new UiImage[Hearts];
        for (int i = 0; i < Hearts; i++)
            ui.lifeHearts[i] = UiKit.Image(host, "Heart" + i, root, Sprites.Heart, new Vector2(0, 0), new Vector2(56, 56),
                Color.White, new Vector2(48 + i * 64, 46));

        // The run's coins, under the hearts.
        ui.coinIcon = UiKit.Image(host, "CoinIcon", root, Sprites.Coin, new Vector2(0, 0), new Vector2(44, 44), Color.White, new Vector2(42, 112));
        ui.coinText = UiKit.Text(host, "CoinText", root, "0", new Vector2(0, 0), new Vector2(200, 44), 36,
            Palette.Accent, TextAlign.Left, bold: true, shadow: true, offset: new Vector2(172, 112));
        // Coins just picked up fly from the runner to the counter; a few are enough for any streak.
        ui.coinFlyers = new UiImage[CoinFlyers];
        for (int i = 0; i < CoinFlyers; i++)
        {
            var fly = UiKit.Image(host, "CoinFlyer" + i, root, Sprites.Coin, new Vector2(0, 0), new Vector2(40, 40));
            fly.SceneObject.SetActive(false);
            ui.coinFlyers[i] = fly;
        }

        // Distance, top centre.
        // In a layer of its own, above the game-over dim; hidden while the results card shows the distance.
        var scoreLayer = UiKit.Layer(host, "ScoreLayer", ScoreOrder, root);
        scoreLayer.GetComponent<UiLayer>()!.GrowsWithUiScale = true;
        ui.scoreText = UiKit.Text(host, "ScoreText", scoreLayer, "0m", new Vector2(0.5f, 0), new Vector2(360, 64), 52,
            Palette.Text, bold: true, shadow: true, offset: new Vector2(0, 50));

        // Pause, top right.
        var pause = UiKit.Button(host, "PauseButton", root, "", new Vector2(1, 0), new Vector2(72, 72), ui.Pause,
            Palette.PanelLight, offset: new Vector2(-56, 56), icon: Sprites.Pause);
        pause.Roundness = 0.5f;
        // Esc, P and the pad's Start pause; the keys steer the runner, not a focus.
        pause.Focusable = false;

        // Power-up icons, stacked down the left edge.
        var panel = UiKit.Panel(host, "PowerUpsPanel", root, new Vector2(0, 0), new Vector2(190, 420), new Color(0, 0, 0, 0),
            blocking: false, offset: new Vector2(110, 380));
        ui.panelPowerUps = panel.SceneObject;
        ui.PrefabIconPowerUps = IconTemplate(host);
        ui.powerUpIconsAhead = Templates.Pickups.Kinds.Length;

        MovePrompt(host, root);
        SoundCaption(host, root);
        ui.goCountDown = Countdown(host, root);
        ui.gameOverPanel = GameOver(host, root, ui);
        ui.pausePanel = PausePanel(host, root, ui);
        ReplayBar(host, root).gameOverPanel = ui.gameOverPanel;
        return ui;
    }

    /// <summary>The bar shown over a replay, above everything of the run so it keeps the focus; no wider than a square window.</summary>
    private static ReplayControls ReplayBar(GameHost host, SceneObject hud)
    {
        // The layer itself is hidden outside a replay, so it never holds the focus or the back press.
        var controls = hud.AddComponent<ReplayControls>();
        // Under the coins, clear of the distance and of the game over's title.
        controls.dailyBadge = UiKit.Text(host, "DailyBadge", hud, "", new Vector2(0, 0), new Vector2(300, 28), 21, Palette.Gold,
            TextAlign.Left, bold: true, shadow: true, offset: new Vector2(20 + 150, 150));
        var bar = UiKit.Layer(host, "ReplayUi", ReplayOrder);
        controls.bar = bar;
        var box = UiKit.Panel(host, "ReplayBox", bar, new Vector2(0.5f, 1), new Vector2(700, 112), Palette.Panel, 0.2f,
            offset: new Vector2(0, -70)).SceneObject;
        controls.title = UiKit.Text(host, "ReplayTitle", box, "Replay", new Vector2(0, 0), new Vector2(500, 30), 22, Palette.Gold,
            TextAlign.Left, bold: true, offset: new Vector2(24 + 250, 24));
        controls.progress = UiKit.Text(host, "ReplayProgress", box, "", new Vector2(1, 0), new Vector2(150, 30), 22, Palette.Text,
            TextAlign.Right, offset: new Vector2(-24 - 75, 24));
        UiButton Control(string name, string caption, float x, float width, System.Action click, Color color)
        {
            var b = UiKit.Button(host, name, box, caption, new Vector2(0.5f, 1), new Vector2(width, 50), click, color, 22, new Vector2(x, -36));
            return b;
        }
        var pause = Control("ReplayPauseButton", "Pause", -250, 150, controls.TogglePause, Palette.Good);
        pause.PreferredFocus = true;
        controls.pauseCaption = UiKit.Caption(pause);
        controls.speedCaption = UiKit.Caption(Control("ReplaySpeedButton", "1\u00d7", -105, 110, controls.ToggleSpeed, Palette.PanelLight));
        LocalizedLabel.Of(UiKit.Caption(Control("ReplaySkipButton", "Skip to end", 55, 180, controls.SkipToEnd, Palette.Cool))!, "replaySkip");
        var back = Control("ReplayBackButton", "Back", 235, 150, controls.Back, Palette.Accent);
        back.SceneObject.AddComponent<UiBack>();
        LocalizedLabel.Of(UiKit.Caption(back)!, "replayBack");
        var end = LocalizedLabel.Of(UiKit.Text(host, "ReplayEnded", bar, "End of the replay", new Vector2(0.5f, 0.5f), new Vector2(600, 60), 40,
            Palette.Text, bold: true, shadow: true, offset: new Vector2(0, -40)), "replayOver");
        controls.endNotice = end.SceneObject;
        end.SceneObject.SetActive(false);
        bar.SetActive(false);
        return controls;
    }

    /// <summary>
    /// Made with CreateTemplate, since the manager keeps it as the pattern for icons. It has no
    /// sprite and an empty label; the parts that differ between power-ups are reached through the
    /// PowerUpUI fields set below.
    /// </summary>
    private static SceneObject IconTemplate(GameHost host)
    {
        var t = host.CreateTemplate("PowerUpIcon");
        var back = t.AddComponent<UiImage>();
        // Anchor and pivot are both the top centre, so a vertical offset gives the distance from
        // the container's top to the icon's top edge, which suits stacking downwards.
        back.Anchor = new Vector2(0.5f, 0);
        back.Pivot = new Vector2(0.5f, 0);
        // Icon on the left; the name and a wide time bar beside it, read at a glance mid-run.
        back.Size = new Vector2(184, 66);
        back.Color = Palette.Panel;
        back.Roundness = 0.3f;
        var iconUi = t.AddComponent<PowerUpUI>();
        iconUi.icon = UiKit.Image(host, "Icon", t, null, new Vector2(0, 0.5f), new Vector2(48, 48), offset: new Vector2(34, 0));
        // Label and bar are centred at 184 / 2 + 28 = 120. The label spans 60 to 180, clear of the
        // icon, which ends at 34 + 24 = 58. Change one width and the others need checking.
        iconUi.label = UiKit.Text(host, "Label", t, "", new Vector2(0.5f, 0.32f), new Vector2(120, 26), 21, Color.White, bold: true, offset: new Vector2(28, 0));
        var bar = UiKit.Slider(host, "TimeBar", t, new Vector2(0.5f, 0.72f), new Vector2(116, 14), Palette.Good, new Vector2(28, 0));
        bar.BackgroundColor = BarBack;
        bar.Value = 1;
        iconUi.slider = bar;
        // Repeats the fill colour given to the slider above; keep the two alike so the bar doesn't
        // change colour when PowerUpUI applies its own.
        iconUi.barColor = Palette.Good;
        iconUi.warningColor = Palette.Bad;
        return t;
    }

    /// <summary>The one-time prompt of a move, low in the middle of the screen, above the runner's head.</summary>
    private static void MovePrompt(GameHost host, SceneObject root)
    {
        var prompts = root.AddComponent<MovePrompts>();
        var box = UiKit.Panel(host, "MovePrompt", root, new Vector2(0.5f, 0.8f), new Vector2(520, 76), Palette.Panel.WithAlpha(0.9f),
            roundness: 0.5f, blocking: false);
        prompts.panel = box.SceneObject;
        prompts.text = UiKit.Text(host, "MovePromptText", box.SceneObject, "", new Vector2(0.5f, 0.5f), new Vector2(400, 56), 36,
            Palette.Text, bold: true);
        prompts.glyphA = UiKit.Image(host, "MovePromptGlyphA", box.SceneObject, null, new Vector2(0, 0.5f), new Vector2(54, 54), offset: new Vector2(44, 0));
        prompts.glyphB = UiKit.Image(host, "MovePromptGlyphB", box.SceneObject, null, new Vector2(0, 0.5f), new Vector2(54, 54), offset: new Vector2(104, 0));
        prompts.glyphArt = Sprites.PadGlyph;
        box.SceneObject.SetActive(false);
    }

    /// <summary>The caption of a warning sound, under the distance at the top.</summary>
    private static void SoundCaption(GameHost host, SceneObject root)
    {
        var captions = root.AddComponent<SoundCaptions>();
        var box = UiKit.Panel(host, "SoundCaption", root, new Vector2(0.5f, 0), new Vector2(460, 50), Palette.Ink.WithAlpha(0.85f),
            roundness: 0.5f, blocking: false, offset: new Vector2(0, 118));
        captions.panel = box.SceneObject;
        captions.text = UiKit.Text(host, "SoundCaptionText", box.SceneObject, "", new Vector2(0.5f, 0.5f), new Vector2(440, 40), 26,
            Palette.Gold, bold: true);
        box.SceneObject.SetActive(false);
    }

    private static SceneObject Countdown(GameHost host, SceneObject root)
    {
        var text = UiKit.Text(host, "CountDown", root, "4", new Vector2(0.5f, 0.42f), new Vector2(600, 240), 160,
            CountdownColor, bold: true);
        text.Outline = 7;
        text.OutlineColor = Palette.Ink;
        var o = text.SceneObject;
        var channel = o.AddComponent<AudioChannel>();
        // BuildSpawner has already read GameSounds.Bank in this scene build, so the sounds aren't
        // synthesised again here.
        channel.Clip = CountdownClip();
        o.AddComponent<CountDownSound>();
        // Text, channel and CountDownSound share one object, so switching goCountDown on or off
        // affects all three together.
        o.SetActive(false);
        return o;
    }

    // The shared sound bank arrives with the persistent core; until then the countdown is silent.
    private static SoundClip? CountdownClip() => GameSounds.Bank.Countdown;

    private static SceneObject GameOver(GameHost host, SceneObject root, UIManager ui)
    {
        var layer = UiKit.Layer(host, "GameOverPanel", GameOverOrder, root);
        // The title, the results card and the offer make one block about the window's centre, which grows
        // as far as all of it fits: it never scrolls, so the offer's focused answer is always in sight.
        UiKit.FitsCard(layer, GameOverSize, clearOfBanner: false);
        UiKit.Cover(host, "GameOverDim", layer, Palette.Dim);
        var title = LocalizedLabel.Of(UiKit.Text(host, "GameOverTitle", layer, "Game over", Centre, new Vector2(800, 80), 66,
            Palette.Bad, bold: true, offset: new Vector2(0, GameOverTop + 40)), "gameover");
        title.Outline = 4;
        title.OutlineColor = Palette.Ink;

        Results(host, layer);

        var offer = UiKit.Panel(host, "PanelAdsVideo", layer, Centre, new Vector2(620, 290), Palette.Panel,
            offset: new Vector2(0, GameOverTop + 462));
        var o = offer.SceneObject;
        ui.getAnotherChance = UiKit.Text(host, "AnotherChanceTitle", o, "Get another chance?", new Vector2(0.5f, 0),
            new Vector2(500, 50), 36, Palette.Text, bold: true, offset: new Vector2(20, 36));
        UiKit.Image(host, "AnotherChanceHeart", o, Sprites.ExtraLife, new Vector2(0.5f, 0), new Vector2(44, 44), offset: new Vector2(-250, 36));
        var watch = UiKit.Button(host, "WatchVideoButton", o, "Watch video", new Vector2(0.5f, 0), new Vector2(380, 64),
            ui.ClickBotonVerVideo, Palette.Good, offset: new Vector2(0, 104));
        // The offer's answer takes the focus first, before the results card's replay button.
        watch.PreferredFocus = true;
        ui.wathVideo = UiKit.Caption(watch);
        LocalizedLabel.Of(UiKit.Text(host, "WatchVideoHint", o, "A short video gives you one more life and the run goes on.",
            new Vector2(0.5f, 0), new Vector2(580, 28), 20, Palette.TextSoft, offset: new Vector2(0, 154)), "chanceVideoHint");
        var giveUp = UiKit.Button(host, "GiveUpButton", o, "Menu", new Vector2(0.5f, 0), new Vector2(260, 50),
            ui.ClickGameOver, Palette.PanelLight, fontSize: 24, offset: new Vector2(0, 208));
        giveUp.SceneObject.AddComponent<UiBack>();
        ui.menu = UiKit.Caption(giveUp);
        LocalizedLabel.Of(UiKit.Text(host, "GiveUpHint", o, "Or end the run and go back to the menu.",
            new Vector2(0.5f, 0), new Vector2(580, 28), 20, Palette.TextSoft, offset: new Vector2(0, 256)), "chanceMenuHint");
        ui.PanelAdsVideo = o;
        o.SetActive(false);

        layer.SetActive(false);
        return layer;
    }

    // The game-over block: the title's top to the offer's bottom, as wide as the title's box; offsets are from its top.
    private const float GameOverHeight = 607, GameOverTop = -GameOverHeight / 2;
    private static readonly Vector2 GameOverSize = new(800, GameOverHeight), Centre = new(0.5f, 0.5f);

    // The tabs on the card's top edge sit a little above it, and the figures' names a little below,
    // so the focus ring around "Watch replay" stays clear of the name under it.
    internal const float TabY = -6, StatLabelY = 32;

    /// <summary>The run's figures, the best distance and the missions, filled in when the panel shows.</summary>
    private static void Results(GameHost host, SceneObject layer)
    {
        var results = layer.AddComponent<GameOverResults>();
        var card = UiKit.Panel(host, "ResultsCard", layer, Centre, new Vector2(640, 210), Palette.Panel,
            blocking: false, offset: new Vector2(0, GameOverTop + 207)).SceneObject;

        UiText Stat(string name, string key, string english, float x, Sprite? icon, Color color, out UiText value)
        {
            LocalizedLabel.Of(UiKit.Text(host, name + "Label", card, english, new Vector2(0.5f, 0), new Vector2(190, 26), 20,
                Palette.TextSoft, offset: new Vector2(x, StatLabelY)), key);
            value = UiKit.Text(host, name + "Value", card, "0", new Vector2(0.5f, 0), new Vector2(icon != null ? 140 : 190, 48), 40,
                color, bold: true, offset: new Vector2(icon != null ? x + 20 : x, 62));
            if (icon != null) UiKit.Image(host, name + "Icon", card, icon, new Vector2(0.5f, 0), new Vector2(34, 34), offset: new Vector2(x - 60, 62));
            return value;
        }
        Stat("ResultDistance", "resultDistance", "Distance", -205, null, Palette.Text, out results.distanceText);
        Stat("ResultCoins", "resultCoins", "Coins", 0, Sprites.Coin, Palette.Gold, out results.coinsText);
        Stat("ResultBest", "resultBest", "Best", 205, Sprites.Trophy, Palette.Text, out results.bestText);

        var badge = UiKit.Panel(host, "NewBestBadge", card, new Vector2(0.5f, 0), new Vector2(200, 36), Palette.Good,
            roundness: 0.6f, blocking: false, offset: new Vector2(205, TabY));
        var badgeText = LocalizedLabel.Of(UiKit.Text(host, "NewBestText", badge.SceneObject, "New best!", new Vector2(0.5f, 0.5f),
            new Vector2(180, 32), 24, Palette.Text, bold: true), "newBest");
        badge.SceneObject.SetActive(false);
        results.newBest = badge;
        results.newBestText = badgeText;
        // The daily's date at the card's top left, and the way to watch the run again at its top centre:
        // straight above the offer's buttons, so up reaches it and left and right stay where they were.
        // Its name over the date, so a longer name (Spanish) keeps its size.
        results.dailyText = UiKit.Text(host, "ResultDailyDate", card, "", new Vector2(0.5f, 0), new Vector2(200, 44), 17,
            Palette.Gold, bold: true, offset: new Vector2(-215, TabY - 6));
        var watch = UiKit.Button(host, "WatchReplayButton", card, "Watch replay", new Vector2(0.5f, 0), new Vector2(200, 36),
            results.WatchReplay, Palette.Cool, fontSize: 20, offset: new Vector2(0, TabY));
        LocalizedLabel.Of(UiKit.Caption(watch)!, "watchReplay");
        // Reached by moving the focus to it, never by a press meant for the offer or the way out.
        watch.WaitsForFocus = true;
        results.watchButton = watch;

        results.missionText = new UiText[2];
        results.missionBar = new UiSlider[2];
        results.missionIcon = new UiImage[2];
        results.kindIcons = Sprites.MissionKinds;
        for (int i = 0; i < 2; i++)
        {
            float y = 120 + i * 44;
            results.missionIcon[i] = UiKit.Image(host, "ResultMissionIcon" + i, card, Sprites.Star, new Vector2(0, 0), new Vector2(30, 30),
                offset: new Vector2(40, y));
            results.missionText[i] = UiKit.Text(host, "ResultMission" + i, card, "", new Vector2(0, 0), new Vector2(330, 30), 20,
                Palette.Text, TextAlign.Left, offset: new Vector2(229, y));
            var bar = UiKit.Slider(host, "ResultMissionBar" + i, card, new Vector2(1, 0), new Vector2(200, 16), Palette.Good,
                offset: new Vector2(-130, y));
            bar.BackgroundColor = Palette.Ink;
            results.missionBar[i] = bar;
        }
    }

    private static readonly Vector2 PauseSize = new(520, 380);

    private static SceneObject PausePanel(GameHost host, SceneObject root, UIManager ui)
    {
        var layer = UiKit.Layer(host, "PausePanel", PauseOrder, root);
        UiKit.FitsCard(layer, PauseSize);
        UiKit.Cover(host, "PauseDim", layer, Palette.Dim);
        var box = UiKit.Panel(host, "PauseBox", layer, new Vector2(0.5f, 0.5f), PauseSize, Palette.Panel).SceneObject;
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
