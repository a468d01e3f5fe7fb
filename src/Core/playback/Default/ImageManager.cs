using Scenery.UI;

namespace GlimmerlyDefault;

/// <summary>One slide: its image elements, which all show the same photo.</summary>
[Serializable]
public sealed class ImageManager
{
    public List<Image> ImageList = [];
}
