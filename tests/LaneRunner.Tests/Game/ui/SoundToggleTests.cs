/*
 * Starts the game with a stored sound setting, clicks the sound button once on the start screen,
 * and checks that the setting, audio manager, icon, log line and music agree. A missing setting
 * counts as on.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class SoundToggleTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void Sound_button_flips_the_stored_setting(int? stored, int after)
    {
        using var t = new GameTestHost();
        // Written before the first frame, because scene 0 loads while WaitForScene steps.
        if (stored is int s) t.Host.Settings.SetInt("CONST_SOUND_ACTIVE", s);
        t.WaitForScene(0);
        var script = t.Host.FindComponent<StartScript>()!;
        Assert.Same(stored is null or 1 ? script.soundOn : script.soundOff, script.botonSound!.Icon);

        t.Click("SoundButton");

        // The fallback -1 matches neither expected value, so an unwritten setting fails.
        Assert.Equal(after, t.Host.Settings.GetInt("CONST_SOUND_ACTIVE", -1));
        Assert.Equal(after, AudioManager.am!.activeSound);
        Assert.Same(after == 1 ? script.soundOn : script.soundOff, script.botonSound.Icon);
        Assert.Equal("AudioManager.am.activeSound: " + after, t.Host.Log.Recent[^1]);
        Assert.Equal(after == 1, AudioManager.am.musicSource!.IsPlaying);
    }
}
