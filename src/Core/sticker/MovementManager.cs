using Scenery.SceneGraph;

namespace sticker.EditText;

/// <summary>
/// The objects the editor's gestures act on: the held object of the video layout and of the image layout.
/// The grid's cell buttons hold a video-grid cell and the matching image-grid cell here; the pan, pinch and
/// rotate gestures that move what is held come with the image gestures.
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
}
