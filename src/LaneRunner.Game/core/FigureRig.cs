using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Core;

/// <summary>The figure's moving parts, so the pose functions need no lookups by name.</summary>
public sealed class FigureRig : Component
{
    public SceneObject? model;
    public SceneObject? head;
    public SceneObject? armL;
    public SceneObject? armR;
    public SceneObject? legL;
    public SceneObject? legR;
    /// <summary>Antenna or tail.</summary>
    public SceneObject? extra;
    public Quaternion extraRest = Quaternion.Identity;
    public bool extraWags;
}
