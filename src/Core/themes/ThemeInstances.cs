using System.Numerics;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>How themes and overlays are placed: a new instance at the origin without rotation, under the
/// object of a tag ("Canvas", "Particle"), keeping its local layout.</summary>
public static class ThemeInstances
{
    public static SceneObject Under(Engine engine, SceneObject template, string tag)
    {
        var copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.SetParent(engine.FindWithTag(tag), keepWorldPosition: false);
        return copy;
    }
}
