using System.Numerics;
using GlimmerlyTunes;
using Scenery.Mathematics;
using Tessary;

namespace Glimmerly;

/// <summary>The export of a template theme: its layout for the mode, the user's placement and mirror.</summary>
public sealed partial class movieSpam
{
    /// <summary>The layout of the mode: the image layout for a still, the video layout for a recording.</summary>
    private static void ShowTemplateLayout(ShowToast app, TemplateData template)
    {
        template._720x900Image?.SetActive(app.IsGridImage);
        template._720X900Video?.SetActive(!app.IsGridImage);
    }

    /// <summary>
    /// Both moveable holders take the placement the user gave the photo in the editor (a local position and
    /// turn, as the editor stored them, so that the photo sits where it sat in the preview); with the mirror on,
    /// every photo element is mirrored as the editor mirrored it. A placement never stored (no save
    /// command stored one) leaves the template's own.
    /// </summary>
    private static void PlaceTemplatePhoto(ShowToast app, TemplateData template)
    {
        if (app.BeatImageScale != Vector3.Zero)
        {
            foreach (var holder in template.MoveableHolders())
            {
                holder.Transform.LocalPosition = app.BeatImagePosition;
                holder.Transform.LocalRotation = Angles.FromEuler(app.BeatImageRotation);
                holder.Transform.LocalScale = app.BeatImageScale;
            }
        }

        var mirrored = VideoMakerData.instance?.FlipImagetoggle?.IsOn == true;
        if (mirrored)
        {
            foreach (var image in template.ImageList.MirrorOrder())
            {
                var s = image.Transform.LocalScale;
                image.Transform.LocalScale = s with { X = -MathF.Abs(s.X) };
            }
        }
    }
}
