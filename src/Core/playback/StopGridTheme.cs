using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// Sits on a grid theme's animated object and receives its key frames: one <see cref="CheckImageCount"/> per
/// revealed cell, the last of which ends the run, and <see cref="StoryStop"/>, which ends it at once.
/// </summary>
public sealed class StopGridTheme : Component
{
    /// <summary>The first one created; a later one does not replace it while it lives.</summary>
    [ThreadStatic]
    public static StopGridTheme? instance;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    [AnimationEventHandler]
    public void CheckImageCount()
    {
        var player = Player;
        if (player == null)
        {
            return;
        }

        player.GridImagecount += 1;
        if (player.GridImagecount == player.Images_GridVideo.Count)
        {
            player.themeComplate();
        }
    }

    [AnimationEventHandler]
    public void StoryStop() => Player?.themeComplate();

    private static BWThemeImageLoop? Player => BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
}
