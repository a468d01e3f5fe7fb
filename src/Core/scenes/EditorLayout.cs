/*
 * Creates the editor screen's object tree in one pass and exposes the parts that other code needs
 * as properties. Build is the way in: it makes the root canvas, fills it band by band and leans on
 * the private helpers to create, place and decorate the objects. The properties declared with
 * null! are set by the time Build returns, so a caller gets a complete layout. The order of
 * creation matters, since later siblings lie over earlier ones. Listeners are not attached here;
 * MainMenuScene does that and passes the parts on to the controllers.
 */
using System.Numerics;
using Scenery.Mathematics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The editor screen's object tree: a 720 x 1280 canvas with the title, the preview area with its four
/// frames, the watermark, the replay panel and the editor's controls below the preview.
/// </summary>
public sealed partial class EditorLayout
{
    /// <summary>
    /// MainMenuScene gives the theme and particle canvases this same reference size, and
    /// SquareCanvasSide is a number worked out from it by hand, so a change here must be carried
    /// over there.
    /// </summary>
    public const float Width = 720;
    public const float Height = 1280;

    /// <summary>
    /// Private, so that a layout comes from Build; the constructor sets Root alone and leaves the
    /// other parts null.
    /// </summary>
    private EditorLayout(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    public SceneObject TitleText { get; private set; } = null!;

    public SceneObject PreviewArea { get; private set; } = null!;

    public SceneObject PortraitPreview { get; private set; } = null!;

    public SceneObject InstaPortraitPreview { get; private set; } = null!;

    public SceneObject SquarePreview { get; private set; } = null!;

    public SceneObject LandscapePreview { get; private set; } = null!;

    public SceneObject PreviewLoader { get; private set; } = null!;

    public SceneObject ReplayPanel { get; private set; } = null!;

    public SceneObject SeekBar { get; private set; } = null!;

    public SceneObject MotionButton { get; private set; } = null!;

    public SceneObject GridToggle { get; private set; } = null!;

    public SceneObject ResetSoundButton { get; private set; } = null!;

    /// <summary>
    /// Shares its place and wording with DefaultSaveText; at the start this one is hidden and the
    /// other shown, so the two do not overlap.
    /// </summary>
    public SceneObject SaveText { get; private set; } = null!;

    public SceneObject DefaultSaveText { get; private set; } = null!;

    public RawImage PortraitProjector { get; private set; } = null!;

    public RawImage InstaPortraitProjector { get; private set; } = null!;

    public RawImage SquareProjector { get; private set; } = null!;

    public RawImage LandscapeProjector { get; private set; } = null!;

    public Image SeekFill { get; private set; } = null!;

    public Text ElapsedLabel { get; private set; } = null!;

    public Text TotalLabel { get; private set; } = null!;

    public Button MotionClick { get; private set; } = null!;

    public Button ReplayClick { get; private set; } = null!;

    public Button ResetSoundClick { get; private set; } = null!;

    public Button SaveClick { get; private set; } = null!;

    /// <summary>
    /// Holds the slideshow marks' buttons first, then the grid marks'.
    /// </summary>
    public List<Button> WatermarkClicks { get; } = [];

    public Toggle GridModeToggle { get; private set; } = null!;

    /// <summary>The parts of the video/image switch: its background, the knob and the knob's label.</summary>
    public (Image Background, SceneObject Knob, Image KnobImage, Text Label) GridSwitch { get; private set; }

    /// <summary>The grid's cell buttons, laid over the square preview in the theme canvas's own units.</summary>
    public List<SceneObject> GridCellButtons { get; } = [];

    public Slider SeekHandle { get; private set; } = null!;

    public Toggle FlipToggle { get; private set; } = null!;

    public List<SceneObject> SlideshowWatermarks { get; } = [];

    public List<SceneObject> GridWatermarks { get; } = [];

    public static EditorLayout Build()
    {
        var root = new SceneObject("EditorCanvas");
        root.Transform.SetSize(Width, Height);
        root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(Width, Height);
        // Halfway between matching the width and matching the height, so a screen of another shape
        // than 720 x 1280 is scaled by a mean of the two ratios and not by one alone.
        scaler.MatchWidthOrHeight = 0.5f;
        var layout = new EditorLayout(root);

        // Created first, so it lies behind the rest of the canvas. Stretch replaces the
        // zero-height band that Child sets up.
        var background = Child(root, "Background", top: 0, height: 0);
        background.Transform.Stretch();
        Paint(background, Palette.Background);

        layout.TitleText = Child(root, "TitleText", top: 50, height: 100);
        Label(layout.TitleText, "Glimmerly Tunes", 56, Palette.Ink, TextAnchor.MiddleCenter);

        // Bands are counted from the top: the preview covers 200 to 1000, the seek bar 1010 to
        // 1050 and the controls 1070 to 1250, so a taller preview means moving the two below it.
        layout.PreviewArea = Child(root, "PreviewArea", top: 200, height: 800);
        // Each frame is the largest of its shape that fits the 720 x 800 area: 450 x 800 is 9:16,
        // 640 x 800 is 4:5 and 720 x 405 is 16:9.
        layout.PortraitPreview = Centered(layout.PreviewArea, "_PortraitPreview", 450, 800);
        layout.InstaPortraitPreview = Centered(layout.PreviewArea, "_InstaPortraitPreview", 640, 800);
        layout.SquarePreview = Centered(layout.PreviewArea, "_SquarePreview", 720, 720);
        layout.LandscapePreview = Centered(layout.PreviewArea, "_LandscapePreview", 720, 405);
        layout.PortraitProjector = Projection(layout.PortraitPreview, "PreviewProjector_Portrait");
        layout.InstaPortraitProjector = Projection(layout.InstaPortraitPreview, "PreviewProjector_InstaPortrait");
        layout.SquareProjector = Projection(layout.SquarePreview, "PreviewProjector_Square");
        layout.LandscapeProjector = Projection(layout.LandscapePreview, "PreviewProjector_Landscape");

        // The four frames share one centre, so just the portrait one stays on at the start.
        layout.InstaPortraitPreview.SetActive(false);
        layout.SquarePreview.SetActive(false);
        layout.LandscapePreview.SetActive(false);

        layout.SlideshowWatermarks.Add(Watermark(layout.PreviewArea, "SlideshowWatermark"));
        layout.GridWatermarks.Add(Watermark(layout.PreviewArea, "GridWatermark"));
        // The query is lazy: the buttons are added while AddRange walks it. Walking it a second
        // time would put another Button on each mark.
        layout.WatermarkClicks.AddRange(layout.SlideshowWatermarks.Concat(layout.GridWatermarks).Select(m => m.AddComponent<Button>()));

        // The loader and the replay panel have the portrait frame's size and are created after the
        // frames and watermarks, so they cover these when switched on.
        layout.PreviewLoader = Centered(layout.PreviewArea, "PreviewLoader", 450, 800);
        Paint(layout.PreviewLoader, Palette.Dim, cornerRadius: 18);
        Label(Centered(layout.PreviewLoader, "Text", 420, 160), "Pick photos and a theme\nto see your movie here", 28, Palette.Ink, TextAnchor.MiddleCenter);
        layout.PreviewLoader.SetActive(false);
        layout.ReplayPanel = Centered(layout.PreviewArea, "ReplayPanel", 450, 800);
        Paint(layout.ReplayPanel, Palette.Dim, cornerRadius: 18);
        var replay = Centered(layout.ReplayPanel, "ReplayButton", 220, 90);
        Paint(replay, Palette.Accent, cornerRadius: 45);
        layout.ReplayClick = replay.AddComponent<Button>();
        Label(Centered(replay, "Text", 220, 90), "Replay", 36, Palette.Ink, TextAnchor.MiddleCenter);
        layout.ReplayPanel.SetActive(false);

        // CellButtons is an iterator, so its objects come into being during this call. A button's
        // place in the list equals its ImageIndex.
        layout.GridCellButtons.AddRange(CellButtons(layout.SquarePreview));
        layout.BuildLovePanel();

        layout.SeekBar = Child(root, "SeekBar", top: 1010, height: 40);
        var track = Centered(layout.SeekBar, "Track", 440, 10);
        Paint(track, Palette.Track, cornerRadius: 5);
        var fill = Centered(track, "FillSeekBar", 440, 10);
        layout.SeekFill = Paint(fill, Palette.Accent, cornerRadius: 5);
        layout.SeekFill.Type = ImageType.Filled;
        layout.SeekFill.FillMethod = FillMethod.Horizontal;
        // The share of the 440-wide bar that is drawn: 0 shows nothing, 0.5 would show 220 units.
        layout.SeekFill.FillAmount = 0;
        var handle = Centered(track, "SeekHandle", 22, 22);
        Paint(handle, Palette.Ink, cornerRadius: 11).RaycastTarget = false;
        layout.SeekHandle = track.AddComponent<Slider>();
        layout.SeekHandle.HandleRect = handle.Transform;

        // The handle shows where the preview stands; nothing seeks by dragging it.
        layout.SeekHandle.Interactable = false;
        // The time labels span -350 to -250 and 250 to 350, which clears the track's ends at -220
        // and 220 by 30.
        var elapsed = Centered(layout.SeekBar, "CurrentTime", 100, 40);
        elapsed.Transform.AnchoredPosition = new Vector2(-300, 0);
        layout.ElapsedLabel = Label(elapsed, "00:00", 24, Palette.Muted, TextAnchor.MiddleCenter);
        var total = Centered(layout.SeekBar, "TotalTime", 100, 40);
        total.Transform.AnchoredPosition = new Vector2(300, 0);
        layout.TotalLabel = Label(total, "00:00", 24, Palette.Muted, TextAnchor.MiddleCenter);
        layout.SeekBar.SetActive(false);

        var controls = Child(root, "Controls", top: 1070, height: 180);
        // Three 200-wide controls at -220, 0 and 220 leave gaps of 20. Measured from the band's
        // centre the row covers -6 to 66 and the save button -90 to -20, which ends exactly at the
        // band's lower edge.
        layout.MotionButton = Centered(controls, "MotionButton", 200, 72);
        layout.MotionButton.Transform.AnchoredPosition = new Vector2(-220, 30);
        // Control puts the Image on the button object itself, where MainMenuScene looks for it to
        // set the motion sprite.
        Control(layout.MotionButton, "Motion");
        layout.MotionClick = layout.MotionButton.AddComponent<Button>();
        layout.GridToggle = Centered(controls, "BWToggleBtn", 200, 72);
        layout.GridToggle.Transform.AnchoredPosition = new Vector2(0, 30);
        layout.GridSwitch = Switch(layout.GridToggle);
        layout.GridModeToggle = layout.GridToggle.AddComponent<Toggle>();
        // Off agrees with what Switch has just drawn, the knob at SwitchOffX with the label
        // "Video".
        layout.GridModeToggle.SetIsOnWithoutNotify(false);
        // Without an image and switched off, this object only carries an on/off value;
        // MainMenuScene listens for its changes.
        var flip = Centered(controls, "FlipImagetoggle", 1, 1);
        layout.FlipToggle = flip.AddComponent<Toggle>();

        // The mirror starts off: a toggle control starts on.
        layout.FlipToggle.SetIsOnWithoutNotify(false);
        flip.SetActive(false);
        layout.ResetSoundButton = Centered(controls, "ResetSoundBtn", 200, 72);
        layout.ResetSoundButton.Transform.AnchoredPosition = new Vector2(220, 30);
        Control(layout.ResetSoundButton, "Theme song");
        layout.ResetSoundClick = layout.ResetSoundButton.AddComponent<Button>();
        layout.ResetSoundButton.SetActive(false);
        var save = Centered(controls, "SaveButton", 420, 70);
        save.Transform.AnchoredPosition = new Vector2(0, -55);
        Paint(save, Palette.Accent, cornerRadius: 35);
        layout.SaveClick = save.AddComponent<Button>();
        layout.SaveText = Centered(save, "Save_Text", 400, 60);
        Label(layout.SaveText, "Save movie", 30, Palette.Ink, TextAnchor.MiddleCenter);
        layout.DefaultSaveText = Centered(save, "DefaultSave_Txt", 400, 60);
        Label(layout.DefaultSaveText, "Save movie", 30, Palette.Ink, TextAnchor.MiddleCenter);
        layout.SaveText.SetActive(false);

        return layout;
    }

    /// <summary>
    /// The mark spans -15 to 205 across and -384 to -336 down from the centre, so inside the 450 x
    /// 800 portrait frame it keeps 20 from the right edge and 16 from the bottom. Slideshow and
    /// grid marks get the same spot.
    /// </summary>
    private static SceneObject Watermark(SceneObject previewArea, string name)
    {
        var mark = Centered(previewArea, name, 220, 48);
        mark.Transform.AnchoredPosition = new Vector2(95, -360);
        Paint(mark, Palette.WatermarkBack, cornerRadius: 24);
        Label(Centered(mark, "Text", 220, 48), "Glimmerly Tunes", 24, Palette.Ink, TextAnchor.MiddleCenter);
        return mark;
    }

    /// <summary>
    /// The video/image switch: a pill with a knob that slides between the ends and names the mode. Its
    /// knob positions are the switch's off and on positions.
    /// </summary>
    private static (Image, SceneObject, Image, Text) Switch(SceneObject control)
    {
        var background = Paint(control, Palette.Control, cornerRadius: 36);
        var knob = new SceneObject("CircleMovement");
        knob.SetParent(control, keepWorldPosition: false);
        // Anchored to the middle of the control's left edge, because the switch positions are
        // distances from that edge; Centered would not give that.
        knob.Transform.AnchorMin = knob.Transform.AnchorMax = new Vector2(0, 0.5f);
        knob.Transform.SizeDelta = new Vector2(SwitchKnobWidth, 60);
        knob.Transform.AnchoredPosition = new Vector2(SwitchOffX, 0);
        var knobImage = Paint(knob, Palette.Ink, cornerRadius: 30);
        // The toggle sits on the control, so the knob must let presses through to it.
        knobImage.RaycastTarget = false;
        var label = Label(Centered(knob, "CirclbtnTex", SwitchKnobWidth, 60), "Video", 26, Palette.Background, TextAnchor.MiddleCenter);
        return (background, knob, knobImage, label);
    }

    public const float SwitchKnobWidth = 104;
    /// <summary>
    /// The knob's middle when it rests 6 from the left end: 6 + 52 = 58, so the knob covers 6 to
    /// 110.
    /// </summary>
    public const float SwitchOffX = 6 + (SwitchKnobWidth / 2);
    /// <summary>
    /// The same margin at the right end: 200 - 6 - 52 = 142, covering 90 to 194. The 200 is the
    /// width Build gives the control and has to change with it.
    /// </summary>
    public const float SwitchOnX = 200 - 6 - (SwitchKnobWidth / 2);

    /// <summary>The theme canvas is this many units across on a square target (720 x 1280 matched halfway).</summary>
    public const float SquareCanvasSide = 960;

    /// <summary>
    /// Buttons get the indexes 0 to 11.
    /// </summary>
    public const int CellButtonCount = 12;

    /// <summary>
    /// The grid's cell buttons under a frame that spans the theme canvas as the square preview shows it, so
    /// that a button laid out as a touch marker of the theme sits over that marker's cell.
    /// </summary>
    private static IEnumerable<SceneObject> CellButtons(SceneObject squarePreview)
    {
        // The side follows from the halfway match: a square target of side s is scaled by s /
        // sqrt(720 x 1280) = s / 960, so it is 960 canvas units across.
        var frame = Centered(squarePreview, "GridImageButtons", SquareCanvasSide, SquareCanvasSide);
        // 720 / 960 = 0.75 shrinks the frame onto the 720-wide preview. Positions and sizes inside
        // stay in theme units; a 200-unit button shows as 150.
        frame.Transform.LocalScale = new Vector3(720 / SquareCanvasSide, 720 / SquareCanvasSide, 1);
        for (var i = 0; i < CellButtonCount; i++)
        {
            // The buttons are all created at the frame's centre, on top of each other, and
            // switched off below, so each has to be placed before it is shown.
            var button = Centered(frame, $"ImageButton{i}", 200, 200);
            var look = Paint(button, Palette.CellButton, cornerRadius: 16);
            // The faint image is what receives the press, since the label over it takes none.
            look.RaycastTarget = true;
            var sibling = button.AddComponent<GetButtonSibling>();
            sibling.ImageIndex = i;

            // Its state is switched by the cell button's own press, not by clicks.
            var state = button.AddComponent<Toggle>();
            state.Interactable = false;
            state.SetIsOnWithoutNotify(false);
            Label(Centered(button, "Text", 200, 60), "Move", 30, Palette.Ink, TextAnchor.MiddleCenter);
            button.SetActive(false);
            yield return button;
        }
    }

    /// <summary>A preview frame: a dark backing and, over it, the picture of the shape's render target.</summary>
    private static RawImage Projection(SceneObject frame, string name)
    {
        Paint(frame, Palette.PreviewFrame, cornerRadius: 18);
        var picture = Child(frame, name, top: 0, height: 0);
        picture.Transform.Stretch();
        var raw = picture.AddComponent<RawImage>();
        // The picture only displays, so it is kept out of hit testing and presses go to what lies
        // beneath.
        raw.RaycastTarget = false;
        return raw;
    }

    /// <summary>The theme canvas's backmost child: a hint until a theme covers it.</summary>
    public static SceneObject EmptyPreviewHint()
    {
        // Returned without a parent: the caller attaches it, and must do so before adding other
        // children for it to stay at the back.
        var hint = new SceneObject("EmptyPreviewHint");
        hint.Transform.Stretch();
        Paint(hint, Palette.PreviewFrame);
        var text = Centered(hint, "Text", 600, 200);
        Label(text, "Pick photos and a theme\nto see your movie here", 44, Palette.Muted, TextAnchor.MiddleCenter);
        return hint;
    }

    /// <summary>
    /// The preview camera clears to the frames' own colour, so empty parts of the picture blend
    /// into the backing.
    /// </summary>
    public static Color PreviewBackground => Palette.PreviewFrame;

    /// <summary>
    /// Adds the look only; the caller adds the Button. The label is sized for a control of 200 x
    /// 72.
    /// </summary>
    private static void Control(SceneObject control, string text)
    {
        Paint(control, Palette.Control, cornerRadius: 36);
        Label(Centered(control, "Text", 200, 72), text, 26, Palette.Ink, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Adds a new Image on each call, so it is meant to run once per object. A radius of half the
    /// height rounds the ends fully, as with 45 on the 90-high replay button; zero keeps square
    /// corners.
    /// </summary>
    private static Image Paint(SceneObject obj, Color color, float cornerRadius = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// Labels take no raycasts, since many lie on buttons and would otherwise catch the press meant
    /// for the object below.
    /// </summary>
    private static Text Label(SceneObject obj, string text, float size, Color color, TextAnchor alignment)
    {
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The editor's colours.</summary>
    private static class Palette
    {
        public static readonly Color Background = Color.FromHex("#1B1430");
        public static readonly Color PreviewFrame = Color.FromHex("#0E0A1A");
        public static readonly Color Ink = Color.FromHex("#F3EEFF");
        public static readonly Color Muted = Color.FromHex("#9C90BD");
        public static readonly Color Accent = Color.FromHex("#EC4899");
        public static readonly Color Control = Color.FromHex("#3A2D5C");
        public static readonly Color Track = Color.FromHex("#3A2D5C");
        /// <summary>
        /// Black at 55 percent opacity, so the preview stays visible behind the loader and the
        /// replay panel.
        /// </summary>
        public static readonly Color Dim = new(0, 0, 0, 0.55f);
        public static readonly Color WatermarkBack = new(0, 0, 0, 0.45f);
        public static readonly Color CellButton = new(1, 1, 1, 0.22f);
    }

    /// <summary>A full-width band measured from the top of the parent.</summary>
    private static SceneObject Child(SceneObject parent, string name, float top, float height)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        var t = o.Transform;
        // Both anchors lie on the parent's top edge, from its left to its right, so the zero in
        // SizeDelta means the parent's full width and only the height is a real size.
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, height);
        // y grows upward, so a distance down from the top is negative: top 1010 becomes -1010.
        t.AnchoredPosition = new Vector2(0, -top);
        return o;
    }

    /// <summary>
    /// Sets no anchors and relies on those a new object has. Callers that want another place
    /// overwrite AnchoredPosition afterwards.
    /// </summary>
    private static SceneObject Centered(SceneObject parent, string name, float width, float height)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.SetSize(width, height);
        o.Transform.AnchoredPosition = Vector2.Zero;
        return o;
    }
}
