/*
 * Checks the question the menu asks before the game ends, by keyboard and by pad. Opening or
 * closing it moves the focus only in a later frame, so the tests step between a press and the next
 * one that relies on the focus. The No button has the focus first, which makes a hasty confirm
 * harmless.
 */
using LaneRunner.Platform.Input;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class QuitPromptTests
{
    [Fact]
    public void Back_on_the_menu_asks_and_no_or_back_again_closes_the_question()
    {
        using var f = new MenuFixture();
        f.T.Step(5);
        Assert.Equal("StartRunButton", f.T.Host.Ui.Focused?.SceneObject.Name);

        f.T.PressKey(Key.Escape);
        f.T.Step();
        Assert.True(f.Object("QuitPrompt").ActiveSelf);
        f.T.Step();
        Assert.Equal("QuitNoButton", f.T.Host.Ui.Focused?.SceneObject.Name);
        f.T.PressKey(Key.Escape);
        f.T.Step();
        Assert.Null(f.T.Host.FindObject("QuitPrompt"));
        Assert.False(f.T.Host.QuitRequested);

        f.T.Step();
        Assert.Equal("StartRunButton", f.T.Host.Ui.Focused?.SceneObject.Name);
        f.T.Input.Enqueue(h => h.Input.PressPad(PadButton.B));
        // One frame opens the question and the next gives No the focus, so the A below answers No.
        f.T.Step(2);
        f.T.Input.Enqueue(h => h.Input.PressPad(PadButton.A));
        f.T.Step();
        Assert.Null(f.T.Host.FindObject("QuitPrompt"));
        Assert.False(f.T.Host.QuitRequested);
    }

    [Fact]
    public void Yes_saves_the_balance_and_asks_the_host_to_end()
    {
        using var f = new MenuFixture();
        f.T.Step(5);
        // The 321 is only in the wallet here; finding it in the save shows that Yes wrote it.
        f.Gm.Wallet.Load(321);
        f.T.PressKey(Key.Escape);
        f.T.Step(2);
        f.T.PressKey(Key.Left);
        f.T.Step();
        Assert.Equal("QuitYesButton", f.T.Host.Ui.Focused?.SceneObject.Name);
        f.T.PressKey(Key.Enter);
        f.T.Step();
        Assert.True(f.T.Host.QuitRequested);
        Assert.Equal(321, f.ReadSave().coins);
    }
}
