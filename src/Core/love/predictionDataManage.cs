/*
 * Collects two names and two photos, then swaps the input panel for a result theme loaded from a
 * package. Message handlers drive it: LoveTheme shows the panel, the gallery handlers set a flag
 * for the photo wanted, and PhotoVideoLoader takes the chosen paths and fills the images from a
 * routine. TestYourlove checks that the input is complete and hands a joined path to LoadTheme,
 * whose routine starts the music, opens the package and shows its main object. The input can be
 * read through Chosen even after the component is destroyed, because a snapshot is kept in a
 * static field.
 */
using System.Collections;
using Scenery.Messaging;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>What the love result shows: the two names and the two photos as the user gave them.</summary>
public sealed record LoveInput(string YourName, string BeloveName, Sprite? YourPicture, Sprite? BelovePicture)
{
    /// <summary>
    /// Stands in when no input was ever given, so Chosen can return a non-null record.
    /// </summary>
    public static readonly LoveInput None = new(string.Empty, string.Empty, null, null);
}

/// <summary>
/// The love calculator's input in the editor scene: the panel with two photos from the host's gallery and two
/// names, and the load of the result theme with its song once the input is complete.
/// </summary>
public sealed class predictionDataManage : Component
{
    /// <summary>
    /// Thread-static, so code on a worker thread sees its own empty slot and not the component
    /// registered by Awake.
    /// </summary>
    [ThreadStatic]
    public static predictionDataManage? instance;

    // The result theme also starts in the export scene, after the editor scene is gone: it reads the input
    // kept when the editor went away.
    [ThreadStatic]
    private static LoveInput? _kept;

    public Image? YourImage;
    public Image? beloveImage;
    public InputField? YourName;
    public InputField? BeloveName;
    public SceneObject? loveInputpanal;
    public List<Sprite> Boy_Girl_GetImages = [];
    public List<string> imageSplitpath = [];
    public bool yourpic;
    public bool belovePic;

