/*
 * Puts the static holders of the game's singletons back to null and Localization's two readers
 * back to their defaults, so that nothing set under an earlier host is found through them.
 */
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;

namespace LaneRunner.Game.Core;

/// <summary>The game's static singletons, cleared so that a new host starts from nothing.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        // The setter writes null to the IRunManager entry too.
        GameManager.gm = null;
        AudioManager.am = null;
        Localization.Instance = null;
        Localization.ReadEnvironment = Localization.DefaultReadEnvironment;
        Localization.ReadUiCulture = Localization.DefaultReadUiCulture;
        GoogleMobileAdsScript.ResetInstance();
        CrossFade.instance = null;
        TimeMaster.instance = null;
        RateMe.instance = null;
        LevelChanger.instance = null;
        PlayServices.services = null;
        Notices.instance = null;
    }
}
