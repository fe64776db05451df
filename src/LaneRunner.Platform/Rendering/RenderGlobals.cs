using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Rendering;

/// <summary>Identifiers of global shader values, by name.</summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> ids = new();

    public static int Id(string name)
    {
        lock (ids)
        {
            if (!ids.TryGetValue(name, out var id)) ids[name] = id = ids.Count + 1;
            return id;
        }
    }
}

/// <summary>Global shader values, and the lists of what is drawn, kept for the backend.</summary>
public sealed class RenderGlobals
{
    public const string CurveStrength = "_CurveStrength";
    /// <summary>The bend's id, for those that read it every frame: by name it is a locked lookup.</summary>
    public static readonly int CurveStrengthId = ShaderProperty.Id(CurveStrength);

    private readonly Dictionary<int, float> floats = new();

    public List<ShapeRenderer> Shapes { get; } = new(512);
    public List<Camera> Cameras { get; } = new(2);
    public List<ParticleEmitter> Emitters { get; } = new(16);
    public List<DirectionalLight> Lights { get; } = new(2);

    public void SetGlobalFloat(int id, float value) => floats[id] = value;
    public void SetGlobalFloat(string name, float value) => floats[ShaderProperty.Id(name)] = value;
    public float GetGlobalFloat(int id, float fallback = 0) => floats.TryGetValue(id, out var v) ? v : fallback;
    public float GetGlobalFloat(string name, float fallback = 0) => GetGlobalFloat(ShaderProperty.Id(name), fallback);

    /// <summary>The active main camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.IsMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    internal void Refresh(List<Component> all)
    {
        Shapes.Clear(); Cameras.Clear(); Emitters.Clear(); Lights.Clear();
        foreach (var c in all)
        {
            switch (c)
            {
                case ShapeRenderer s: Shapes.Add(s); break;
                case Camera cam: Cameras.Add(cam); break;
                case ParticleEmitter e: Emitters.Add(e); break;
                case DirectionalLight l: Lights.Add(l); break;
            }
        }
    }
}
