using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>The main menu: balance, missions, the character shop and the coin-video offer.</summary>
public class Menu : Component
{
    public UiText[] missionDescription = [];
    public UiText[] missionReward = [];
    public UiText[] missionProgress = [];
    public SceneObject[] rewardButton = [];
    public UiText? coinsText;
    public UiText? costText;
    public SceneObject[] characters = [];
    public SceneObject? panelNoMoney;
    public SceneObject? buttonGetMoney;
    public UiText? textMonedas;
    public UiText? botonRecompensa1;
    public UiText? botonRecompensa2;
    public UiText? botonStart;
    public UiText? nocoinsTitle;
    public UiText? getCoinsTitle;
    public UiText? nocoinsMesaje;
    public UiText? nocoinsVervideo;
    public int characterIndex = 0;

    protected override void OnFirstFrame() { }

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }

    public void UpdateCoins(int coins) { }

    public void ChangeCharacter(int index) { }

    public void StartRun() { }

    public void VideoRecompensadoMonedas() { }

    public void VideoRecompensadoMonedas2() { }

    public void MostrarMonedasObtenidasPorAnuncios(int cantidad) { }

    public void CerrarVentanaMonedasConseguidasAnuncio() { }

    public void CerrarVentanaNotienesMonedas() { }

    public void ShowAchievmentsUI() { }

    public void ShowLeaderBoardUI() { }

    public void SetMission() { }

    public void GetReward(int missionIndex) { }
}
