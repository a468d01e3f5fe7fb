using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The grid theme player, carried by grid theme packages. A grid theme holds two layouts of one collage: a
/// video grid whose cells are revealed one after another, and an image grid, the still used in image mode.
/// The player fills both grids' cells from the photos, fills their texts, publishes the length, and ends the
/// run when every cell has been revealed (counted by <see cref="StopGridTheme"/>).
/// </summary>
public sealed class BWThemeImageLoop : Component
{
    [ThreadStatic]
    public static BWThemeImageLoop? instance;

    /// <summary>Root of the image grid (the still layout).</summary>
    [PackageData]
    public SceneObject? Image_Grid;

    /// <summary>Root of the video grid (the animated layout).</summary>
    [PackageData]
    public SceneObject? Video_Grid;

    [PackageData]
    public List<Image> Images_GridImage = [];

    [PackageData]
    public List<Text> Text_GridImage = [];

    /// <summary>One touch area per image-grid cell; the editor lays its cell buttons over them.</summary>
    [PackageData]
    public List<SceneObject> TouchPosition_GridImage = [];

    [PackageData]
    public AnimationPlayer? ThemeAnimator;

    /// <summary>Length of the video grid's animation in seconds.</summary>
    [PackageData]
    public float TotalThemeTime;

    /// <summary>Cells of the video grid, in reveal order.</summary>
    [PackageData]
    public List<Image> Images_GridVideo = [];

    [PackageData]
    public List<Text> Text_GridVideo = [];

    [PackageData]
    public List<SceneObject> TouchPosition_GridVideo = [];

    /// <summary>Per video-grid cell, an object that is active while the cell is on screen.</summary>
    [PackageData]
    public List<SceneObject> OnScreenImageEnableObject = [];

    /// <summary>Per video-grid cell, the time in the animation at which it comes on screen.</summary>
    [PackageData]
    public List<float> imageEnable = [];

    /// <summary>Number of cells revealed so far in the current run.</summary>
    public int GridImagecount;

    // Each cell's layout when it was first held for a gesture, so that the save can tell a moved cell.
    private Dictionary<Image, GridThemeImage> _heldLayouts = [];

    protected override void Awake()
    {
        instance = this;
        _heldLayouts = [];
        Engine.Time.TimeScale = 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        var scene = Engine.SceneManager.ActiveScene.Name;
        try
        {
            // The video grid is drawn over the image grid.
            Image_Grid?.SetAsFirstSibling();
            if (Video_Grid != null)
            {
                Video_Grid.SiblingIndex = 1;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT BWThemeImageLoop order : " + e.Message);
        }

        try
        {
            ApplyMovieTexts(VideoMakerData.moviedata);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT BWThemeImageLoop texts : " + e.Message);
        }

        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        try
        {
            if (scene == SceneNames.MainMenu && editor != null)
            {
                editor.Save_Text?.SetActive(true);
                editor.DefaultSave_Txt?.SetActive(false);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT BWThemeImageLoop labels : " + e.Message);
        }

        try
        {
            var app = ShowToast.instance!;
            VideoImageLoop.PublishLength(TotalThemeTime);
            app.videoFinalTime = TotalThemeTime;
            if (scene == SceneNames.MainMenu)
            {
                videoTimeManager.instance?.StartSeekBaars();
                SetResolution.instance?.setSlider();
                videoTimeManager.instance?.disableGridEditImageButton();
            }

            if (scene == SceneNames.CardSlideScene && !app.IsGridImage)
            {
                app.startProgress = true;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT BWThemeImageLoop length : " + e.Message);
        }

        GridImagecount = 0;
        StartStoryTheme();
    }

    /// <summary>Video-grid cell j shows photo (j mod P), then image-grid cell i photo (i mod P).</summary>
    public void StartStoryTheme()
    {
        try
        {
            var photos = VideoMakerData.Card_GetImages;
            var count = photos?.Count ?? 0;
            if (count == 0)
            {
                return;
            }

            for (var j = 0; j < Images_GridVideo.Count; j++)
            {
                Images_GridVideo[j].Sprite = photos![j % count];
            }

            for (var i = 0; i < Images_GridImage.Count; i++)
            {
                Images_GridImage[i].Sprite = photos![i % count];
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT StartStoryTheme : " + e.Message);
        }
    }

    /// <summary>Text i of the video grid, then of the image grid, takes entry i of the record.</summary>
    internal void ApplyMovieTexts(moviedetails? texts)
    {
        if (texts?.data is not { Count: > 0 } data)
        {
            return;
        }

        Fill(Text_GridVideo, data);
        Fill(Text_GridImage, data);
    }

    public void resetCounter() => GridImagecount = 0;

    /// <summary>The end of a run: the export ends its recording, the editor stops and offers a replay.</summary>
    public void themeComplate()
    {
        if (Engine.SceneManager.ActiveScene.Name != SceneNames.MainMenu)
        {
            Glimmerly.ReplayCam.instance?.StopRecording();
            return;
        }

        try
        {
            var seek = videoTimeManager.instance;
            if (seek.Exists())
            {
                seek!.startCalculation = false;
            }

            var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
            for (var i = 0; editor != null && i < Images_GridVideo.Count && i < editor.ImageButton.Count; i++)
            {
                editor.ImageButton[i]?.SetActive(false);
            }

            PreviewEnd.Show(Engine);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT themeComplate : " + e.Message);
        }
    }

    /// <summary>Freezes the grid where it is; no caller in the core.</summary>
    public void GridCardAnimPause()
    {
        try
        {
            ThemeAnimator!.Enabled = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GridCardAnimPause : " + e.Message);
        }
    }

    /// <summary>Notes a cell's layout the first time it is held for a gesture.</summary>
    internal void NoteHeld(Image cell) => _heldLayouts.TryAdd(cell, GridThemeImage.Of(cell.Transform));

    /// <summary>A cell is moved when it was held and its layout no longer is the one it had then.</summary>
    internal bool WasMoved(Image cell, GridThemeImage now) =>
        _heldLayouts.TryGetValue(cell, out var before) && !before.SamePlacement(now);

    private static void Fill(List<Text> texts, List<string> data)
    {
        for (var i = 0; i < texts.Count && i < data.Count; i++)
        {
            texts[i].Value = data[i];
        }
    }
}
