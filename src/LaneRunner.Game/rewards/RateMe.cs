/*
 * Counts launches in the settings and, once enough have passed, enables a canvas asking the player
 * to rate the app. One copy survives scene loads; on its first frame it hides the canvas, fills in
 * the texts and lets canShowRateIt decide from the stored number. That number also holds a final
 * answer, so rating or declining stops later prompts.
 */
using LaneRunner.Game.Services;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.State;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Rewards;

/// <summary>The rate-the-app prompt, shown after a number of launches until the player answers.</summary>
public class RateMe : Component
{
    public static RateMe? instance { get => GameStatics.Get<RateMe>(); set => GameStatics.Set(value); }
    public UiText? titleText;
    public UiText? descriptionText;
    public UiText? rateButtonText;
    public UiText? laterButtonText;
    public UiText? noButtonText;
    public int initialLaunchCount = 5;
    public int remindLaterLaunchCount = 3;
    public string appId = "";
    public string rateURL = "";
    public UiLayer? rateMeCanvas;
    public const string RATEMEKEY = "CounterRater";

    /// <summary>
    /// Kept under the same key as the launch count, so the highest count, l + 2 * r + 1, must stay
    /// below 1000; the defaults reach 12.
    /// </summary>
    private const int Rated = 1000, Declined = 2000;

    /// <summary>What opens the store page; tests put a recorder here.</summary>
    public IAddressOpener opener = StoreLink.Default;
    /// <summary>Where the prompt learns whether the device is online.</summary>
    public INetworkReachability network = Network.Default;

    protected override void OnCreated()
    {
        if (instance.Alive())
        {
            Host.DestroyNow(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        // A later copy destroyed in OnCreated must not clear the surviving one.
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        rateMeCanvas = GetComponent<UiLayer>();
        if (rateMeCanvas != null) rateMeCanvas.Enabled = false;
        var loc = Localization.Instance;
        if (loc != null)
        {
            loc.Apply(titleText, "rateTitle");
            loc.Apply(descriptionText, "rateContext");
            loc.Apply(rateButtonText, "rateYes");
            loc.Apply(laterButtonText, "rateLater");
            loc.Apply(noButtonText, "rateNo");
        }
        showPanelRaterMe();
    }

    public void btnRatingRateIt()
    {
        Click();
        // Saved before the store opens, so the answer stands even if StoreLink.Open only logs a
        // failure.
        Host.Settings.SetInt(RATEMEKEY, Rated);
        StoreLink.Open(rateURL + appId, opener, Log);
        Hide();
    }

    /// <summary>
    /// Stores nothing, because canShowRateIt had already restarted the count when it allowed the
    /// prompt.
    /// </summary>
    public void btnRatingRemindMeLater()
    {
        Click();
        Hide();
    }

    public void btnRatingNoThanks()
    {
        Click();
        Host.Settings.SetInt(RATEMEKEY, Declined);
        Hide();
    }

    private static void Click()
    {
        var am = AudioManager.am;
        if (am.Alive()) am.PlaySoundFX(am.uiClick);
    }

    private void Hide()
    {
        if (rateMeCanvas != null) rateMeCanvas.Enabled = false;
    }

    /// <summary>
    /// With 5 and 3, launches 1 to 5 store 1 to 5, launch 6 prompts and stores 9, launches 7 to 9
    /// store 10 to 12, and launch 10 prompts and stores 9 again.
    /// </summary>
    private bool canShowRateIt()
    {
        var settings = Host.Settings;
        if (!settings.HasKey(RATEMEKEY))
        {
            settings.SetInt(RATEMEKEY, 1);
            return false;
        }
        int c = settings.GetInt(RATEMEKEY, 1);
        if (c == Rated || c == Declined) return false;
        int l = initialLaunchCount, r = remindLaterLaunchCount;
        if (c < l + r)
        {
            if (c < l)
            {
                settings.SetInt(RATEMEKEY, c + 1);
                return false;
            }
            // Jumps past the first range, so later launches fall through to the reminder check
            // below.
            settings.SetInt(RATEMEKEY, l + r + 1);
            return true;
        }
        if (c > l + 2 * r)
        {
            settings.SetInt(RATEMEKEY, l + r + 1);
            return true;
        }
        settings.SetInt(RATEMEKEY, c + 1);
        return false;
    }

    private void showPanelRaterMe()
    {
        try
        {
            // canShowRateIt comes first because it also counts the launch; a prompt that falls due
            // offline waits for the next round.
            if (canShowRateIt() && network.IsReachable && rateMeCanvas != null) rateMeCanvas.Enabled = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Asking later is harmless; the prompt must never stop the menu from opening.
        }
    }
}
