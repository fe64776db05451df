/*
 * Simulates an ad network inside the host, with ads whose progress is driven by the frame loop. An
 * ad's Load stamps its start time and queues it with the network; Tick completes it once the delay
 * has passed, after which a banner appears by itself while a full-screen ad waits for Show. Show
 * freezes game time and audio and opens a shared overlay, Tick then runs the countdown and grants
 * a rewarded ad's reward, and CloseShowing restores the saved state. The network keeps one current
 * banner and one full-screen ad at a time. Ad events run on a short-lived thread that the caller
 * waits for.
 */
using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.UI;

namespace LaneRunner.LocalServices;

/// <summary>
/// Tick reads these values afresh, so a change also affects loads already waiting and an ad already
/// on screen.
/// </summary>
public sealed class AdNetworkOptions
{
    /// <summary>Seconds of unscaled time an ad takes to load.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;
    /// <summary>How long a full-screen ad runs before it counts as watched.</summary>
    public float WatchSeconds { get; set; } = 5f;
    /// <summary>Loads never complete (to try the game without ads).</summary>
    public bool NeverLoad { get; set; }
}

/// <summary>The identifiers this local network publishes for development; real units are never contacted.</summary>
public static class AdTestIds
{
    public const string App = "lr-test-app-0000";
    public const string Banner = "lr-test/banner-0001";
    public const string Interstitial = "lr-test/interstitial-0001";
    public const string Rewarded = "lr-test/rewarded-0001";

    public static readonly AdUnitIds All = new(App, Banner, Interstitial, Rewarded);
}

/// <summary>
/// The local ad network: banners drawn as a strip over the game, and full-screen interstitial and
/// rewarded ads that finish loading after a short delay, raise their events from another thread,
/// count down while shown, and pause the game's time and sound while they are up.
/// </summary>
public sealed class AdNetwork : IAdNetwork, IHostService
{
    /// <summary>
    /// The overlay has the higher order so that a full-screen ad covers the banner strip as well as
    /// the game.
    /// </summary>
    public const int BannerLayerOrder = 900, OverlayLayerOrder = 1000;

    private readonly GameHost host;
    /// <summary>
    /// Holds waiting banners and full-screen ads together; Tick tells them apart by type and drops
    /// the destroyed ones.
    /// </summary>
    private readonly List<object> loading = new();
    private FullScreenAd? showing;
    private double shownAt;
    /// <summary>
    /// Reset by Show and set by Tick, so one showing grants its reward at most once however many
    /// frames follow the countdown.
    /// </summary>
    private bool rewardGiven;
    private float savedTimeScale = 1;
    private bool savedAudioPause;
    private SceneObject? overlay;
    private UiText? overlayTitle, overlayBody, overlayCount, closeLabel, skipWarning;
    private SceneObject? bannerStrip;
    private UiText? bannerText;
    private BannerAd? banner;

    public AdNetwork(GameHost host, AdNetworkOptions options)
    {
        this.host = host;
        Options = options;
    }

    public AdNetworkOptions Options { get; }
    public AdTexts Texts { get; } = new();
    public AdUnitIds TestIds => AdTestIds.All;
    public string? AppId { get; private set; }
    public bool IsShowingAd => showing != null;
    public FullScreenAd? Showing => showing;
    /// <summary>
    /// Non-null from the moment a banner starts loading, so it does not mean that the strip is
    /// visible yet.
    /// </summary>
    public BannerAd? CurrentBanner => banner is { IsDestroyed: false } ? banner : null;

    /// <summary>
    /// Only records and logs the id; loading and showing do not check that it was called.
    /// </summary>
    public void Initialize(string appId)
    {
        AppId = appId;
        host.Log.Write($"ads: initialised for {appId}");
    }

