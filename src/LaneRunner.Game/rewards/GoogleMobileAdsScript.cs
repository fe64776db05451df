using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;

namespace LaneRunner.Game.Rewards;

/// <summary>The ads manager: banner, counted interstitial and the two rewarded videos.</summary>
public class GoogleMobileAdsScript : Component
{
    public static GoogleMobileAdsScript? Instance { get; private set; }
    public BannerAd? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAdExtralife;
    public RewardedAd? rewardedAdCoins;
    public string appID = "";
    public string adBannerID = "";
    public string adInterstitialID = "";
    public string adRewardedID = "";
    public bool test;
    public int nVecesMostrarInterstitial = 3;
    public int nMonedasVideo = 20;

    protected override void OnCreated() { }

    protected override void OnFirstFrame() { }

    public void PerdirBannerBotton() { }

    public void PerdirBannerTop() { }

    public void PedirBanner(AdPosition position) { }

    public void OcultarBanner() { }

    public bool IsReadyinterstitial() { return false; }

    public void MostrarInterstitialCadaVariasVeces() { }

    public void MostrarInterstitial() { }

    public bool IsReadyRewardExtralife() { return false; }

    public bool IsReadyRewardCoin() { return false; }

    public void MostrarRewardExtralife() { }

    public void MostrarRewardCoins() { }

    private AdRequest CreateAdRequest() { return default!; }

    private void PedirInterstitialID() { }

    private RewardedAd CreateAndLoadRewardedAd(string adRewardedID, EventHandler<AdReward> rewardCallback, EventHandler rewardCloseCallback) { return default!; }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) { }

    public void HandleInterstitialClosed(object? sender, EventArgs args) { }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    public void ReceiveExtraLife(object? sender, AdReward reward) { }

    public void ReceiveExtraLifeClosed(object? sender, EventArgs args) { }

    public void ReceiveMoney(object? sender, AdReward reward) { }

    public void ReceiveMoney(object? sender, EventArgs args) { }

    internal static void ResetInstance() => Instance = null;
}
