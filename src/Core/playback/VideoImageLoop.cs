using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// The slideshow theme player, carried by slideshow theme packages. Here: its registration and the
/// pause that freezes the theme where it is.
/// </summary>
public sealed class VideoImageLoop : Component
{
    public static VideoImageLoop? instance;

    public AnimationPlayer? MainpreviewAnim;

    protected override void Awake() => instance = this;

    /// <summary>Disables the theme's animation player, which freezes the theme where it is.</summary>
    public void MovieAnimPause()
    {
        try
        {
            MainpreviewAnim!.Enabled = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT MovieAnimPause : " + e.Message);
        }
    }
}
