using LaneRunner.Desktop.Text;
using Raylib_cs;

namespace LaneRunner.Tests.Desktop;

/// <summary>Where the UI font's glyphs go in its atlas: inside it, and never within reach of each other's filtering.</summary>
public sealed class FontAtlasLayoutTests
{
    public static TheoryData<string, (int Width, int Height)[]> Glyphs => new()
    {
        // About what a font of 64 px gives: a few hundred glyphs of mixed sizes, and empty ones (a space).
        { "a font's worth", Enumerable.Range(0, 230).Select(i => (i % 7 == 0 ? 0 : 10 + i * 37 % 50, i % 5 == 0 ? 0 : 20 + i * 13 % 48)).ToArray() },
        // Rows that end exactly at the edge, then one glyph past it.
        { "rows to the edge", Enumerable.Repeat((1024 / 4 - 8, 30), 9).ToArray() },
        // One glyph as wide as the atlas allows, between small ones.
        { "a wide glyph", new[] { (5, 5), (1024 - 8, 40), (5, 5) } },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_glyph_lies_inside_the_atlas_with_its_padding_clear_of_every_other(string name, (int Width, int Height)[] sizes)
    {
        var recs = new Rectangle[sizes.Length];
        int height = FontSet.Layout(sizes, recs);

        const int pad = 4;
        for (int i = 0; i < sizes.Length; i++)
        {
            Rectangle r = recs[i];
            Assert.Equal((sizes[i].Width, sizes[i].Height), ((int)r.Width, (int)r.Height));
            Assert.True(r.X - pad >= 0 && r.Y - pad >= 0 && r.X + r.Width + pad <= FontSet.AtlasWidth && r.Y + r.Height + pad <= height,
                $"{name}: glyph {i} at {r.X},{r.Y} size {r.Width}x{r.Height} leaves the {FontSet.AtlasWidth}x{height} atlas");
            for (int j = 0; j < i; j++)
            {
                Rectangle o = recs[j];
                bool apart = r.X + r.Width + pad <= o.X - pad || o.X + o.Width + pad <= r.X - pad
                             || r.Y + r.Height + pad <= o.Y - pad || o.Y + o.Height + pad <= r.Y - pad;
                Assert.True(apart || r.Width == 0 || r.Height == 0 || o.Width == 0 || o.Height == 0,
                    $"{name}: glyphs {j} and {i} come within each other's padding");
            }
        }
    }
}