    public BannerAd CreateBanner(string unitId, AdPosition position) => new(this, unitId, position);
    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);
    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);
    IBannerAd IAdNetwork.CreateBanner(string unitId, AdPosition position) => CreateBanner(unitId, position);
    IInterstitialAd IAdNetwork.CreateInterstitial(string unitId) => CreateInterstitial(unitId);
    IRewardedAd IAdNetwork.CreateRewarded(string unitId) => CreateRewarded(unitId);

    /// <summary>
    /// Loads and countdowns use unscaled time because Show sets the time scale to 0, which would
    /// otherwise stop the countdown.
    /// </summary>
    internal double Now => host.Clock.UnscaledTime;

    /// <summary>
    /// Queues an ad once. Calling Load again while it waits adds no second entry but moves its
    /// start time, so the delay begins anew.
    /// </summary>
    internal void StartLoading(object ad)
    {
        if (!loading.Contains(ad)) loading.Add(ad);
    }

    /// <summary>Raises an ad's event on another thread, as a real network's callbacks arrive, and waits for it so that runs stay repeatable.</summary>
    internal void RaiseOffThread(Action raise)
    {
        // The exception is carried back and logged by the caller, since one left unhandled on a
        // thread would end the process. Join makes the value visible here. The caller is blocked
        // meanwhile, so a handler must not wait for work that the calling thread has yet to do.
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { raise(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "ad network" };
        t.Start();
        t.Join();
        if (failure != null) host.Log.Write($"ads: an event handler failed: {failure.GetType().Name}: {failure.Message}");
    }

    /// <summary>Runs once per frame, right before the main-thread queue is drained.</summary>
    public void Tick()
    {
        // While NeverLoad is set the queue is left untouched; clearing it lets loads whose delay
        // has already passed complete on the next Tick.
        if (!Options.NeverLoad)
            for (int i = loading.Count - 1; i >= 0; i--)
            {
                switch (loading[i])
                {
                    case FullScreenAd ad when !ad.IsDestroyed && Now - ad.LoadStartedAt >= Options.LoadDelaySeconds:
                        // Removed before the event is raised: a Loaded handler may show the ad and
                        // load it again, and StartLoading would ignore that request if the old
                        // entry were still queued.
                        loading.RemoveAt(i);
                        ad.FinishLoading();
                        break;
                    case BannerAd b when !b.IsDestroyed && Now - b.LoadStartedAt >= Options.LoadDelaySeconds:
                        loading.RemoveAt(i);
                        b.IsLoaded = true;
                        break;
                    case FullScreenAd { IsDestroyed: true } or BannerAd { IsDestroyed: true }:
                        loading.RemoveAt(i);
                        break;
                }
            }
        UpdateBanner();
        if (showing == null) return;
        double elapsed = Now - shownAt;
        // Rounds up so that 0 appears only when the time is over: with 5 seconds to watch, 4.2
        // elapsed leaves 0.8 and shows 1, while 7 elapsed gives -2, clamped to 0.
        int left = (int)Math.Ceiling(Options.WatchSeconds - elapsed);
        if (left < 0) left = 0;
        if (showing is RewardedAd && !rewardGiven && elapsed >= Options.WatchSeconds)
        {
            rewardGiven = true;
            GiveReward((RewardedAd)showing);
        }
        if (overlayCount != null)
        {
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            if (left > 0) overlayCount.Text = string.Format(culture, showing is RewardedAd ? Texts.RewardIn : Texts.EndsIn, left);
            else overlayCount.Text = showing is RewardedAd ? Texts.RewardEarned : Texts.Thanks;
        }
        // Only a rewarded ad has something to lose by closing early, so an interstitial's button
        // reads as a plain close throughout.
        bool skipping = left > 0 && showing is RewardedAd;
        if (closeLabel != null) closeLabel.Text = skipping ? Texts.Skip : Texts.Close;
        if (skipWarning != null) skipWarning.Text = skipping ? Texts.SkipLosesReward : "";
    }

    // Kept apart from Tick so that its closure is only made when a reward is due.
    private void GiveReward(RewardedAd ad) => RaiseOffThread(ad.RaiseReward);

    internal void Show(FullScreenAd ad)
    {
        if (showing != null) return;
        showing = ad;
        shownAt = Now;
        rewardGiven = false;
        // Saved before being overwritten, so that closing returns to the game's own values, even
        // if it was already paused or muted.
        savedTimeScale = host.Clock.TimeScale;
        savedAudioPause = host.Audio.Paused;
        host.Clock.TimeScale = 0;
        host.Audio.Paused = true;
        EnsureOverlay();
        overlayTitle!.Text = ad is RewardedAd ? Texts.RewardedTitle : Texts.Title;
        overlayBody!.Text = Texts.Body;
        overlay!.SetActive(true);
        // Fills in the countdown and button texts at once; otherwise the overlay would open with
        // those left from its last use.
        Tick();
    }

    /// <summary>Closes the ad on screen (the close button's work).</summary>
    public void CloseShowing()
    {
        var ad = showing;
        if (ad == null) return;
        // State is cleared and restored before Closed is raised, so a handler can show the next ad
        // straight away. Were time still frozen then, that Show would save a scale of 0 as the
        // game's own. No reward is raised here, so closing a rewarded ad early forfeits it.
        showing = null;
        overlay?.SetActive(false);
        host.Clock.TimeScale = savedTimeScale;
        host.Audio.Paused = savedAudioPause;
        RaiseOffThread(ad.RaiseClosed);
    }

    /// <summary>
    /// Builds the overlay on first use and again if its object is gone, reassigning the text fields
    /// with it so they match the live overlay. It is left inactive for Show to fill and activate.
    /// </summary>
    private void EnsureOverlay()
    {
        if (overlay.Alive()) return;
        overlay = host.CreateObject("AdOverlay");
        overlay.KeepAcrossLoads();
        overlay.AddComponent<UiLayer>().SortOrder = OverlayLayerOrder;
        var bg = host.CreateObject("AdBackground", overlay);
        var img = bg.AddComponent<UiImage>();
        img.Stretch = true;
        // Opaque: nothing of the game may show through a full-screen ad.
        img.Color = new Color(0.12f, 0.1f, 0.22f, 1f);
        img.Blocking = true;
        overlayTitle = Text(bg, "AdTitle", new Vector2(0.5f, 0.3f), 56, true);
        overlayBody = Text(bg, "AdBody", new Vector2(0.5f, 0.45f), 30, false);
        overlayCount = Text(bg, "AdCountdown", new Vector2(0.5f, 0.58f), 34, false);
        var close = host.CreateObject("AdCloseButton", bg);
        var b = close.AddComponent<UiButton>();
        b.Anchor = new Vector2(0.5f, 0.75f);
        b.Size = new Vector2(240, 70);
        // Neutral: leaving an advert is no danger to warn of.
        b.Color = new Color(0.34f, 0.34f, 0.54f);
        b.OnClick(CloseShowing);
        close.AddComponent<UiBack>();
        closeLabel = Text(close, "AdCloseLabel", new Vector2(0.5f, 0.5f), 32, true);
        closeLabel.Text = Texts.Close;
        skipWarning = Text(bg, "AdSkipWarning", new Vector2(0.5f, 0.85f), 24, false);
        overlay.SetActive(false);
    }

    private UiText Text(SceneObject parent, string name, Vector2 anchor, float size, bool bold)
    {
        var o = host.CreateObject(name, parent);
        var t = o.AddComponent<UiText>();
        t.Anchor = anchor;
        t.Size = new Vector2(1100, size * 1.4f);
        t.FontSize = size;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Called when a banner starts loading, so the previous banner goes at that point, not when the
    /// new one is ready. Loading the current banner again does not destroy it.
    /// </summary>
    internal void SetBanner(BannerAd? b)
    {
        if (banner != null && banner != b && !banner.IsDestroyed) banner.Destroy();
        banner = b;
        UpdateBanner();
    }

    internal void BannerDestroyed(BannerAd b)
    {
        // Destroying a banner that has already been replaced must not clear its successor.
        if (banner == b) banner = null;
        UpdateBanner();
    }

    /// <summary>
    /// Brings the strip in line with the current banner. It runs on each Tick and on banner
    /// changes, hides the strip rather than destroying it, and creates it when first needed.
    /// </summary>
    private void UpdateBanner()
    {
        bool show = banner is { IsDestroyed: false, IsLoaded: true };
        if (!show)
        {
            if (bannerStrip.Alive() && bannerStrip.ActiveSelf) bannerStrip.SetActive(false);
            return;
        }
        if (!bannerStrip.Alive())
        {
            bannerStrip = host.CreateObject("AdBanner");
            bannerStrip.KeepAcrossLoads();
            bannerStrip.AddComponent<UiLayer>().SortOrder = BannerLayerOrder;
            var strip = host.CreateObject("AdBannerStrip", bannerStrip);
            var img = strip.AddComponent<UiImage>();
            img.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
            img.Blocking = true;
            bannerText = Text(strip, "AdBannerText", new Vector2(0.5f, 0.5f), 22, false);
        }
        bannerText!.Text = Texts.Banner;
        // Relies on the strip being the first child of the layer, as created above.
        var stripEl = UiSystem.ElementOf(bannerStrip!.Children[0])!;
        bool top = banner!.Position == AdPosition.Top;
        // Anchor and pivot share the same value, 0 at the top and 1 at the bottom, so the strip's
        // own edge meets the screen's edge and its 50 units of height lie inside.
        stripEl.Anchor = new Vector2(0.5f, top ? 0 : 1);
        stripEl.Pivot = new Vector2(0.5f, top ? 0 : 1);
        stripEl.Size = new Vector2(UiSystem.ReferenceWidth * 4, 50);
        if (!bannerStrip.ActiveSelf) bannerStrip.SetActive(true);
    }

    public void Dispose() { }
}

public sealed class BannerAd : IBannerAd
{
    private readonly AdNetwork network;

    internal BannerAd(AdNetwork network, string unitId, AdPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Position = position;
    }

    public string UnitId { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal double LoadStartedAt;

    /// <summary>Loads the banner; it shows itself at its edge once loaded.</summary>
    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        LoadStartedAt = network.Now;
        network.StartLoading(this);
        network.SetBanner(this);
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        network.BannerDestroyed(this);
    }
}

/// <summary>A full-screen ad. Its events are raised on another thread.</summary>
public abstract class FullScreenAd : IFullScreenAd
{
    private readonly AdNetwork network;
    /// <summary>
    /// Volatile because event handlers run on another thread and may read or change it there
    /// through IsLoaded, Load or Show.
    /// </summary>
    private volatile bool loaded;

    internal FullScreenAd(AdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public event EventHandler? Loaded;
    public event EventHandler? Closed;
    public bool IsLoaded => loaded;
    public bool IsDestroyed { get; private set; }
    internal double LoadStartedAt;

    public void Load(AdRequest request)
    {
        // An ad that is ready is not loaded twice; once Show has used it up, the same object can
        // be loaded again.
        if (IsDestroyed || loaded) return;
        LoadStartedAt = network.Now;
        network.StartLoading(this);
    }

    internal void FinishLoading()
    {
        // Set before the event so that a Loaded handler can call Show immediately.
        loaded = true;
        network.RaiseOffThread(() => Loaded?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Shows the ad if it has loaded; an ad is shown once.</summary>
    public void Show()
    {
        // Checking for another ad on screen before clearing the flag keeps a refused ad loaded for
        // a later try.
        if (!loaded || IsDestroyed || network.IsShowingAd) return;
        loaded = false;
        network.Show(this);
    }

    /// <summary>
    /// Leaves any queue entry in place; Tick discards it without raising Loaded.
    /// </summary>
    public void Destroy()
    {
        IsDestroyed = true;
        loaded = false;
    }

    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}

public sealed class InterstitialAd : FullScreenAd, IInterstitialAd
{
    internal InterstitialAd(AdNetwork network, string unitId) : base(network, unitId) { }
}

public sealed class RewardedAd : FullScreenAd, IRewardedAd
{
    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId) { }

    /// <summary>Raised only when the ad was watched to the end.</summary>
    public event EventHandler<AdReward>? EarnedReward;

    internal void RaiseReward() => EarnedReward?.Invoke(this, new AdReward("coins", 10));
}
