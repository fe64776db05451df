namespace LaneRunner.Platform.Services;

public enum AdPosition { Top, Bottom }

/// <summary>What an ad is loaded with: the devices that must only ever get test ads.</summary>
public sealed class AdRequest
{
    public AdRequest(params string[] testDevices) => TestDevices = testDevices;
    public IReadOnlyList<string> TestDevices { get; }
}

public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>What the network's own screens say; the game may put them into the player's language. {0} is the seconds left.</summary>
public sealed class AdTexts
{
    public string Title { get; set; } = "Advertisement";
    public string RewardedTitle { get; set; } = "Rewarded video";
    public string Body { get; set; } = "Your game continues when this ad closes.";
    public string RewardIn { get; set; } = "Reward in {0} s";
    public string EndsIn { get; set; } = "Ad ends in {0} s";
    public string RewardEarned { get; set; } = "Reward earned!";
    public string Thanks { get; set; } = "Thanks for watching";
    public string Skip { get; set; } = "Skip";
    /// <summary>Under the skip button of a rewarded video that has not paid yet.</summary>
    public string SkipLosesReward { get; set; } = "Skip now and the reward is lost.";
    public string Close { get; set; } = "Close";
    public string Banner { get; set; } = "Ad · test banner";
}

/// <summary>The identifiers an ad network publishes for development.</summary>
public sealed record AdUnitIds(string App, string Banner, string Interstitial, string Rewarded);

/// <summary>An advertising network: banners, interstitials and rewarded ads, whose events may arrive on another thread.</summary>
public interface IAdNetwork
{
    void Initialize(string appId);
    IBannerAd CreateBanner(string unitId, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
    /// <summary>A full-screen ad is up (the game's time is stopped meanwhile).</summary>
    bool IsShowingAd { get; }
    AdUnitIds TestIds { get; }
    AdTexts Texts { get; }
}

public interface IBannerAd
{
    string UnitId { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    bool IsDestroyed { get; }
    /// <summary>Loads the banner; it shows itself at its edge once loaded.</summary>
    void Load(AdRequest request);
    /// <summary>Takes the banner off the screen for good.</summary>
    void Destroy();
}

/// <summary>A full-screen ad, shown once.</summary>
public interface IFullScreenAd
{
    string UnitId { get; }
    event EventHandler? Loaded;
    event EventHandler? Closed;
    bool IsLoaded { get; }
    bool IsDestroyed { get; }
    void Load(AdRequest request);
    /// <summary>Shows the ad if it has loaded.</summary>
    void Show();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd { }

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Raised only when the ad was watched to the end.</summary>
    event EventHandler<AdReward>? EarnedReward;
}
