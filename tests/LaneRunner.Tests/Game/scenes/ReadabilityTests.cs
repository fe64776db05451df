/*
 * Checks that interface elements can be told apart from what lies behind them, using colour
 * arithmetic and painted pixels. The first class turns colours into luminances and compares them
 * as a contrast ratio, applied to palette entries, to the live buttons of three scenes and to the
 * focus ring. The second paints the red edge sprite and walks its alpha from each side to the
 * middle. Captions need 4.5 to 1, while the sound button and the ring need 3 to 1.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Scenes;

/// <summary>Text on buttons, the sound button and the focus ring stand out from what is behind them.</summary>
public sealed class ReadabilityTests
{
    // The readability guidelines' measure, worked out here on its own rather than through the game's.
    private static double Lin(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    /// <summary>
    /// The weights add up to 1, so white gives 1 and black gives 0. Channels are expected in the
    /// range 0 to 1.
    /// </summary>
    private static double Lum(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    /// <summary>
    /// The order of the arguments does not matter, since the lighter colour goes on top. White
    /// against black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Ratio(Color a, Color b)
    {
        double x = Lum(a), y = Lum(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    public static TheoryData<string> Faces => new() { "Accent", "AccentDark", "Good", "Bad", "Cool", "Violet", "Gold", "Panel", "PanelLight", "TextSoft", "Ink" };

    /// <summary>
    /// Looks up a public field of Palette by name, so a renamed colour fails here at run time and
    /// not at compile time.
    /// </summary>
    private static Color PaletteColor(string name) => (Color)typeof(Palette).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_caption_reads_at_four_and_a_half_to_one_or_better_on_every_face_of_the_palette(string face)
    {
        var c = PaletteColor(face);
        Assert.True(Ratio(Palette.CaptionOn(c), c) >= 4.5, $"{face}: {Ratio(Palette.CaptionOn(c), c):0.00}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_button_caption_of_a_screen_reads_on_its_button(int scene)
    {
        using var g = new GameTestHost(startScene: scene);
        g.WaitForScene(scene);
        var buttons = new List<UiButton>();
        g.Host.FindComponents(buttons);
        Assert.NotEmpty(buttons);
        int captions = 0;
        foreach (var b in buttons)
        {
            var caption = b.SceneObject.GetComponentInChildren<UiText>();
            // Only text sitting directly under the button counts as its caption; empty text and
            // text nested deeper is passed over.
            if (caption == null || caption.Text.Length == 0 || caption.SceneObject.Parent != b.SceneObject) continue;
            captions++;
            // The face is rebuilt from its three colour channels, leaving the button's own alpha
            // out of the comparison.
            var face = new Color(b.Color.R, b.Color.G, b.Color.B);
            Assert.True(Ratio(caption.Color, face) >= 4.5, $"{b.SceneObject.Name}: \"{caption.Text}\" at {Ratio(caption.Color, face):0.00}");
        }
        // Keeps the test from passing merely because the filter above skipped nearly everything.
        Assert.True(captions > 3);
    }

    [Fact]
    public void The_sound_button_stands_out_from_the_sky_behind_it()
    {
        using var g = new GameTestHost(startScene: 0);
        g.WaitForScene(0);
        var sound = g.Host.FindObject("SoundButton")!.GetComponent<UiButton>()!;
        Assert.True(Ratio(sound.Color, Palette.Sky) >= 3, $"{Ratio(sound.Color, Palette.Sky):0.00}");
    }

    [Theory]
    [MemberData(nameof(Faces))]
    [InlineData("Sky")]
    [InlineData("Grass")]
    [InlineData("Track")]
    [InlineData("Text")]
    public void The_focus_ring_shows_on_every_colour(string behind)
    {
        var c = PaletteColor(behind);
        var line = LaneRunner.Desktop.Rendering.UiPainter.RingLine;
        var edge = LaneRunner.Desktop.Rendering.UiPainter.RingEdge;
        // The ring is drawn in two colours, and one of them standing out is enough, so the better
        // ratio counts. Their channels run to 255 and are scaled to 0 to 1 first.
        double best = Math.Max(Ratio(new Color(line.R / 255f, line.G / 255f, line.B / 255f), c), Ratio(new Color(edge.R / 255f, edge.G / 255f, edge.B / 255f), c));
        Assert.True(best >= 3, $"{behind}: {best:0.00}");
    }
}

/// <summary>The hit's red edge: one vignette that fades smoothly inwards, not bands.</summary>
public sealed class EdgeGlowTests
{
    [Theory]
    [InlineData(200)]
    [InlineData(720)]
    public void The_red_edge_fades_smoothly_from_each_side_and_leaves_the_middle_clear(int size)
    {
        var image = ImagePainter.Paint(Sprites.EdgeGlow, size);
        int mid = size / 2;
        // Along the middle of each side, inwards.
        foreach (var at in new Func<int, (int X, int Y)>[] { d => (d, mid), d => (size - 1 - d, mid), d => (mid, d), d => (mid, size - 1 - d) })
        {
            double previous = image[at(0).X, at(0).Y].A / 255.0;
            // The outermost pixel must be clearly visible yet not opaque: 0.45 to 0.65 is an alpha
            // byte from 115 to 165.
            Assert.InRange(previous, 0.45, 0.65);
            for (int d = 1; d < mid; d++)
            {
                double a = image[at(d).X, at(d).Y].A / 255.0;
                Assert.True(a <= previous + 1e-9, $"alpha rises at depth {d}");
                // One pixel inwards may lose at most 0.05, which is 12 of 255 alpha levels; a
                // larger drop would show as a band.
                Assert.True(previous - a <= 0.05, $"a step of {previous - a:0.000} at depth {d}");
                previous = a;
            }
            // The last pixel before the middle must be fully clear: even an alpha byte of 1 is
            // 0.0039, which rounds to 0.004 and fails.
            Assert.Equal(0, previous, 3);
        }
    }
}
