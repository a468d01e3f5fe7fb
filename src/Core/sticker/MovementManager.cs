using GlimmerlyTunes;
using Scenery.SceneGraph;
using Tessary;

namespace sticker.EditText;

/// <summary>
/// The objects the editor's gestures act on: the held object of the video layout and of the image layout.
/// The grid's cell buttons hold a video-grid cell and the matching image-grid cell here, a template's
/// moveable photo holds its two holders; the pan, pinch and rotate gestures that move what is held come
/// with the image gestures. When a template's photo is let go its placement is stored for the export.
/// </summary>
public sealed class MovementManager : Component
{
    [ThreadStatic]
    public static MovementManager? instance;

    public Transform? Video_MovementOBJ;
    public Transform? Image_MovementOBJ;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Holds the template's moveable photo in both layouts.</summary>
    public void OnClickObject(TemplateData MoveableObject)
    {
        Video_MovementOBJ = MoveableObject._VideoInstapotraitMoveableObj?.Transform;
        Image_MovementOBJ = MoveableObject._ImageInstapotraitMoveableObj?.Transform;
    }

    public void OnReleaseObject()
    {
        Video_MovementOBJ = null;
        Image_MovementOBJ = null;
        beatThemeImagePositionStore();
    }

    /// <summary>
    /// Stores the template photo's placement for the export: the local position, turn and scale of its
    /// holder (the image layout's while the mirror is on, else the video layout's). The export puts both
    /// holders at that local position, so the photo lands where it sat in the preview, mirrored or not.
    /// </summary>
    public void beatThemeImagePositionStore()
    {
        if (TemplateData.Showing is not { } template || ShowToast.instance is not { } app)
        {
            return;
        }

        var mirrored = VideoMakerData.instance?.FlipImagetoggle?.IsOn == true;
        var source = mirrored ? template._ImageInstapotraitMoveableObj : template._VideoInstapotraitMoveableObj;
        if (source == null)
        {
            return;
        }

        app.BeatImagePosition = source.Transform.LocalPosition;
        app.BeatImageRotation = Scenery.Mathematics.Angles.ToEuler(source.Transform.Rotation);
        app.BeatImageScale = source.Transform.LocalScale;
        if (mirrored && template.ImageList._VideoInstaPortraitNonMoveableImage.Count > 0)
        {
            app.BeatNonMovebleImageScale = new System.Numerics.Vector3(-1, 1, 1);
        }
    }
}
