using System.Numerics;
using LaneRunner.Platform.Rendering;
using Raylib_cs;

namespace LaneRunner.Desktop.Rendering;

/// <summary>What merged geometry shares besides colour and pattern repeats, which go into its vertices.</summary>
internal readonly record struct BatchKey(TexturePattern Pattern, Vector4 PatternColor, bool Lit, bool Bent, bool Fogged)
{
    public static BatchKey Of(in Surface s) => new(s.Pattern, s.PatternColor, s.Lit, s.Bent, s.Fogged);

    public Surface Surface => new()
    {
        Color = Raylib_cs.Color.White, Pattern = Pattern, PatternColor = PatternColor, PatternScale = 1,
        Lit = Lit, Bent = Bent, Fogged = Fogged,
    };
}
