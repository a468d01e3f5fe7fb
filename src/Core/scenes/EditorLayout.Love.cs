/*
 * Builds the love calculator's panel as a child of the preview area and keeps its interactive
 * parts in properties for the scene to wire. BuildLovePanel runs inside Build, once the preview
 * area exists, and works through small helpers that place an object, paint it and add its
 * component. Offsets are taken from the panel's centre, with y growing upward. Nothing here reacts
 * to a press: MainMenuScene attaches the listeners and hands the parts to their controller.
 */
using System.Numerics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes.Scenes;

/// <summary>The love calculator's input panel over the preview: two photo frames, two names and the calculate button.</summary>
public sealed partial class EditorLayout
{
    public SceneObject LovePanel { get; private set; } = null!;

    public Image LoveYourImage { get; private set; } = null!;

    public Image LoveBeloveImage { get; private set; } = null!;

    public InputField LoveYourName { get; private set; } = null!;

    public InputField LoveBeloveName { get; private set; } = null!;

    public Button LoveYourPhotoClick { get; private set; } = null!;

    public Button LoveBelovePhotoClick { get; private set; } = null!;

    public Button LoveCalculateClick { get; private set; } = null!;

    /// <summary>The texts of the panel, for the language choice.</summary>
    public List<(Text Text, string English)> LoveTexts { get; } = [];

    private void BuildLovePanel()
    {
        LovePanel = Centered(PreviewArea, "loveInputpanal", 450, 800);
        Paint(LovePanel, Palette.PreviewFrame, cornerRadius: 18);
        LoveTexts.Add((Label(At(LovePanel, "Title", 0, 330, 420, 70), "Love calculator", 36, Palette.Ink, TextAnchor.MiddleCenter), "Love calculator"));

        (LoveYourImage, LoveYourPhotoClick) = PhotoFrame("YourImage", -105);
        (LoveBeloveImage, LoveBelovePhotoClick) = PhotoFrame("beloveImage", 105);
        LoveTexts.Add((Label(At(LovePanel, "YourLabel", -105, 60, 200, 40), "Your photo", 22, Palette.Muted, TextAnchor.MiddleCenter), "Your photo"));
        LoveTexts.Add((Label(At(LovePanel, "BeloveLabel", 105, 60, 200, 40), "Beloved's photo", 22, Palette.Muted, TextAnchor.MiddleCenter), "Beloved's photo"));

        LoveYourName = NameField("YourName", -20, "Your name");
        LoveBeloveName = NameField("BeloveName", -120, "Beloved's name");

        var calculate = At(LovePanel, "TestYourlove", 0, -270, 300, 90);
        Paint(calculate, Palette.Accent, cornerRadius: 45);
        LoveCalculateClick = calculate.AddComponent<Button>();
        LoveTexts.Add((Label(At(calculate, "Text", 0, 0, 300, 90), "Calculate", 34, Palette.Ink, TextAnchor.MiddleCenter), "Calculate"));
        // The panel starts hidden, since it would otherwise cover the preview it lies on.
        LovePanel.SetActive(false);
    }

    /// <summary>
    /// Needs LovePanel to be set already. With x at -105 and 105 the 190-wide frames span -200 to
    /// -10 and 10 to 200, a gap of 20 inside the 450-wide panel.
    /// </summary>
    private (Image Picture, Button Click) PhotoFrame(string name, float x)
    {
        var frame = At(LovePanel, name + "Frame", x, 180, 190, 190);
        Paint(frame, Palette.Control, cornerRadius: 20);
        var click = frame.AddComponent<Button>();
        var picture = At(frame, name, 0, 0, 174, 174).AddComponent<Image>();
        picture.PreserveAspect = true;
        // The button sits on the frame, so the picture over it must let presses through.
        picture.RaycastTarget = false;
        return (picture, click);
    }

    private InputField NameField(string name, float y, string hint)
    {
        var box = At(LovePanel, name, 0, y, 400, 76);
        Paint(box, Palette.Control, cornerRadius: 16);
        var field = box.AddComponent<InputField>();
        field.CharacterLimit = 40;
        // 370 inside the 400-wide box keeps 15 clear at each side; the placeholder gets the same
        // rectangle, so the hint stands where the typed name will.
        field.TextComponent = Label(At(box, "Text", 0, 0, 370, 76), string.Empty, 30, Palette.Ink, TextAnchor.MiddleLeft);
        var placeholder = Label(At(box, "Placeholder", 0, 0, 370, 76), hint, 30, Palette.Muted, TextAnchor.MiddleLeft);
        field.Placeholder = placeholder;
        LoveTexts.Add((placeholder, hint));
        return field;
    }

    private static SceneObject At(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = Centered(parent, name, width, height);
        // Centered has just put the object at zero, so the offset has to be set after it.
        o.Transform.AnchoredPosition = new Vector2(x, y);
        return o;
    }
}
