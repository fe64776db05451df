/*
 * Copies strings from the language table into the ad network's text object and the game services'
 * text properties. OnFirstFrame makes the copy once and then subscribes Apply to the
 * localization's event, so each raise repeats it in full; OnDestroyed takes the subscription back.
 */
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.UI;

/// <summary>
/// Puts the ad network's and the game services' own screens into the player's language, from the
/// language table, before the first frame and whenever a language is selected again.
/// </summary>
public sealed class PlatformTexts : Component
{
    protected override void OnFirstFrame()
    {
        Apply();
        if (Localization.Instance != null) Localization.Instance.onLocalize += Apply;
    }

    protected override void OnDestroyed()
    {
        // A handler left on the event would keep this component reachable and run Apply after its
        // destruction.
        if (Localization.Instance != null) Localization.Instance.onLocalize -= Apply;
    }

    private void Apply()
    {
        var loc = Localization.Instance;
        // With no live language table nothing is written, so the texts already set stay as they
        // are.
        if (!loc.Alive()) return;
        var network = Host.Services.Get<IAdNetwork>();
        if (network != null) ApplyAds(network.Texts, loc);
        var services = Host.Services.Get<IGameServices>();
        // A missing ad network skips only its own texts, but missing game services end the method
        // here.
        if (services == null) return;
        services.TitleText = loc.GetString("achievementsTitle");
        services.CloseText = loc.GetString("achievementsClose");
        services.EmptyText = loc.GetString("achievementsNone");
        services.UnlockedText = loc.GetString("achievementsUnlocked");
    }

    private static void ApplyAds(AdTexts ads, Localization loc)
    {
        ads.Title = loc.GetString("adTitle");
        ads.RewardedTitle = loc.GetString("adRewardTitle");
        ads.Body = loc.GetString("adBody");
        ads.RewardIn = loc.GetString("adRewardIn");
        ads.EndsIn = loc.GetString("adEndsIn");
        ads.RewardEarned = loc.GetString("adRewardEarned");
        ads.Thanks = loc.GetString("adThanks");
        ads.Skip = loc.GetString("adSkip");
        ads.SkipLosesReward = loc.GetString("adSkipLoses");
        ads.Close = loc.GetString("adClose");
        ads.Banner = loc.GetString("adBanner");
    }
}
