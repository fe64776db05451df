using LaneRunner.Platform.Services;
using System.Globalization;
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

public partial class Menu
{
    // Polls the coin video while the dialog offers it, so the row turns live the moment one loads.
    protected override void OnFrame()
    {
        if (!panelNoMoney.Alive() || !panelNoMoney.ActiveSelf || ShowsCoinReward) return;
        bool ready = CoinVideoReady();
        if (ready != offerLive) ShowShortfall(ready);
    }

    /// <summary>How many coins the player still needs, and whether the video that gives some can be watched now.</summary>
    private void ShowShortfall(bool videoReady)
    {
        offerLive = videoReady;
        string need = Text("nocoinsNeed", "You need {0} more coins for this character.");
        string then = videoReady ? Text("nocoinsVideo", "Watch a short video and get some for free!")
            : Text("nocoinsNoVideo", "No video is ready yet. Try again in a moment.");
        if (nocoinsMesaje != null)
            nocoinsMesaje.Text = string.Format(CultureInfo.InvariantCulture, need, coinsShort) + "\n" + then;
        if (coinVideoButton != null) coinVideoButton.Interactable = videoReady;
        if (nocoinsVervideo != null) nocoinsVervideo.Text = videoReady ? Text("getcoins", "Watch a video") : Text("nocoinsWait", "No video yet");
    }

    private static string Text(string key, string fallback) => Localization.TextOr(key, fallback);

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
        // The offer goes with its dialog; the coins, if the video pays, come back in a dialog of their own.
        buttonGetMoney?.SetActive(false);
        VideoRecompensadoMonedas();
    }

    public void MostrarMonedasObtenidasPorAnuncios(int cantidad)
    {
        Play(Sound.CoinDrop);
        if (textMonedas != null) textMonedas.Text = cantidad.ToString(CultureInfo.InvariantCulture);
        if (rewardAmount != null) rewardAmount.Text = "+" + cantidad.ToString(CultureInfo.InvariantCulture);
        // The coins dialog opens on its own, never over the offer it answers.
        panelNoMoney?.SetActive(false);
        ShowCoinsFace(reward: true);
        buttonGetMoney?.SetActive(true);
        UpdateCoins(gm.coins);
        rewardBurst?.Play(gm.coins - cantidad, gm.coins, count: true);
    }

    private void ShowCoinsFace(bool reward)
    {
        coinsOffer?.SetActive(!reward);
        coinsReward?.SetActive(reward);
        if (coinsPanel != null && rewardSize != Vector2.Zero)
        {
            coinsPanel.Size = reward ? rewardSize : offerSize;
            coinsPanel.Offset = reward ? rewardOffset : offerOffset;
            coinsPanel.Color = reward ? rewardColor : offerColor;
        }
        if (!reward) rewardBurst?.Clear();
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
        // The video offer sits inside this dialog and closes with it: one way out.
        if (!ShowsCoinReward) buttonGetMoney?.SetActive(false);
    }
}
