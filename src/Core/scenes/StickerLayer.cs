using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The editor's text stickers: a canvas of stickers over the theme, a canvas of their move buttons above it,
/// the loader, the controller and the receiver of edited texts, each on an object of its own name.
/// </summary>
internal static class StickerLayer
{
    public const float FrameWidth = 720;
    public const float FrameHeight = 1280;

    public static void Build(SceneBuilder scene, Camera camera)
    {
        var textCanvas = CameraCanvas("TextCanvas", camera, 2);
        var stickerParent = Stretched(textCanvas.SceneObject, "_EditTextParent");
        var frame = Stretched(textCanvas.SceneObject, "_RawImage").AddComponent<RawImage>();
        frame.RaycastTarget = false;
        frame.Color = Color.Clear;
        frame.SceneObject.SiblingIndex = 0;
        scene.Add(textCanvas.SceneObject);

        var buttonCanvas = CameraCanvas("TextControllCanvas", camera, 3);
        var buttonParent = Stretched(buttonCanvas.SceneObject, "_MoveButtonParant");
        scene.Add(buttonCanvas.SceneObject);

        var loaderObject = new SceneObject("LoadText");
        var loader = loaderObject.AddComponent<LoadText>();
        loader._EditTextParent = stickerParent;
        loader._MoveButtonParant = buttonParent;
        loader._EditTextChildParent = new SceneObject("StickerHolder");
        loader._MoveButtonPrefabe = MoveButton();
        scene.Add(loaderObject);

        var controllerObject = new SceneObject("TextControll");
        var controller = controllerObject.AddComponent<TextControll>();
        controller._RawImage = frame;
        controller._TextCanvas = textCanvas;
        controller._TextControllCanvas = buttonCanvas;
        controller.MainCamera = camera;
        controller._TextParent = textCanvas.SceneObject;
        scene.Add(controllerObject);

        var select = new SceneObject("SelectText");
        select.AddComponent<SelectText>();
        scene.Add(select);
    }

    /// <summary>A move button: a see-through area of the sticker's size with a frame and a rotate handle shown while selected.</summary>
    private static SceneObject MoveButton()
    {
        var button = new SceneObject("MoveButton");
        button.Transform.SetSize(200, 80);
        button.AddComponent<Image>().Color = Color.Clear;
        var click = button.AddComponent<EditTextButtonClick>();
        button.AddComponent<MoveButtonPress>();

        var back = Stretched(button, "backImage");
        back.AddComponent<Image>().Color = new Color(1, 1, 1, 0.18f);
        back.GetComponent<Image>()!.RaycastTarget = false;
        back.SetActive(false);
        click.backImage = back;

        var rotate = new SceneObject("rotateObject");
        rotate.SetParent(button, keepWorldPosition: false);
        rotate.Transform.AnchorMin = rotate.Transform.AnchorMax = new System.Numerics.Vector2(1, 1);
        rotate.Transform.SizeDelta = new System.Numerics.Vector2(28, 28);
        rotate.AddComponent<Image>().Color = new Color(1, 1, 1, 0.85f);
        rotate.GetComponent<Image>()!.RaycastTarget = false;
        rotate.SetActive(false);
        click.rotateObject = rotate;
        return button;
    }

    internal static Canvas CameraCanvas(string name, Camera camera, int order)
    {
        var root = new SceneObject(name);
        root.Transform.SetSize(FrameWidth, FrameHeight);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.Camera;
        canvas.WorldCamera = camera;
        canvas.SortOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(FrameWidth, FrameHeight);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    internal static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.Stretch();
        return o;
    }
}

/// <summary>Presses and releases on a move button start and end holding its sticker.</summary>
public sealed class MoveButtonPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => GetComponent<EditTextButtonClick>()?.EditTextMoveStart();

    public void OnPointerUp(PointerEventData eventData) => GetComponent<EditTextButtonClick>()?.EditTextMoveStop();
}
