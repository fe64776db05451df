using LaneRunner.Platform.Services;
using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.State;

namespace LaneRunner.Game.UI;

using LaneRunner.Game.Powerups;
using LaneRunner.Game.Shell;

/// <summary>The in-run HUD: hearts, coins, distance, countdown, power-up icons, pause and game over.</summary>
public class UIManager : Component, IRunHud, IPowerUpShelf
{
    public UiImage[] lifeHearts = [];
    public UiText? coinText;
    public SceneObject? gameOverPanel;
    public UiText? scoreText;
    public SceneObject? goCountDown;
    public SceneObject? panelPowerUps;
    public SceneObject? PrefabIconPowerUps;
    /// <summary>Icons made ahead, hidden, as the HUD starts: one for each kind of power-up that can run at once.</summary>
    public int powerUpIconsAhead;
    public List<PowerUps> _buttonPowerUps = new();
    public SceneObject? PanelAdsVideo;
    public SceneObject? pausePanel;
    public UiText? titlePause;
    public UiText? resume;
    public UiText? mainMenu;
    public UiText? getAnotherChance;
    public UiText? wathVideo;
    public UiText? menu;
    private bool pulsaMenu;
    // The keeper of the run: its runner, whether it is over, and so the way back to the menu.
    [Needs] private GameManager gm = null!;
    private RunState? followed;
    // Made once, so following a runner again subscribes the same handlers.
    private Action<int>? showLives, showCoins, showScore;

    /// <summary>The counter's coin, which pulses when coins arrive, and the coins that fly to it.</summary>
    public UiImage? coinIcon;
    public UiImage[] coinFlyers = [];
    /// <summary>Seconds of a coin's pop at the runner and of its flight to the counter.</summary>
    public float coinPopSeconds = 0.12f, coinFlySeconds = 0.45f, pulseSeconds = 0.3f;
    private float[] flyerAge = [];
    private Vector2[] flyerFrom = [];
    private int shownCoins, nextFlyer;
    private float sincePulse = float.MaxValue, iconSize = -1, coinFontSize = -1;

    /// <summary>Vertical distance between two power-up icons in their panel, in reference pixels.</summary>
    public float powerUpIconSpacing = 74;
    private int[] iconOrders = [];
    private UiElement?[] iconElements = [];

    private static readonly Color HeartOn = new(1, 1, 1, 1);
    private static readonly Color HeartOff = new(0, 0, 0, 1);

    protected override void OnFirstFrame()
    {
        pulsaMenu = false;
        MakeIconsAhead();
        SizeFlyers();
        var loc = Localization.Instance;
        if (!loc.Alive()) return;
        loc.Apply(titlePause, "pause");
        loc.Apply(resume, "resume");
        loc.Apply(mainMenu, "mainmenu");
        loc.Apply(getAnotherChance, "getAnotherChance");
        loc.Apply(wathVideo, "wathvideo");
        loc.Apply(menu, "menu");
    }

    protected override void OnFrame()
    {
        AnimateCoins(Time.DeltaTime);
        // The results card shows the run's distance itself, where the top one, grown with the interface
        // size, would cover the card's title.
        if (scoreText != null && gameOverPanel != null)
        {
            bool show = !gameOverPanel.ActiveInHierarchy;
            if (scoreText.SceneObject.ActiveSelf != show) scoreText.SceneObject.SetActive(show);
        }
        // Esc and P: the desktop's pause key, which also resumes from our own pause panel.
        if (!Input.PauseRequested || LeavingForMenu || Host.Services.Get<IAdNetwork>() is { IsShowingAd: true }) return;
        // Esc over the settings screen closes that screen only.
        if (Host.FindComponent<SettingsScreen>() is { IsOpen: true }) return;
        if (pausePanel.Alive() && pausePanel.ActiveSelf && Host.Audio.Paused) Resume();
        else Pause();
    }

    protected override void OnAfterFrame()
    {
        // Icons come and go in any order but stand in one fixed order of kinds, without gaps, so
        // a player finds the same power-up in the same place.
        if (!panelPowerUps.Alive()) return;
        var icons = panelPowerUps.Children;
        // Each icon's kind and element looked up once, not once per kind.
        if (iconOrders.Length < icons.Count)
        {
            iconOrders = new int[icons.Count * 2];
            iconElements = new UiElement?[icons.Count * 2];
        }
        int lastOrder = -1;
        for (int i = 0; i < icons.Count; i++)
        {
            iconOrders[i] = -1;
            iconElements[i] = null;
            if (icons[i].IsDestroyed || !icons[i].ActiveSelf) continue;
            var iconUi = icons[i].GetComponent<PowerUpUI>();
            iconOrders[i] = iconUi?.powerUpProperties?.kind?.HudOrder ?? -1;
            if (iconOrders[i] > lastOrder) lastOrder = iconOrders[i];
            iconElements[i] = UiSystem.ElementOf(icons[i]);
        }
        int slot = 0;
        for (int k = 0; k <= lastOrder; k++)
        {
            for (int i = 0; i < icons.Count; i++)
            {
                if (iconOrders[i] != k) continue;
                var el = iconElements[i];
                if (el == null) continue;
                el.Offset = new Vector2(0, slot * powerUpIconSpacing);
                slot++;
            }
        }
    }

