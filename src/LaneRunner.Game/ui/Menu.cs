using LaneRunner.Platform.Services;
using System.Globalization;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Platform.Audio;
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

    /// <summary>Stands in for the ads manager's answer to "is the coin video loaded" (tests only).</summary>
    internal Func<bool>? coinVideoReady;

    protected override void OnFirstFrame()
    {
        GoogleMobileAdsScript.Instance?.PerdirBannerBotton();
        SetMission();
        var gm = GameManager.gm;
        if (gm.Alive()) UpdateCoins(gm.coins);
        var loc = Localization.Instance;
        if (loc == null) return;
        loc.Apply(botonRecompensa1, "reward");
        loc.Apply(botonRecompensa2, "reward");
        loc.Apply(botonStart, "startrun");
        loc.Apply(nocoinsTitle, "nocoins");
        loc.Apply(getCoinsTitle, "coins");
        loc.Apply(nocoinsMesaje, "nocoinsmessaje");
        loc.Apply(nocoinsVervideo, "getcoins");
    }

    protected override void OnEnabled()
    {
        var gm = GameManager.gm;
        if (gm.Alive()) gm.menuScript = this;
    }

    protected override void OnDisabled()
    {
        var gm = GameManager.gm;
        if (gm.Alive() && gm.menuScript == this) gm.menuScript = null;
        GoogleMobileAdsScript.Instance?.OcultarBanner();
    }

    public void UpdateCoins(int coins)
    {
        if (coinsText != null) coinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeCharacter(int index)
    {
        int count = characters.Length;
        characterIndex += index;
        if (characterIndex >= count) characterIndex = 0;
        else if (characterIndex < 0) characterIndex = count - 1;
        for (int i = 0; i < count; i++)
            if (characters[i].Alive()) characters[i].SetActive(i == characterIndex);
        if (costText != null)
        {
            int price = PriceOf(characterIndex);
            costText.Text = price == 0 ? "" : price.ToString(CultureInfo.InvariantCulture);
        }
        Play(Sound.Slide);
    }

    public void StartRun()
    {
        var gm = GameManager.gm;
        if (!gm.Alive() || characterIndex < 0 || characterIndex >= gm.characterCost.Length) return;
        int price = gm.characterCost[characterIndex];
        if (price > gm.coins)
        {
            Play(Sound.CoinDrop);
            buttonGetMoney?.SetActive(CoinVideoReady());
            panelNoMoney?.SetActive(true);
            return;
        }
        gm.coins -= price;
        gm.characterCost[characterIndex] = 0;
        gm.Save();
        gm.StartRun(characterIndex);
        Play(Sound.Click);
    }

    private bool CoinVideoReady()
    {
        if (coinVideoReady != null) return coinVideoReady();
        var ads = GoogleMobileAdsScript.Instance;
        return ads.Alive() && ads.IsReadyRewardCoin();
    }

    public void VideoRecompensadoMonedas()
    {
        GoogleMobileAdsScript.Instance?.MostrarRewardCoins();
    }

    public void VideoRecompensadoMonedas2()
    {
        panelNoMoney?.SetActive(false);
        VideoRecompensadoMonedas();
    }

    public void MostrarMonedasObtenidasPorAnuncios(int cantidad)
    {
        Play(Sound.CoinDrop);
        if (textMonedas != null) textMonedas.Text = cantidad.ToString(CultureInfo.InvariantCulture);
        buttonGetMoney?.SetActive(true);
        var gm = GameManager.gm;
        if (gm.Alive()) UpdateCoins(gm.coins);
    }

    public void CerrarVentanaMonedasConseguidasAnuncio()
    {
        Play(Sound.Click);
        buttonGetMoney?.SetActive(false);
    }

    public void CerrarVentanaNotienesMonedas()
    {
        Play(Sound.Click);
        panelNoMoney?.SetActive(false);
    }

    public void ShowAchievmentsUI()
    {
        Host.Services.Get<IGameServices>()?.ShowAchievements();
    }

    public void ShowLeaderBoardUI() { }

    public void SetMission()
    {
        var gm = GameManager.gm;
        if (!gm.Alive()) return;
        var loc = Localization.Instance;
        for (int i = 0; i < 2; i++)
        {
            MissionBase? m = gm.GetMission(i);
            if (m == null) continue;
            int done = m.progress + m.currentProgress;
            if (i < missionDescription.Length) missionDescription[i].Text = m.GetMissionDescription();
            if (i < missionReward.Length)
                missionReward[i].Text = loc != null
                    ? loc.GetString("reward") + "  " + m.reward.ToString(CultureInfo.InvariantCulture)
                    : "Recompensa: " + m.reward.ToString(CultureInfo.InvariantCulture);
            if (i < missionProgress.Length)
                missionProgress[i].Text = done.ToString(CultureInfo.InvariantCulture) + " / " + m.max.ToString(CultureInfo.InvariantCulture);
            if (i < rewardButton.Length && rewardButton[i].Alive()) rewardButton[i].SetActive(done >= m.max);
        }
        gm.Save();
    }

    public void GetReward(int missionIndex)
    {
        var gm = GameManager.gm;
        if (!gm.Alive() || missionIndex < 0 || missionIndex > 1) return;
        MissionBase? m = gm.GetMission(missionIndex);
        if (m == null) return;
        gm.AddCoins(m.reward);
        UpdateCoins(gm.coins);
        if (missionIndex < rewardButton.Length && rewardButton[missionIndex].Alive()) rewardButton[missionIndex].SetActive(false);
        gm.GenerateMission(missionIndex);
        Play(Sound.PowerUp);
    }

    private int PriceOf(int index)
    {
        var gm = GameManager.gm;
        return gm.Alive() && index >= 0 && index < gm.characterCost.Length ? gm.characterCost[index] : 0;
    }

    private enum Sound { Click, Slide, CoinDrop, PowerUp }

    private static void Play(Sound s)
    {
        var am = AudioManager.am;
        if (!am.Alive()) return;
        SoundClip? clip = s switch
        {
            Sound.Click => am.uiClick,
            Sound.Slide => am.uiSlide,
            Sound.CoinDrop => am.coinDroppet,
            _ => am.powerUp,
        };
        am.PlaySoundFX(clip);
    }
}
