/*
 * Checks in the running game that labels with fixed texts show the player's language. Each test
 * starts a GameTestHost, steps it until the labels have been filled, and reads them by object name
 * through TextOf. The language has to be set before the first step, because it is chosen then.
 */
using LaneRunner.Game.Shell;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Shell;

public class LocalizedLabelTests
{
    private static string TextOf(GameTestHost t, string name) =>
        t.Host.FindObject(name)!.GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData("en_GB.UTF-8", "run - dodge - collect", "Claim", "Enter: run", "Open!")]
    [InlineData("es_ES.UTF-8", "corre - esquiva - recoge", "Recoger", "Intro: correr", "¡Abrir!")]
    public void Fixed_labels_of_the_start_screen_and_menu_follow_the_language(string lang, string tagline, string claim, string menuKeys, string giftReady)
    {
        using var t = new GameTestHost();
        Localization.ReadEnvironment = name => name == "LANG" ? lang : null;
        t.Step(2);
        Assert.Equal(tagline, TextOf(t, "Tagline"));

        t.Click("PlayButton");
        t.WaitForScene(1);
        t.Step();
        Assert.Equal(claim, TextOf(t, "ClaimGiftButtonLabel"));
        Assert.EndsWith(menuKeys, TextOf(t, "KeysHint"));
        Assert.Equal(giftReady, TextOf(t, "GiftCountdown"));
    }

    [Fact]
    public void A_key_missing_from_the_language_keeps_the_builders_english()
    {
        using var t = new GameTestHost();
        t.Step();
        // Removes the text from the table in use, so the label added below finds no entry for its
        // key. A lookup would give the bare key back, and the label must keep its English text
        // instead of showing "tagline".
        Localization.Instance!.CurrentData!.Remove("tagline");
        t.Host.FindObject("Tagline")!.GetComponent<UiText>()!.Text = "run - dodge - collect";
        var label = t.Host.FindObject("Tagline")!.AddComponent<LaneRunner.Game.Shell.LocalizedLabel>();
        label.key = "tagline";
        t.Step(2);
        Assert.Equal("run - dodge - collect", TextOf(t, "Tagline"));
    }
}
