using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace Glimmerly;

/// <summary>
/// Carried by theme packages: the theme's animation calls <see cref="stopCaptur"/> when the movie ends. In
/// the export scene that ends the recording; in the editor it ends the preview and offers a replay.
/// </summary>
public sealed class StopCapturing : Component
{
    [ThreadStatic]
    public static StopCapturing? instance;

    [PackageData]
    public AnimationPlayer? IdelAnim;

    protected override void Awake() => instance = this;

    [AnimationEventHandler]
    public void stopCaptur()
    {
        try
        {
            if (Engine.SceneManager.ActiveScene.Name != SceneNames.MainMenu)
            {
                ReplayCam.instance?.StopRecording();
                return;
            }

            var editor = VideoMakerData.instance!;
            editor.Save_Text?.SetActive(false);
            editor.DefaultSave_Txt?.SetActive(true);
            Engine.Time.TimeScale = 0;
            editor.MovieAudioFromSDCard?.Stop();
            if (MusicSelectFromSDCard.instance != null)
            {
                MusicSelectFromSDCard.instance.isSoundPlaying = false;
            }

            editor.replayPanal?.SetActive(true);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT stopCaptur : " + e.Message);
        }
    }
}
