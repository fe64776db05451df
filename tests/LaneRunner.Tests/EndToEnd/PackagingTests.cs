/*
 * Checks the icon files kept for packaging against what AppIcon draws, and the drawing's shape by
 * the alpha of a few pixels.
 */
using LaneRunner.Game.Scenes;

namespace LaneRunner.Tests.EndToEnd;

public sealed class PackagingTests
{
    private static string RepoFile(string relative)
    {
        // Climbs from the test binaries' folder until a parent holds the solution file; dir
        // becomes null above the file system's root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LaneRunner.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new Xunit.Sdk.XunitException("the repository's root was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_packaged_icons_are_the_ones_the_game_draws_now()
    {
        // Redrawn icon art without `dotnet run tools/make-icons.cs` would ship the old icon.
        Assert.Equal(AppIcon.Draw(256).EncodePng(), File.ReadAllBytes(RepoFile("packaging/linux/lanerunner.png")));
        byte[] ico = File.ReadAllBytes(RepoFile("packaging/windows/LaneRunner.ico"));
        // An .ico starts with a zero word, then type 1, both little-endian; the image count
        // follows at offset 4.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        Assert.Equal(6, BitConverter.ToUInt16(ico, 4));
    }

    [Fact]
    public void The_icon_is_a_rounded_square_opaque_inside_and_clear_at_the_corners()
    {
        var icon = AppIcon.Draw(64);
        Assert.Equal(0, icon[0, 0].A);
        Assert.Equal(0, icon[63, 63].A);
        Assert.Equal(255, icon[32, 32].A);
        Assert.Equal(255, icon[32, 4].A);
    }
}
