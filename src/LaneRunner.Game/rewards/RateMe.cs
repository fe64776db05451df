using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Rewards;

/// <summary>The rate-the-app prompt, shown after a number of launches until the player answers.</summary>
public class RateMe : Component
{
    public static RateMe? instance;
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

    protected override void OnCreated() { }

    protected override void OnFirstFrame() { }

    public void btnRatingRateIt() { }

    public void btnRatingRemindMeLater() { }

    public void btnRatingNoThanks() { }

    private bool canShowRateIt() { return false; }

    private void showPanelRaterMe() { }
}
