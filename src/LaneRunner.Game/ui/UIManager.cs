using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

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

    protected override void OnFirstFrame() { }

    protected override void OnAppPaused(bool paused) { }

    protected override void OnFocusChanged(bool hasFocus) { }

    public void UpdateLives(int lives) { }

    public void UpdateCoins(int coin) { }

    public void UpdateScore(int score) { }

    public void StarUICountDown() { }

    public void MostrarPanelAds(bool mostrar) { }

    public void ClickBotonVerVideo() { }

    public void ClickGameOver() { }

    public void Pause() { }

    public void Resume() { }

    public void QuitToLoadout() { }

    public void AddNewPowerUpsButton(PowerUps powerClass) { }
}
