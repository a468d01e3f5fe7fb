using System.Collections;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>Survives scene loads; after a save it takes the app back to the editor with the new file.</summary>
public sealed class MovieAudioLode : Component
{
    [ThreadStatic]
    public static MovieAudioLode? instance;

    protected override void Start()
    {
        if (instance.Exists() && instance != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        instance = this;
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The saved file is complete: refresh the gallery, clear the movie, back to the editor.</summary>
    public void addAudioSuccess() => StartRoutine(ReturnToEditor(), nameof(addAudioSuccess));

    /// <summary>
    /// The export could not make its file: back to the editor at once, without the gallery refresh or the
    /// video player, keeping the movie's texts and photos so that the user can try again.
    /// </summary>
    public void ReturnAfterFailure() => StartRoutine(ReturnWithoutFile(), nameof(ReturnAfterFailure));

    private IEnumerator ReturnWithoutFile()
    {
        yield return null;
        var app = ShowToast.instance!;
        app.isGoToPlayer = false;
        app.startProgress = false;
        ShowToast.LeaveLoveCalculator(app);
        RestoreResolution();
        Engine.Time.TimeScale = 1;
        Engine.SceneManager.LoadSceneAsync(SceneNames.MainMenu);
    }

    private void RestoreResolution()
    {
        var prefs = Engine.Preferences;
        var width = prefs.GetInt("Width1");
        var height = prefs.GetInt("Height1");
        if (width > 0 && height > 0)
        {
            Engine.Screen.SetResolution(width, height, false);
        }
    }

    private IEnumerator ReturnToEditor()
    {
        yield return new WaitForSeconds(2f);
        var app = ShowToast.instance!;
        try
        {
            HostCalls.Call("RefressGellary", app.videopathFinal ?? string.Empty);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT RefressGellary : " + e.Message);
        }

        app.isGoToPlayer = true;
        app.isWaterMarkRemove = false;
        app.IsGridImage = false;
        ShowToast.LeaveLoveCalculator(app);
        if (MovieBundelDow.instance != null)
        {
            MovieBundelDow.instance.mThemeData = null;
        }

        try
        {
            VideoMakerData.DestroyPreview();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT addAudioSuccess destroy : " + e.Message);
        }

        if (VideoMakerData.instance != null)
        {
            VideoMakerData.instance.SDcardAudioPath = string.Empty;
        }

        RestoreResolution();
        Engine.SceneManager.LoadSceneAsync(SceneNames.MainMenu);
    }
}
