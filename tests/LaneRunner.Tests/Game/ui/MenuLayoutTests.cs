/*
 * Lays the menu out at several window sizes and checks that its elements stay on screen and apart.
 * StepAt drives frames at a given size, RectOf reads the resulting layout rectangle, and Inside
 * and Overlap compare rectangles with half a unit of tolerance. The test first checks the
 * top-level elements against the screen and one another, then the focus ring against the hint,
 * then the contents of both mission cards. An element added to the menu is covered only once its
 * name is in one of the two lists.
 */
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

public class MenuLayoutTests
{
    // What the menu shows at once, each of which must keep clear of the others.
    private static readonly string[] TopLevel =
    [
        "BalancePanel", "Mission0", "Mission1", "AchievementsButton", "GiftButton", "GiftCountdown",
        "CharacterName1", "Lock1", "PriceCoin1", "PriceText", "PreviousCharacterButton", "NextCharacterButton",
        "StartRunButton", "KeysHint", "MenuBackButton",
    ];

    // Inside each mission card, and clear of one another.
    private static readonly string[] InCard = ["MissionIconBack", "MissionDescription", "MissionBar", "MissionProgress", "MissionReward"];

    /// <summary>
    /// The size is queued again before every step, so all the frames run at it and the layout has
    /// time to settle.
    /// </summary>
    private static void StepAt(GameTestHost t, int width, int height, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            t.Input.Enqueue(h => { h.Input.ScreenWidth = width; h.Input.ScreenHeight = height; });
            t.Step();
        }
    }

    /// <summary>
    /// Throws with the name when the object isn't found, which tells a missing element from a
    /// misplaced one.
    /// </summary>
    private static Rect RectOf(GameTestHost t, string name) =>
        UiSystem.ElementOf(t.Host.FindObject(name) ?? throw new Xunit.Sdk.XunitException("no shown " + name))!.LayoutRect;

    /// <summary>
    /// Rectangles that touch, or share up to 0.5, don't count as overlapping: with a from 0 to 100,
    /// b starting at 99.6 passes and b starting at 99 does not.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// An edge may stick out by up to 0.5, so rounding in the layout doesn't fail the test.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The sizes range from square (900 by 900) through 4:3 and 16:9 to a very wide 2560 by 1080.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(900, 900)]
    [InlineData(2560, 1080)]
    public void The_menu_fits_the_window_without_overlaps(int width, int height)
    {
        using var f = new MenuFixture();
        // A character still to buy shows the most: name, lock, price coin and price.
        f.T.Click("NextCharacterButton");
        StepAt(f.T, width, height, 3);
        // Layout units, not window pixels: the height is the fixed reference height, while the
        // width is asked of the UI after the resize.
        var screen = new Rect(0, 0, f.T.Host.Ui.LayoutWidth, UiSystem.ReferenceHeight);

        // Measured once after the layout has settled; starting j at i + 1 below compares each pair
        // once and no element with itself.
        var rects = TopLevel.Select(n => (n, r: RectOf(f.T, n))).ToList();
        foreach (var (n, r) in rects) Assert.True(Inside(r, screen), $"{n} {r} leaves the screen {screen}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r}");

        // The focus ring around the start button (a few pixels out from it) clears the hint under it.
        var start = RectOf(f.T, "StartRunButton");
        // Grows the button by 12 on each side, so the width and height gain 24.
        var ring = new Rect(start.X - 12, start.Y - 12, start.Width + 24, start.Height + 24);
        Assert.False(Overlap(ring, RectOf(f.T, "KeysHint")), $"the ring {ring} over the hint {RectOf(f.T, "KeysHint")}");

        for (int c = 0; c < 2; c++)
        {
            var card = RectOf(f.T, "Mission" + c);
            // Names inside a card end in the card's number, such as MissionBar0 and MissionBar1.
            var inner = InCard.Select(n => (n, r: RectOf(f.T, n + c))).ToList();
            foreach (var (n, r) in inner) Assert.True(Inside(r, card), $"{n}{c} {r} leaves its card {card}");
            for (int i = 0; i < inner.Count; i++)
                for (int j = i + 1; j < inner.Count; j++)
                    Assert.False(Overlap(inner[i].r, inner[j].r), $"{inner[i].n}{c} overlaps {inner[j].n}{c}");
        }
    }
}
