/*
 * Drives the menu's character carousel with button clicks and arrow keys and checks the active
 * character object, the stored index and the price text. Each test builds its own MenuFixture, and
 * Shown reduces the active flags to one index that can be compared with characterIndex.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class CarouselTests
{
    /// <summary>
    /// Fails as soon as a second character is active; -1 means that none is.
    /// </summary>
    private static int Shown(MenuFixture f)
    {
        int shown = -1;
        for (int i = 0; i < f.Menu.characters.Length; i++)
            if (f.Menu.characters[i].ActiveSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    [Fact]
    public void Menu_opens_on_character_zero_with_no_price()
    {
        using var f = new MenuFixture();
        Assert.Equal(Characters.Count, f.Menu.characters.Length);
        Assert.Equal(0, Shown(f));
        Assert.Equal("", f.Menu.costText!.Text);
    }

    /// <summary>
    /// Three characters, starting from 0: -1, -1, -1, 1 visits 2, 1, 0 and ends on 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, 2)]
    [InlineData(new[] { 1, 1, 1 }, 0)]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { -1, -1, -1, 1 }, 1)]
    public void Arrow_buttons_wrap_around(int[] steps, int expected)
    {
        using var f = new MenuFixture();
        foreach (int s in steps) f.T.Click(s < 0 ? "PreviousCharacterButton" : "NextCharacterButton");
        Assert.Equal(expected, f.Menu.characterIndex);
        Assert.Equal(expected, Shown(f));
        int price = f.Gm.characterCost[expected];
        Assert.Equal(price == 0 ? "" : price.ToString(), f.Menu.costText!.Text);
    }

    [Fact]
    public void Left_and_right_keys_step_the_carousel()
    {
        using var f = new MenuFixture();
        // Left wraps from 0 to 2; the two Rights then give 0 and 1.
        f.T.PressKey(Key.Left);
        f.T.Step();
        Assert.Equal(2, f.Menu.characterIndex);
        f.T.PressKey(Key.Right);
        f.T.Step();
        f.T.PressKey(Key.Right);
        f.T.Step();
        Assert.Equal(1, f.Menu.characterIndex);
    }
}
