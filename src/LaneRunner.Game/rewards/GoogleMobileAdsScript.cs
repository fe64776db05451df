using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Game.State;
using LaneRunner.Game.Core;

namespace LaneRunner.Game.Rewards;

/// <summary>The ads manager: banner, counted interstitial and the two rewarded videos.</summary>
public class GoogleMobileAdsScript : Component, IRunAdverts
{
    public static GoogleMobileAdsScript? Instance { get => GameStatics.Get<GoogleMobileAdsScript>(); private set => GameStatics.Set(value); }
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAdExtralife;
    public IRewardedAd? rewardedAdCoins;
    public string appID = "";
    public string adBannerID = "";
    public string adInterstitialID = "";
    public string adRewardedID = "";
    public bool test;
    /// <summary>
    /// How many calls of MostrarInterstitialCadaVariasVeces pass without an ad between two shows,
    /// so 3 means every fourth call.
    /// </summary>
    public int nVecesMostrarInterstitial = 3;
    public int nMonedasVideo = 20;
    /// <summary>The development device that must only ever get test ads, besides the emulator.</summary>
    public string testDeviceID = "";

    /// <summary>
    /// The name the count is stored under. With another text HasKey would miss the old count and
    /// the next call would act as the first.
    /// </summary>
    public const string InterstitialCounterKey = "N_VECES_MOTRAR_INTERSTITIAL";
    public const string SimulatorDevice = "SIMULATOR";

    /// <summary>Hands an event's work to the frame loop; tests wrap it to see where the work runs.</summary>
    internal Action<Action>? postToMainThread;

    // The ads SDK; without one (a host wired with none) every ad step is skipped.
    private IAdNetwork? network;
    // What a watched video pays goes to the game manager: another chance for its runner, or coins.
    [Needs] private GameManager gm = null!;

