using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward direction (+z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 400f;
    /// <summary>The sky: the colour behind everything, and the fog's colour. Its alpha is kept in captures.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.78f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 160f;
    /// <summary>The camera the window shows.</summary>
    public bool IsMain { get; set; } = true;
    /// <summary>Added to the camera's position when drawing only (a shake), never seen by the game's logic.</summary>
    public System.Numerics.Vector3 DrawOffset { get; set; }
}

/// <summary>The scene's sun.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.6f));
    public Color Color { get; set; } = Color.White;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
}
