using Scenery.Messaging;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>The mirror of template themes and the template's part of the stored layout.</summary>
public sealed partial class VideoMakerData
{
    /// <summary>The mirror switch: mirrors the template's photos.</summary>
    [MessageHandler]
    public void OnClickToFlipImage() => flipVideoImage();

    /// <summary>Mirrors every photo element of the template left to right; a second call restores them.</summary>
    public void flipVideoImage()
    {
        if (TemplateData.Showing is not { } template)
        {
            return;
        }

        foreach (var image in template.ImageList.MirrorOrder())
        {
            var s = image.Transform.LocalScale;
            image.Transform.LocalScale = s with { X = -s.X };
        }
    }

    /// <summary>Removes the mirror from every photo element of the template.</summary>
    public void ScaleReset()
    {
        if (TemplateData.Showing is not { } template)
        {
            return;
        }

        foreach (var image in template.ImageList.MirrorOrder())
        {
            var s = image.Transform.LocalScale;
            image.Transform.LocalScale = s with { X = s.Y };
        }
    }

    /// <summary>A template keeps no grid layout: the stored grid records are emptied.</summary>
    [MessageHandler]
    public void BeatImageRectStore()
    {
        if (TemplateData.Showing != null)
        {
            ShowToast.instance!.gridImagePos = [];
        }
    }
}
