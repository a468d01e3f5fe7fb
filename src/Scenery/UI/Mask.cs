using Scenery.SceneGraph;

namespace Scenery.UI;

/// <summary>Clips the object's children, for drawing and for pointer hits, to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own object is drawn as well.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
