using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The grid theme player, carried by grid theme packages. Here: the parts the editor restarts.</summary>
public sealed class BWThemeImageLoop : Component
{
    [ThreadStatic]
    public static BWThemeImageLoop? instance;

    /// <summary>The theme's animation player.</summary>
    public AnimationPlayer? ThemeAnimator;

    /// <summary>The object that holds the video grid.</summary>
    public SceneObject? Video_Grid;

    /// <summary>The object that holds the still-image grid.</summary>
    public SceneObject? Image_Grid;

    /// <summary>The photo elements of the video grid and of the still-image grid.</summary>
    public List<Scenery.UI.Image> Images_GridVideo = [];
    public List<Scenery.UI.Image> Images_GridImage = [];

    /// <summary>Number of cells revealed so far in the current run.</summary>
    public int GridImagecount;

    protected override void Awake() => instance = this;

    public void resetCounter() => GridImagecount = 0;
}