    protected override void OnCreated()
    {
        // The death flow knows it by what it asks of it.
        if (KeepFirstCopy<GoogleMobileAdsScript>(LaterCopy.DestroyAtFrameEnd)) Host.Services.Set<IRunAdverts>(this);
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnFirstFrame()
    {
        // A later copy can get its set-up in the very frame it arrives, before its destroy.
        if (Instance != this) return;
        network = Host.Services.Get<IAdNetwork>();
        if (network == null) return;
        if (test)
        {
            var ids = network.TestIds;
            appID = ids.App;
            adBannerID = ids.Banner;
            adInterstitialID = ids.Interstitial;
            adRewardedID = ids.Rewarded;
        }
        network.Initialize(appID);
        PedirInterstitialID();
        LoadExtraLifeAd();
        ReplaceCoinAd();
    }

    public void PerdirBannerBotton() => PedirBanner(AdPosition.Bottom);

    public void PerdirBannerTop() => PedirBanner(AdPosition.Top);

    /// <summary>
    /// The old banner is destroyed first, so at most one exists. Without a network this leaves no
    /// banner.
    /// </summary>
    public void PedirBanner(AdPosition position)
    {
        bannerView?.Destroy();
        bannerView = null;
        if (network == null) return;
        bannerView = network.CreateBanner(adBannerID, position);
        bannerView.Load(CreateAdRequest());
    }

    public void OcultarBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public bool IsReadyinterstitial() => interstitial != null && interstitial.IsLoaded;

    /// <summary>
    /// With n = 3 and nothing stored, c starts at 4 and becomes 5, so the first call shows an ad if
    /// one is loaded. The count then restarts at 0, the next three calls store 1, 2 and 3, and the
    /// fourth reaches 4 and shows again. When no ad is loaded the count is kept, so the first later
    /// call that finds one shows it.
    /// </summary>
    public void MostrarInterstitialCadaVariasVeces()
    {
        int n = nVecesMostrarInterstitial;
        var settings = Host.Settings;
        int c = settings.HasKey(InterstitialCounterKey) ? settings.GetInt(InterstitialCounterKey, n + 1) : n + 1;
        // A strange stored value must not wrap round to a negative count that would never show again.
        if (c < int.MaxValue) c++;
        if (c > n && IsReadyinterstitial())
        {
            interstitial!.Show();
            c = 0;
        }
        settings.SetInt(InterstitialCounterKey, c);
    }

    public void MostrarInterstitial()
    {
        if (IsReadyinterstitial()) interstitial!.Show();
    }

    public bool IsReadyRewardExtralife() => rewardedAdExtralife != null && rewardedAdExtralife.IsLoaded;

    public bool IsReadyRewardCoin() => rewardedAdCoins != null && rewardedAdCoins.IsLoaded;

    public void MostrarRewardExtralife()
    {
        // A replay shows no advert: the recorded video's course is given back by the replay.
        if (Replay.Replays.IsPlaying(Host) || !IsReadyRewardExtralife()) return;
        rewardedAdExtralife!.Show();
        if (Host.Services.Get<IAdNetwork>() is { IsShowingAd: true }) Replay.Replays.Of(Host)?.AdApplied(Progress.AdOutcome.Shown);
    }

    public void MostrarRewardCoins()
    {
        if (IsReadyRewardCoin()) rewardedAdCoins!.Show();
    }

    private AdRequest CreateAdRequest() =>
        string.IsNullOrEmpty(testDeviceID) ? new AdRequest(SimulatorDevice) : new AdRequest(SimulatorDevice, testDeviceID);

    /// <summary>
    /// Needs network to be set: OnFirstFrame checks it before the first call, and later calls
    /// follow the Closed event of an ad that network made.
    /// </summary>
    private void PedirInterstitialID()
    {
        interstitial?.Destroy();
        interstitial = network!.CreateInterstitial(adInterstitialID);
        // The handlers are attached before Load, so an ad that loads quickly cannot raise its
        // event unheard.
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.Load(CreateAdRequest());
    }

    /// <summary>
    /// Both rewarded ads use the same ad id and differ only in their callbacks. Earning and closing
    /// are separate events, so a video closed without a reward is still replaced but pays nothing.
    /// </summary>
    private IRewardedAd CreateAndLoadRewardedAd(string adRewardedID, EventHandler<AdReward> rewardCallback, EventHandler rewardCloseCallback)
    {
        var ad = network!.CreateRewarded(adRewardedID);
        ad.Loaded += HandleRewardedAdLoaded;
        ad.EarnedReward += rewardCallback;
        ad.Closed += rewardCloseCallback;
        ad.Load(new AdRequest());
        return ad;
    }

    // The ad network calls these from its own thread: each one only queues its work for the frame loop.

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => OnMainThread(LogInterstitialLoaded);

    public void HandleInterstitialClosed(object? sender, EventArgs args) => OnMainThread(ReplaceInterstitial);

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => OnMainThread(LogRewardedLoaded);

    public void ReceiveExtraLife(object? sender, AdReward reward) => OnMainThread(GiveExtraLife);

    public void ReceiveExtraLifeClosed(object? sender, EventArgs args) => OnMainThread(ReplaceExtraLifeAd);

    /// <summary>
    /// The coins paid are nMonedasVideo; the amount carried by the reward is not read.
    /// </summary>
    public void ReceiveMoney(object? sender, AdReward reward) => OnMainThread(GiveCoins);

    /// <summary>
    /// This overload answers the closing of the coin video, not the reward, and only loads the next
    /// ad.
    /// </summary>
    public void ReceiveMoney(object? sender, EventArgs args) => OnMainThread(ReplaceCoinAd);

    private void LogInterstitialLoaded() => Log("HandleInterstitialLoaded event received");

    private void ReplaceInterstitial()
    {
        Log("HandleInterstitialClosed event received");
        PedirInterstitialID();
    }

    private void LogRewardedLoaded() => Log("HandleRewardedAdLoaded event received");

    private void GiveExtraLife()
    {
        Replay.Replays.Of(Host)?.AdApplied(Progress.AdOutcome.ExtraLife);
        if (gm.player.Alive()) gm.player.Begin();
    }

    // The video was closed: the game goes on, and a fresh one loads.
    private void ReplaceExtraLifeAd()
    {
        Replay.Replays.Of(Host)?.AdApplied(Progress.AdOutcome.Closed);
        LoadExtraLifeAd();
    }

    private void LoadExtraLifeAd() =>
        rewardedAdExtralife = CreateAndLoadRewardedAd(adRewardedID, ReceiveExtraLife, ReceiveExtraLifeClosed);

    private void GiveCoins()
    {
        gm.ReceiveMoney(nMonedasVideo);
    }

    /// <summary>
    /// The two ReceiveMoney arguments are different overloads, chosen by delegate type: the
    /// AdReward one pays, the EventArgs one replaces the ad. Changing either signature can change
    /// which is bound.
    /// </summary>
    private void ReplaceCoinAd() => rewardedAdCoins = CreateAndLoadRewardedAd(adRewardedID, ReceiveMoney, ReceiveMoney);

    private void OnMainThread(Action work)
    {
        if (postToMainThread != null) postToMainThread(work);
        else Host.MainThread.Post(work);
    }
}
