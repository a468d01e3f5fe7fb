using System.Numerics;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>Carried by theme packages: keeps its object upright while its parent turns.</summary>
public sealed class StopRotation : Component
{
    /// <summary>The world rotation the object had when it was created.</summary>
    public Quaternion rotation = Quaternion.Identity;

    protected override void Awake() => rotation = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = rotation;
}
