using System.Collections;
using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>Survives scene loads; after a save it takes the app back to the editor with the new file.</summary>
public sealed class MovieAudioLode : Component
{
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

        var prefs = Engine.Preferences;
        var width = prefs.GetInt("Width1");
        var height = prefs.GetInt("Height1");
        if (width > 0 && height > 0)
        {
            Engine.Screen.SetResolution(width, height, false);
        }

        Engine.SceneManager.LoadSceneAsync(SceneNames.MainMenu);
    }
}
