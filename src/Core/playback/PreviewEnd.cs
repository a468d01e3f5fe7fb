using Scenery.Runtime;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The end of a preview run in the editor, as the card and grid players show it: the save control shows its
/// ended label, the music and its window loop stop, the replay panel comes up and time stands still.
/// </summary>
internal static class PreviewEnd
{
    public static void Show(Engine engine)
    {
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        editor?.Save_Text?.SetActive(false);
        editor?.DefaultSave_Txt?.SetActive(true);
        engine.Time.TimeScale = 0;
        editor?.MovieAudioFromSDCard?.Stop();
        if (MusicSelectFromSDCard.instance.Exists())
        {
            MusicSelectFromSDCard.instance!.isSoundPlaying = false;
        }

        editor?.replayPanal?.SetActive(true);
    }
}