    protected override void OnAppPaused(bool paused)
    {
        if (paused) Pause();
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) Pause();
    }

    /// <summary>Shows this runner's lives, coins and distance from now on, as its run state tells of changes.</summary>
    public void Follow(Player runner)
    {
        Unfollow();
        var run = followed = runner.Run;
        run.LivesChanged += showLives ??= UpdateLives;
        run.CoinsChanged += showCoins ??= UpdateCoins;
        run.DistanceChanged += showScore ??= UpdateScore;
    }

    private void Unfollow()
    {
        if (followed == null) return;
        followed.LivesChanged -= showLives;
        followed.CoinsChanged -= showCoins;
        followed.DistanceChanged -= showScore;
        followed = null;
    }

    protected override void OnDestroyed() => Unfollow();

    public void UpdateLives(int lives)
    {
        for (int i = 0; i < lifeHearts.Length; i++)
            if (lifeHearts[i] != null) lifeHearts[i].Color = i < lives ? HeartOn : HeartOff;
    }

    public void UpdateCoins(int coin)
    {
        coinText?.SetInteger(coin);
        if (coin > shownCoins) LaunchCoin();
        shownCoins = coin;
    }

    /// <summary>Whether any coin is on its way to the counter.</summary>
    public bool CoinsInFlight
    {
        get
        {
            for (int i = 0; i < coinFlyers.Length; i++)
                if (coinFlyers[i] != null && coinFlyers[i].SceneObject.ActiveSelf) return true;
            return false;
        }
    }

    /// <summary>One age and start for each flying coin; made as the HUD starts, so the run's first coin allocates nothing.</summary>
    private void SizeFlyers()
    {
        if (flyerAge.Length == coinFlyers.Length) return;
        flyerAge = new float[coinFlyers.Length];
        flyerFrom = new Vector2[coinFlyers.Length];
    }

    private void LaunchCoin()
    {
        if (coinFlyers.Length == 0) return;
        SizeFlyers();
        int i = nextFlyer;
        nextFlyer = (nextFlyer + 1) % coinFlyers.Length;
        var fly = coinFlyers[i];
        if (fly == null) return;
        // From about where the runner is on screen: its lane moves it across.
        float lane = gm.player.Alive() ? gm.player.SceneObject.Position.X : 0;
        // Where the runner stands on screen, whatever the interface size of the HUD.
        float k = Host.Ui.LayoutHeightAt(fly.SceneObject) / UiSystem.ReferenceHeight;
        flyerFrom[i] = new Vector2(Host.Ui.LayoutWidthAt(fly.SceneObject) * 0.5f + lane * 110f * k, 430 * k);
        flyerAge[i] = 0;
        fly.Offset = flyerFrom[i];
        fly.SceneObject.SetActive(true);
    }

    private void AnimateCoins(float dt)
    {
        bool arrived = false;
        for (int i = 0; i < flyerAge.Length && i < coinFlyers.Length; i++)
        {
            var fly = coinFlyers[i];
            if (fly == null || !fly.SceneObject.ActiveSelf) continue;
            flyerAge[i] += dt;
            float age = flyerAge[i];
            if (age < coinPopSeconds)
            {
                // The pop: up and bigger where the coin was taken.
                float k = age / coinPopSeconds;
                fly.Size = new Vector2(40 + 30 * k, 40 + 30 * k);
                fly.Offset = flyerFrom[i] - new Vector2(0, 30 * k);
                continue;
            }
            float f = MathF.Min(1, (age - coinPopSeconds) / coinFlySeconds);
            var target = coinIcon != null ? coinIcon.Offset : new Vector2(42, 112);
            var start = flyerFrom[i] - new Vector2(0, 30);
            // Eases in, so the coin leaves slowly and snaps into the counter.
            float e = f * f;
            fly.Offset = Vector2.Lerp(start, target, e) + new Vector2(0, -60 * MathF.Sin(f * MathF.PI));
            float size = 70 - 30 * f;
            fly.Size = new Vector2(size, size);
            if (f >= 1)
            {
                fly.SceneObject.SetActive(false);
                arrived = true;
            }
        }
        if (arrived) sincePulse = 0;
        Pulse(dt);
    }

    private void Pulse(float dt)
    {
        if (sincePulse > pulseSeconds) return;
        sincePulse += dt;
        if (coinIcon != null && iconSize < 0) iconSize = coinIcon.Size.X;
        if (coinText != null && coinFontSize < 0) coinFontSize = coinText.FontSize;
        float k = MathF.Min(1, sincePulse / pulseSeconds);
        float grow = 1 + 0.4f * MathF.Sin(k * MathF.PI);
        if (coinIcon != null) coinIcon.Size = new Vector2(iconSize * grow, iconSize * grow);
        if (coinText != null) coinText.FontSize = coinFontSize * grow;
    }

    public void UpdateScore(int score) => scoreText?.SetInteger(score, "m");

    public void StarUICountDown()
    {
        if (goCountDown.Alive()) goCountDown.SetActive(true);
    }

    public void ShowGameOver(bool shown) => gameOverPanel?.SetActive(shown);

    public void MostrarPanelAds(bool mostrar)
    {
        if (PanelAdsVideo.Alive()) PanelAdsVideo.SetActive(mostrar);
    }

    public void ClickBotonVerVideo()
    {
        var ads = GoogleMobileAdsScript.Instance;
        if (ads.Alive()) ads.MostrarRewardExtralife();
    }

    public void ClickGameOver()
    {
        // Given up: the offer must not show again when the interstitial closes before the menu loads.
        MostrarPanelAds(false);
        var ads = GoogleMobileAdsScript.Instance;
        // A replay shows no advert and moves no advert counter.
        if (ads.Alive() && !Replay.Replays.IsPlaying(Host)) ads.MostrarInterstitialCadaVariasVeces();
        RequestMenu(1f);
    }

    public void Pause()
    {
        if (gm.m_Finished) return;
        if (Host.Audio.Paused) return;
        // A pause now would stop the clock under the way back to the menu.
        if (LeavingForMenu) return;
        Host.Audio.Paused = true;
        Host.Clock.TimeScale = 0;
        if (pausePanel.Alive()) pausePanel.SetActive(true);
    }

    public void Resume()
    {
        Host.Clock.TimeScale = 1;
        if (pausePanel.Alive()) pausePanel.SetActive(false);
        Host.Audio.Paused = false;
    }

    public void QuitToLoadout()
    {
        Host.Clock.TimeScale = 1;
        Host.Audio.Paused = false;
        RequestMenu(0.1f);
    }

    internal bool LeavingForMenu => pulsaMenu || (LevelChanger.instance.Alive() && LevelChanger.instance.IsLoading);

    // Give-up and quit share one request, so a second press never schedules a second return.
    private void RequestMenu(float delay)
    {
        if (pulsaMenu) return;
        pulsaMenu = true;
        var player = gm.player;
        if (player.Alive()) player.IrMenu(delay);
    }

    /// <summary>Makes the spare icons, and room for ordering them, before the run needs any.</summary>
    private void MakeIconsAhead()
    {
        if (PrefabIconPowerUps == null || !panelPowerUps.Alive()) return;
        for (int made = panelPowerUps.Children.Count; made < powerUpIconsAhead; made++)
            Host.Copy(PrefabIconPowerUps, panelPowerUps).GetComponent<PowerUpUI>()?.MakeSpare();
        int room = panelPowerUps.Children.Count * 2;
        if (iconOrders.Length < room)
        {
            iconOrders = new int[room];
            iconElements = new UiElement?[room];
        }
        if (_buttonPowerUps.Capacity < powerUpIconsAhead) _buttonPowerUps.Capacity = powerUpIconsAhead;
    }

    /// <summary>An icon whose power-up is over and that has gone from the HUD, to show the next one.</summary>
    private PowerUpUI? SpareIcon()
    {
        if (!panelPowerUps.Alive()) return null;
        var icons = panelPowerUps.Children;
        for (int i = 0; i < icons.Count; i++)
        {
            if (icons[i].IsDestroyed) continue;
            var ui = icons[i].GetComponent<PowerUpUI>();
            if (ui != null && ui.Spare) return ui;
        }
        return null;
    }

    public void AddNewPowerUpsButton(PowerUps powerClass)
    {
        for (int i = 0; i < _buttonPowerUps.Count; i++)
        {
            var running = _buttonPowerUps[i];
            if (running.typeOfPowerUps != powerClass.typeOfPowerUps) continue;
            running.ResetTime();
            powerClass.SceneObject.SetActive(false);
            return;
        }
        if (PrefabIconPowerUps != null)
        {
            if (SpareIcon() is { } spare) spare.Reuse(powerClass);
            else
            {
                var iconObject = Host.Copy(PrefabIconPowerUps, panelPowerUps);
                var ui = iconObject.GetComponent<PowerUpUI>();
                if (ui != null) ui.powerUpProperties = powerClass;
            }
        }
        _buttonPowerUps.Add(powerClass);
        powerClass.Started();
    }

    public void RemovePowerUpsButton(PowerUps ended)
    {
        for (int i = 0; i < _buttonPowerUps.Count; i++)
            if (_buttonPowerUps[i].typeOfPowerUps == ended.typeOfPowerUps) { _buttonPowerUps.RemoveAt(i); break; }
    }
}
