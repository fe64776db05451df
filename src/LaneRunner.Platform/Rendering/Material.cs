namespace LaneRunner.Platform.Rendering;

/// <summary>Textures the backend generates once at start-up.</summary>
public enum TexturePattern { None, Checker, Stripes, Noise, Bricks, Grass }

/// <summary>How a surface looks: a colour, optionally a generated texture, lit or not, bent with the world or not.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Color Color { get; set; }
    public TexturePattern Pattern { get; init; }
    /// <summary>The second colour of the pattern.</summary>
    public Color PatternColor { get; init; } = Color.White;
    /// <summary>Texture repeats across the surface.</summary>
    public float PatternScale { get; init; } = 1f;
    /// <summary>Unlit surfaces ignore the light (sky, glowing things).</summary>
    public bool Unlit { get; init; }
    /// <summary>Whether the world bend applies (the default); off for things drawn in screen space.</summary>
    public bool Bend { get; init; } = true;
    /// <summary>Fog fades this surface into the sky colour with distance.</summary>
    public bool Fog { get; init; } = true;
}
