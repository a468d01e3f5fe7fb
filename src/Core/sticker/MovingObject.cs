using GlimmerlyTunes;
using Scenery.Messaging;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;
using Tessary;

namespace sticker.EditText;

/// <summary>
/// Carried by a template's moveable photo: pressing it holds the template's two photo holders for the
/// gestures, letting go stores where the photo was left.
/// </summary>
public sealed class MovingObject : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The photo is held.</summary>
    public bool isObjectMoveable;

    /// <summary>The press and release of the photo are bound to the click and release operations.</summary>
    public void OnPointerDown(PointerEventData eventData) => OnObjectClick(string.Empty);

    public void OnPointerUp(PointerEventData eventData) => OnObjectReleased(string.Empty);

    [MessageHandler]
    public void OnObjectClick(string nString)
    {
        var preview = ShowToast.instance?.showPreview;
        var template = preview.Exists() ? preview!.GetComponentInChildren<TemplateData>(includeInactive: true) : null;
        if (template == null || MovementManager.instance is not { } gestures)
        {
            return;
        }

        isObjectMoveable = true;
        gestures.OnClickObject(template);
    }

    [MessageHandler]
    public void OnObjectReleased(string nString)
    {
        isObjectMoveable = false;
        if (MovementManager.instance is { } gestures)
        {
            gestures.Video_MovementOBJ = null;
            gestures.Image_MovementOBJ = null;
            gestures.beatThemeImagePositionStore();
        }
    }
}
