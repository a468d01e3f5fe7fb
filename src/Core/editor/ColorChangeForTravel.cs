using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// Carried by theme packages: each call from the theme's animation after the first gives every element the
/// next colour of the list, starting from the second and wrapping round.
/// </summary>
public sealed class ColorChangeForTravel : Component
{
    [PackageData]
    public List<Image> img = [];

    [PackageData]
    public List<Color> imgColor = [];

    public bool isFirstLoop = true;
    public int colorCounter = 1;

    [AnimationEventHandler]
    public void ColorChange()
    {
        if (isFirstLoop)
        {
            isFirstLoop = false;
            return;
        }

        if (imgColor.Count == 0)
        {
            return;
        }

        var colour = imgColor[colorCounter % imgColor.Count];
        foreach (var element in img)
        {
            element.Color = colour;
        }

        colorCounter = (colorCounter + 1) % imgColor.Count;
    }
}
