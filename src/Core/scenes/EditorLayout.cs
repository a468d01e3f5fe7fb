using System.Numerics;
using Scenery.SceneGraph;

namespace GlimmerlyTunes.Scenes;

/// <summary>
/// The editor screen's object tree: a 720 x 1280 canvas with the title, the preview area with its four
/// frames, the watermark, the replay panel and the editor's controls below the preview.
/// </summary>
public sealed class EditorLayout
{
    public const float Width = 720;
    public const float Height = 1280;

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

    public SceneObject SaveText { get; private set; } = null!;

    public SceneObject DefaultSaveText { get; private set; } = null!;

    public List<SceneObject> SlideshowWatermarks { get; } = [];

    public List<SceneObject> GridWatermarks { get; } = [];

    public static EditorLayout Build()
    {
        var root = new SceneObject("EditorCanvas");
        root.Transform.SetSize(Width, Height);
        var layout = new EditorLayout(root);

        layout.TitleText = Child(root, "TitleText", top: 40, height: 100);

        layout.PreviewArea = Child(root, "PreviewArea", top: 200, height: 800);
        layout.PortraitPreview = Centered(layout.PreviewArea, "_PortraitPreview", 450, 800);
        layout.InstaPortraitPreview = Centered(layout.PreviewArea, "_InstaPortraitPreview", 640, 800);
        layout.SquarePreview = Centered(layout.PreviewArea, "_SquarePreview", 720, 720);
        layout.LandscapePreview = Centered(layout.PreviewArea, "_LandscapePreview", 720, 405);
        layout.InstaPortraitPreview.SetActive(false);
        layout.SquarePreview.SetActive(false);
        layout.LandscapePreview.SetActive(false);

        var watermark = Centered(layout.PreviewArea, "SlideshowWatermark", 180, 48);
        watermark.Transform.AnchoredPosition = new Vector2(120, -360);
        layout.SlideshowWatermarks.Add(watermark);
        var gridWatermark = Centered(layout.PreviewArea, "GridWatermark", 180, 48);
        gridWatermark.Transform.AnchoredPosition = new Vector2(120, -360);
        layout.GridWatermarks.Add(gridWatermark);

        layout.PreviewLoader = Centered(layout.PreviewArea, "PreviewLoader", 450, 800);
        layout.PreviewLoader.SetActive(false);
        layout.ReplayPanel = Centered(layout.PreviewArea, "ReplayPanel", 450, 800);
        layout.ReplayPanel.SetActive(false);

        layout.SeekBar = Child(root, "SeekBar", top: 1010, height: 40);
        layout.SeekBar.SetActive(false);

        var controls = Child(root, "Controls", top: 1070, height: 180);
        layout.MotionButton = Centered(controls, "MotionButton", 200, 72);
        layout.MotionButton.Transform.AnchoredPosition = new Vector2(-220, 30);
        layout.GridToggle = Centered(controls, "BWToggleBtn", 200, 72);
        layout.GridToggle.Transform.AnchoredPosition = new Vector2(0, 30);
        layout.ResetSoundButton = Centered(controls, "ResetSoundBtn", 200, 72);
        layout.ResetSoundButton.Transform.AnchoredPosition = new Vector2(220, 30);
        layout.ResetSoundButton.SetActive(false);
        layout.SaveText = Centered(controls, "Save_Text", 400, 60);
        layout.SaveText.Transform.AnchoredPosition = new Vector2(0, -55);
        layout.DefaultSaveText = Centered(controls, "DefaultSave_Txt", 400, 60);
        layout.DefaultSaveText.Transform.AnchoredPosition = new Vector2(0, -55);
        layout.SaveText.SetActive(false);

        return layout;
    }

    /// <summary>A full-width band measured from the top of the parent.</summary>
    private static SceneObject Child(SceneObject parent, string name, float top, float height)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        var t = o.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, height);
        t.AnchoredPosition = new Vector2(0, -top);
        return o;
    }

    private static SceneObject Centered(SceneObject parent, string name, float width, float height)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.SetSize(width, height);
        o.Transform.AnchoredPosition = Vector2.Zero;
        return o;
    }
}
