using LaneRunner.Platform.Services;
using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;

namespace LaneRunner.Game.UI;

using LaneRunner.Game.Powerups;

/// <summary>The in-run HUD: hearts, coins, distance, countdown, power-up icons, pause and game over.</summary>
public class UIManager : Component
{
    public UiImage[] lifeHearts = [];
    public UiText? coinText;
    public SceneObject? gameOverPanel;
    public UiText? scoreText;
    public SceneObject? goCountDown;
    public SceneObject? panelPowerUps;
    public SceneObject? PrefabIconPowerUps;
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

    /// <summary>Vertical distance between two power-up icons in their panel, in reference pixels.</summary>
    public float powerUpIconSpacing = 84;

    private static readonly Color HeartOn = new(1, 1, 1, 1);
    private static readonly Color HeartOff = new(0, 0, 0, 1);

    protected override void OnFirstFrame()
    {
        pulsaMenu = false;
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
        // Esc and P: the desktop's pause key, which also resumes from our own pause panel.
        if (!Input.PauseRequested || LeavingForMenu || Host.Services.Get<IAdNetwork>() is { IsShowingAd: true }) return;
        // Esc over the settings screen closes that screen only.
        if (Host.FindComponent<SettingsScreen>() is { IsOpen: true }) return;
        if (pausePanel.Alive() && pausePanel.ActiveSelf && Host.Audio.Paused) Resume();
        else Pause();
    }

    protected override void OnAfterFrame()
    {
        // Icons come and go in any order; keep the remaining ones stacked without gaps.
        if (!panelPowerUps.Alive()) return;
        var icons = panelPowerUps.Children;
        int slot = 0;
        for (int i = 0; i < icons.Count; i++)
        {
            var el = UiSystem.ElementOf(icons[i]);
            if (el == null || icons[i].IsDestroyed) continue;
            el.Offset = new Vector2(0, slot * powerUpIconSpacing);
            slot++;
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

    public void UpdateLives(int lives)
    {
        for (int i = 0; i < lifeHearts.Length; i++)
            if (lifeHearts[i] != null) lifeHearts[i].Color = i < lives ? HeartOn : HeartOff;
    }

    public void UpdateCoins(int coin) => coinText?.SetInteger(coin);

    public void UpdateScore(int score) => scoreText?.SetInteger(score, "m");

    public void StarUICountDown()
    {
        if (goCountDown.Alive()) goCountDown.SetActive(true);
    }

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
        if (ads.Alive()) ads.MostrarInterstitialCadaVariasVeces();
        RequestMenu(1f);
    }

    public void Pause()
    {
        var gm = GameManager.gm;
        if (gm.Alive() && gm.m_Finished) return;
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

    private bool LeavingForMenu => pulsaMenu || (LevelChanger.instance.Alive() && LevelChanger.instance.IsLoading);

    // Give-up and quit share one request, so a second press never schedules a second return.
    private void RequestMenu(float delay)
    {
        if (pulsaMenu) return;
        pulsaMenu = true;
        var player = GameManager.gm.Alive() ? GameManager.gm.player : null;
        if (player.Alive()) player.IrMenu(delay);
    }

    public void AddNewPowerUpsButton(PowerUps powerClass)
    {
        for (int i = 0; i < _buttonPowerUps.Count; i++)
        {
            var running = _buttonPowerUps[i];
            if (running.typeOfPowerUps != powerClass.typeOfPowerUps) continue;
            running._sinceTime = 0;
            powerClass.SceneObject.SetActive(false);
            return;
        }
        if (PrefabIconPowerUps != null)
        {
            var iconObject = Host.Copy(PrefabIconPowerUps, panelPowerUps);
            var ui = iconObject.GetComponent<PowerUpUI>();
            if (ui != null) ui.powerUpProperties = powerClass;
        }
        _buttonPowerUps.Add(powerClass);
        powerClass.Started();
    }
}
