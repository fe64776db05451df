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

    protected override void OnFirstFrame() { }

    protected override void OnDisabled() { }

    public void InicialiceSoundButton() { }

    public void ActivarDesactivarSound() { }

    public void ButtonStart() { }
}
