/*
 * Drives the start screen's sound switch, play button and ad banner. The first frame sets the
 * sound icon and the play label and asks for the banner, which is hidden when the component is
 * disabled. The sound state lives in AudioManager, not here: the switch flips it there and redraws
 * the icon from it.
 */
using System.Globalization;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>The start screen: the sound switch and the play button.</summary>
public class StartScript : Component
{
    public UiButton? botonSound;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public UiText? botonStart;
    // The scene's changer, which the play button starts the menu with.
    [Needs] private LevelChanger changer = null!;

    protected override void OnFirstFrame()
    {
        InicialiceSoundButton();
        Localization.Instance?.Apply(botonStart, "start");
        GoogleMobileAdsScript.Instance?.PerdirBannerBotton();
    }

    protected override void OnDisabled()
    {
        GoogleMobileAdsScript.Instance?.OcultarBanner();
    }

    public void InicialiceSoundButton()
    {
        if (botonSound == null) return;
        var am = AudioManager.am;
        // Without a live AudioManager the off icon shows, as for any value but 1.
        botonSound.Icon = am.Alive() && am.activeSound == 1 ? soundOn : soundOff;
    }

    public void ActivarDesactivarSound()
    {
        var am = AudioManager.am;
        if (!am.Alive()) return;
        am.CheckSoundActive();
        // Set before the icon and SetSoundValue, since both read the new value.
        am.activeSound = am.activeSound != 1 ? 1 : 0;
        InicialiceSoundButton();
        am.SetSoundValue(am.activeSound);
        am.PlayGameMusic(am.menuMusic);
        Log("AudioManager.am.activeSound: " + am.activeSound.ToString(CultureInfo.InvariantCulture));
    }

    public void ButtonStart()
    {
        var am = AudioManager.am;
        if (am.Alive()) am.PlaySoundFX(am.uiClick);
        changer.FadeToNextScene(1);
    }
}