    /// <summary>The input as it stands, or as it stood when the editor scene went away.</summary>
    public static LoveInput Chosen
    {
        get
        {
            // While the component lives, each read takes a fresh snapshot, so edits to the names
            // or photos show at once; afterwards the last snapshot answers.
            if (instance.Exists())
            {
                _kept = instance!.Snapshot();
            }

            return _kept ?? LoveInput.None;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Only the registered component stores its input and clears the slot; one that a newer
        // Awake has replaced must not wipe out its successor.
        if (instance == this)
        {
            _kept = Snapshot();
            instance = null;
        }
    }

    [MessageHandler]
    public void LoveTheme(string temp)
    {
        var editor = VideoMakerData.instance;
        editor?.previewLoader?.SetActive(false);
        loveInputpanal?.SetActive(true);
        ShowToast.instance!.isLoveCalculator = true;
        editor?.InitilizeMovieData();
    }

    [MessageHandler]
    public void openYourGallary()
    {
        // The two flags are set as a pair, so at most one image is the target when LoadPhotos
        // reads them.
        yourpic = true;
        belovePic = false;
        OpenGallery();
    }

    [MessageHandler]
    public void openBeloveGallary()
    {
        yourpic = false;
        belovePic = true;
        OpenGallery();
    }

    [MessageHandler]
    public void GetNullPath() => yourpic = false;

    /// <summary>
    /// Takes photo paths joined by '?': "a.jpg?b.jpg" gives two entries, while null gives a single
    /// empty one.
    /// </summary>
    [MessageHandler]
    public void PhotoVideoLoader(string path)
    {
        imageSplitpath = [.. (path ?? string.Empty).Split('?')];
        // With no single photo asked for, the paths are a pair. The list is emptied first because
        // LoadPhotos then takes its entries 0 and 1 as the two photos.
        if (!yourpic && !belovePic)
        {
            Boy_Girl_GetImages = [];
        }

        StartRoutine(LoadPhotos([.. imageSplitpath]), nameof(LoadPhotos));
    }

    /// <summary>
    /// Stops at the first missing item and logs it. Names are refused only when null or empty, so
    /// one made of spaces passes.
    /// </summary>
    [MessageHandler]
    public void TestYourlove()
    {
        if (YourImage?.Sprite == null)
        {
            Engine.Log.Info("KVT TestYourlove : your photo is missing");
            return;
        }

        if (beloveImage?.Sprite == null)
        {
            Engine.Log.Info("KVT TestYourlove : the beloved's photo is missing");
            return;
        }

        if ((YourName?.Text ?? string.Empty) == string.Empty)
        {
            Engine.Log.Info("KVT TestYourlove : your name is missing");
            return;
        }

        if ((BeloveName?.Text ?? string.Empty) == string.Empty)
        {
            Engine.Log.Info("KVT TestYourlove : the beloved's name is missing");
            return;
        }

        var settings = CoreSettings.Of(Engine);
        // While this is set, a music pick restarts the preview from SpamMovieTheme, which
        // LoadResultTheme fills in, instead of choosing by theme number.
        ShowToast.instance!.DownloadAsset = true;
        LoadTheme((settings.LoveThemePackagePath ?? string.Empty) + "?" + (settings.LoveMusicPath ?? string.Empty));
    }

    [MessageHandler]
    public void LoadTheme(string path)
    {
        // "theme?song" splits into the package path and the song path; without a '?' the song path
        // becomes empty. It is stored before the routine starts, because the music load there
        // reads MovieAudioPath.
        var fields = (path ?? string.Empty).Split('?');
        if (VideoMakerData.instance is { } editor)
        {
            editor.MovieAudioPath = fields.Length > 1 ? fields[1] : string.Empty;
        }

        StartRoutine(LoadResultTheme(fields[0]), nameof(LoadResultTheme));
    }

    private LoveInput Snapshot() => new(
        YourName?.Text ?? string.Empty,
        BeloveName?.Text ?? string.Empty,
        YourImage?.Sprite,
        beloveImage?.Sprite);

    private void OpenGallery()
    {
        try
        {
            HostCalls.Call("openGallary");
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT openGallary : " + e.Message);
        }
    }

    private IEnumerator LoadPhotos(string[] paths)
    {
        yield return new WaitForSeconds(0.01f);

        // Photos decode on a worker while the routine waits; pictures are made on the main thread.
        var load = CoreSettings.Of(Engine).LoadPhoto;
        // TryLoad turns a failed photo into null, so one bad file doesn't fault the whole task and
        // loaded[i] still belongs to paths[i].
        var decoding = Task.Run(() => paths.Select(p => TryLoad(load, p)).ToList());
        yield return new WaitUntil(() => decoding.IsCompleted);

        try
        {
            var loaded = decoding.Result;
            for (var i = 0; i < paths.Length; i++)
            {
                if (loaded[i] is { } picture)
                {
                    if (picture.Texture.Width > 0 && picture.Texture.Height > 0)
                    {
                        Boy_Girl_GetImages.Add(Sprite.Create(picture.Texture, Path.GetFileName(paths[i])));
                    }
                }
                else
                {
                    Engine.Log.Info("KVT PhotoVideoLoader : the photo '" + paths[i] + "' could not be loaded");
                }
            }

            // The flag is read after decoding, and cleared so that the next call isn't taken for
            // the same single choice. The newest picture is at the end of the list, hence [^1].
            if (yourpic)
            {
                yourpic = false;
                YourImage!.Sprite = Boy_Girl_GetImages[^1];
            }
            else if (belovePic)
            {
                belovePic = false;
                beloveImage!.Sprite = Boy_Girl_GetImages[^1];
            }
            else
            {
                YourImage!.Sprite = Boy_Girl_GetImages[0];
                beloveImage!.Sprite = Boy_Girl_GetImages[1];
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT PhotoVideoLoader : " + e.Message);
        }
    }

    private static PhotoPicture? TryLoad(Func<string, PhotoPicture> load, string path)
    {
        try
        {
            return load(path);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Failures to open the package are reported to the host and leave the input panel open, as it
    /// is hidden only once a theme is at hand.
    /// </summary>
    private IEnumerator LoadResultTheme(string packagePath)
    {
        var app = ShowToast.instance!;
        try
        {
            if (app.showPreview.Exists())
            {
                Engine.Destroy(app.showPreview!);
                app.showPreview = null;
            }

            // Runs as its own routine beside the theme load; an exception here is logged and the
            // theme still loads.
            MusicSelectFromSDCard.instance?.LoadMovieMusic();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme love : " + e.Message);
        }

        yield return new WaitForSeconds(0.01f);

        // C# forbids a yield inside a try that has a catch, so each request is started within one,
        // and waited for outside it.
        ThemePackageRequest? request = null;
        string? error = null;
        try
        {
            request = ThemePackageRequest.Start(packagePath, CoreSettings.Of(Engine).OpenPackage);
        }
        catch (Exception e)
        {
            error = e.Message;
        }

        if (request != null)
        {
            yield return new WaitUntil(() => request.IsDone);
            error = request.Error;
        }

        if (error != null || request?.Package == null)
        {
            Engine.Log.Info("KVT LoadTheme love package : " + (error ?? "the package could not be opened"));
            CoreEvents.Of(Engine).OnThemeFailed("the love theme could not be opened: " + (error ?? packagePath));
            yield break;
        }

        var package = request.Package;
        // Stays null when the load can't start; the wait is then skipped and the routine ends in
        // the branch for a missing main object.
        ThemeAssetRequest? main = null;
        try
        {
            main = package.LoadTemplateAsync(package.MainAsset ?? string.Empty);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme love main : " + e.Message);
        }

        if (main != null)
        {
            yield return new WaitUntil(() => main.IsDone);
        }

        try
        {
            // The template is fetched before the package is unloaded, and the unload keeps loaded
            // objects because the theme is instantiated afterwards.
            var theme = main?.Template;
            package.Unload(keepLoadedObjects: true);
            if (theme != null)
            {
                loveInputpanal?.SetActive(false);
                app.SpamMovieTheme = theme;
                app.showPreview = ThemeInstances.Under(Engine, theme, SceneNames.CanvasTag);
                MovieBundelDow.instance?.changePreviewSize("1");
                CoreEvents.Of(Engine).OnThemeLoaded(theme.Name);
            }
            else
            {
                Engine.Log.Info("KVT LoadTheme love : the package has no main object");
                CoreEvents.Of(Engine).OnThemeFailed("the love theme package has no main object");
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadTheme love show : " + e.Message);
        }
    }
}
