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

        // The sticker's own delete and edit controls, on the frame's corners, shown with the frame.
        Control(back, "DeleteButton", new System.Numerics.Vector2(0, 1), "×", new Color(0.94f, 0.27f, 0.27f, 1), MoveButtonControl.Action.Delete);
        Control(back, "EditButton", new System.Numerics.Vector2(0, 0), "Aa", new Color(0.93f, 0.28f, 0.6f, 1), MoveButtonControl.Action.Edit);
        return button;
    }

    private static void Control(SceneObject frame, string name, System.Numerics.Vector2 corner, string label, Color color, MoveButtonControl.Action action)
    {
        var control = new SceneObject(name);
        control.SetParent(frame, keepWorldPosition: false);
        control.Transform.AnchorMin = control.Transform.AnchorMax = corner;
        control.Transform.SizeDelta = new System.Numerics.Vector2(ControlSize, ControlSize);
        var look = control.AddComponent<Image>();
        look.Color = color;
        look.CornerRadius = ControlSize / 2;
        control.AddComponent<MoveButtonControl>().action = action;
        var text = new SceneObject("Text");
        text.SetParent(control, keepWorldPosition: false);
        text.Transform.Stretch();
        var glyph = text.AddComponent<Text>();
        glyph.Value = label;
        glyph.FontSize = 30;
        glyph.Color = Color.White;
        glyph.Alignment = TextAnchor.MiddleCenter;
        glyph.RaycastTarget = false;
    }

    /// <summary>The side of a move button's delete and edit controls, in the sticker frame's units.</summary>
    public const float ControlSize = 56;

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

/// <summary>A control on a move button's frame: a click deletes the button's sticker or opens its text in the host's editor.</summary>
public sealed class MoveButtonControl : Component, IPointerClickHandler
{
    public enum Action
    {
        Edit,
        Delete,
    }

    public Action action;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponentInParent<EditTextButtonClick>() is not { } button)
        {
            return;
        }

        if (action == Action.Delete)
        {
            button.DeleteSticker();
        }
        else
        {
            button.EditTextdata();
        }
    }
}
