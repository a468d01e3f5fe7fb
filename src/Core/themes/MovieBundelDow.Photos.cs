using System.Collections;
using Scenery.Messaging;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The photo side of the theme controller: the host's '?'-separated photo list becomes the editor's path
/// array, and every photo that loads becomes a sprite, in order, for the theme players.
/// </summary>
public sealed partial class MovieBundelDow
{
    /// <summary>The longest side a photo keeps once loaded.</summary>
    public const int MaxPhotoSize = 1080;

    [MessageHandler]
    public void SetPath(string imgPath)
    {
        var editor = Editor!;
        editor.MovieSplitPath = null;
        MemoryOptimize.CleanMomory();
        try
        {
            if (!string.IsNullOrEmpty(imgPath))
            {
                editor.MovieSplitPath = SplitPaths(imgPath);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT SetPath : " + e.Message);
        }
    }

    /// <summary>Splits on every '?', keeping empty pieces and without trimming.</summary>
    public static string[] SplitPaths(string imgPath) => imgPath.Split('?');

    [MessageHandler]
    public void reselectedImagesPath(string imgPath)
    {
        var app = App;
        var editor = Editor!;
        editor.replayPanal?.SetActive(false);
        if (string.IsNullOrEmpty(imgPath))
        {
            if (app.DownloadAsset)
            {
                instantiateTheme();
            }
            else
            {
                defaultThemeInstatiate();
            }
        }
        else
        {
            SetPath(imgPath);
            if (editor.MovieSplitPath != null)
            {
                StartRoutine(loadImageTexture(false), nameof(loadImageTexture));
            }
        }

        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        if (grid != null)
        {
            try
            {
                HostCalls.Call("showGridImages", app.IsGridImage ? "True" : "False");
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT showGridImages : " + e.Message);
            }

            grid.GridImagecount = 0;
        }
    }

    /// <summary>The photo-loading routine; with the flag, the theme package is loaded afterwards.</summary>
    public IEnumerator loadImageTexture(bool isloadThemeFromStorage)
    {
        var app = App;
        var editor = Editor!;
        try
        {
            Engine.Memory.UnloadUnusedAssets();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT loadImageTexture memory : " + e.Message);
        }

        yield return null;

        VideoMakerData.Card_GetImages = [];
        foreach (var path in editor.MovieSplitPath ?? [])
        {
            LoadOnePhoto(path);
            Engine.Memory.Collect();
            Engine.Memory.UnloadUnusedAssets();
            MemoryOptimize.CleanMomory();
        }

        TellPhotosLoaded(editor.MovieSplitPath?.Length ?? 0);

        if (mThemeData?.VideoOrCard is "2" or "5" or "9" or "6" or "7" && editor.MovieSplitPath is { Length: > 0 })
        {
            editor.ResetSoundBtn?.SetActive(true);
        }

        if (isloadThemeFromStorage)
        {
            StartRoutine(loadThemeFromStorage(), nameof(loadThemeFromStorage));
        }
        else if (app.DownloadAsset)
        {
            instantiateTheme();
        }
        else
        {
            defaultThemeInstatiate();
        }

        yield return null;
    }

    /// <summary>The immediate loader: every photo within this call, no hand-over.</summary>
    public void loadImageTexture()
    {
        VideoMakerData.Card_GetImages = [];
        var paths = Editor?.MovieSplitPath;
        if (paths == null)
        {
            return;
        }

        foreach (var path in paths)
        {
            LoadOnePhoto(path);
            MemoryOptimize.CleanMomory();
        }

        TellPhotosLoaded(paths.Length);
    }

    /// <summary>Rebuilds a built-in theme with the current photos.</summary>
    public void defaultThemeInstatiate()
    {
        // Built-in themes come from the editor scene's lists; without one chosen there is nothing to rebuild.
        var app = App;
        var editor = Editor!;
        if (app.CurrentThemeNo == ShowToast.slideshow && app.NewThemeFlag >= 0 && app.NewThemeFlag < editor.DefalutAppMovie.Count)
        {
            VideoMakerData.DestroyPreview();
            app.showPreview = InstantiateUnderCanvas(editor.DefalutAppMovie[app.NewThemeFlag]);
            CoreEvents.Of(Engine).OnThemeLoaded(app.CurrentThemeNo + "?" + app.NewThemeFlag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        app.androidDisplayProgress("1");
    }

    private void LoadOnePhoto(string path)
    {
        var events = CoreEvents.Of(Engine);
        try
        {
            var photo = CoreSettings.Of(Engine).LoadPhoto(path);
            var texture = photo.Texture;
            if (texture.Width > 0 && texture.Height > 0)
            {
                VideoMakerData.Card_GetImages!.Add(Sprite.Create(texture, Path.GetFileName(path)));
                if (photo.Damage != null)
                {
                    events.OnPhotoProblem(path, photo.Damage, used: true);
                }
            }
            else
            {
                events.OnPhotoProblem(path, "not a picture", used: false);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT loadImageTexture '" + path + "' : " + e.Message);
            events.OnPhotoProblem(path, PhotoLoading.Reason(e), used: false);
        }
    }

    /// <summary>Tells the host, typed, how many of the photos it gave are in the photo list.</summary>
    private void TellPhotosLoaded(int given) =>
        CoreEvents.Of(Engine).OnPhotosLoaded(VideoMakerData.Card_GetImages?.Count ?? 0, given);
}
