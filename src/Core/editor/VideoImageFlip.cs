using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// Carried by theme packages: an element that copies another after the animations have run each frame. It
/// always shows the other's picture and, while a grid player exists, takes its place, scale and turn.
/// </summary>
public sealed class VideoImageFlip : Component
{
    [PackageData]
    public Image? imgDuplicate;

    protected override void LateUpdate()
    {
        if (imgDuplicate == null)
        {
            return;
        }

        if (GetComponent<Image>() is { } own)
        {
            own.Sprite = imgDuplicate.Sprite;
        }

        if (BWThemeImageLoop.instance.Exists())
        {
            var source = imgDuplicate.Transform;
            Transform.Position = source.Position;
            Transform.LocalScale = source.LocalScale;
            Transform.Rotation = source.Rotation;
        }
    }
}
