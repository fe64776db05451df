using LaneRunner.Game.Rewards;
using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>The ads manager's scene object, with its identifiers.</summary>
public static class AdsSetup
{
    public const string AppId = "lanerunner-app~4120000001";
    public const string BannerUnit = "lanerunner-app/banner-0001";
    public const string InterstitialUnit = "lanerunner-app/interstitial-0001";
    public const string RewardedUnit = "lanerunner-app/rewarded-0001";
    /// <summary>Our development device, which must only ever be sent test ads.</summary>
    public const string TestDeviceId = "5A1F0C3E9B7D42618E0A6C4B2D9F7E13";
    /// <summary>Builds use the network's test identifiers until the game has real ad units.</summary>
    public const bool TestMode = true;

    public static SceneObject Build(GameHost host)
    {
        var o = host.CreateObject("AdsManager");
        var ads = o.AddComponent<GoogleMobileAdsScript>();
        ads.appID = AppId;
        ads.adBannerID = BannerUnit;
        ads.adInterstitialID = InterstitialUnit;
        ads.adRewardedID = RewardedUnit;
        ads.testDeviceID = TestDeviceId;
        ads.test = TestMode;
        return o;
    }
}
