using GlimmerlyTunes;
using Scenery.Messaging;
using Scenery.Packages;
using Scenery.SceneGraph;
using Tessary;

namespace sticker.EditText;

/// <summary>
/// Carried by a template's moveable photo: pressing it holds the template's two photo holders for the
/// gestures, letting go stores where the photo was left.
/// </summary>
public sealed class MovingObject : Component
{
    /// <summary>The photo is held.</summary>
    public bool isObjectMoveable;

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
