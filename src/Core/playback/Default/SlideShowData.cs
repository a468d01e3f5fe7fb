using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace GlimmerlyDefault;

/// <summary>
/// The root of a transition theme: the same slideshow made three times, once per frame shape. The layout by
/// output size shows one of them and starts it.
/// </summary>
public sealed class SlideShowData : Component
{
    [ThreadStatic]
    public static SlideShowData? instance;

    [PackageData]
    public SceneObject? PortraitTemplate;

    [PackageData]
    public SceneObject? LandscapeTemplate;

    [PackageData]
    public SceneObject? SquareTemplate;

    [PackageData]
    public AnimationPlayer? PortraitAnimator;

    [PackageData]
    public AnimationPlayer? LandscapeAnimator;

    [PackageData]
    public AnimationPlayer? SquareAnimator;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The three templates, portrait, landscape and square, where they are set.</summary>
    public IEnumerable<SceneObject> Templates() => new[] { PortraitTemplate, LandscapeTemplate, SquareTemplate }.OfType<SceneObject>();

    /// <summary>The template of a size code: 0 square, 1 portrait, 2 landscape; none for any other code.</summary>
    public SceneObject? TemplateFor(int sizeCode) => sizeCode switch
    {
        0 => SquareTemplate,
        1 => PortraitTemplate,
        2 => LandscapeTemplate,
        _ => null,
    };

    /// <summary>Shows the template of the size code and hides the other two; false for a code without one.</summary>
    public bool ShowOnly(int sizeCode)
    {
        var shown = TemplateFor(sizeCode);
        if (shown == null)
        {
            return false;
        }

        foreach (var template in Templates())
        {
            template.SetActive(template == shown);
        }

        return true;
    }
}
