/*
 * Builds a transition theme and a particle overlay as plain scene trees, so tests need no package
 * file. Theme makes a root whose SlideShowData points at three templates, and Template puts the
 * slide clock, the photo feed and the animation player on one object and links them to each other.
 * The animation drives the feed through clip events that name its methods, and the step bools
 * decide when one state gives way to the next. Each call returns a fresh tree in which only the
 * portrait variant is active.
 */
using GlimmerlyDefault;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests;

/// <summary>
/// A transition theme and a particle overlay made in code, as the built-in package holds them: three
/// templates of <see cref="Slides"/> slides each, with the step bools, "0", a state per step and "Repeat",
/// where every state asks for the next photo; an overlay with its three shape variants.
/// </summary>
internal static class TransitionFixture
{
    public const int Slides = 4;

    public static SceneObject Theme(string name = "Transition", int slides = Slides)
    {
        var root = new SceneObject(name);
        root.Transform.SetSize(720, 1280);
        var data = root.AddComponent<SlideShowData>();
        (data.PortraitTemplate, data.PortraitAnimator) = Template(root, "PortraitTemplate", slides);
        (data.LandscapeTemplate, data.LandscapeAnimator) = Template(root, "LandscapeTemplate", slides);
        (data.SquareTemplate, data.SquareAnimator) = Template(root, "SquareTemplate", slides);
        data.LandscapeTemplate.SetActive(false);
        data.SquareTemplate.SetActive(false);
        return root;
    }

    public static SceneObject Overlay(string name = "Overlay")
    {
        var root = new SceneObject(name);
        var data = root.AddComponent<ParticleEffectData>();
        data.PortraitParticle = Child(root, "PortraitParticle");
        data.LandscapeParticle = Child(root, "LandscapeParticle");
        data.SquareParticle = Child(root, "SquareParticle");
        data.LandscapeParticle.SetActive(false);
        data.SquareParticle.SetActive(false);
        return root;
    }

    /// <summary>The images of each slide of a template, by slide.</summary>
    public static List<List<Image>> SlideImages(SceneObject template) =>
        [.. template.GetComponent<SlideShowManager>()!.ImageList.Select(s => s.ImageList)];

    /// <summary>
    /// Needs at least two slides, because the transition out of "Repeat" leads to state "1", which
    /// a single slide would not create.
    /// </summary>
    private static (SceneObject, AnimationPlayer) Template(SceneObject root, string name, int slides)
    {
        var template = Child(root, name);
        var clock = template.AddComponent<SlideShowManager>();
        var feed = template.AddComponent<ImagesManager>();
        feed._MySlideShowManager = clock;
        clock.TotalNoOfImage = slides;
        for (var k = 0; k < slides; k++)
        {
            var slide = Child(template, $"Slide{k}");
            var back = slide.AddComponent<Image>();
            var front = Child(slide, "Photo").AddComponent<Image>();
            // The order matters to readers of SlideImages: index 0 is the image on the slide
            // itself, index 1 the one on its "Photo" child.
            clock.ImageList.Add(new ImageManager { ImageList = [back, front] });
        }

        var controller = new AnimationController { Name = name };
        // The upper bound is included: four slides give five bools, for steps 0 to 4, while the
        // numbered states run only from 0 to 3.
        for (var step = 0; step <= slides; step++)
        {
            controller.WithBool(SlideShowManager.StepBool(step));
        }

        var layer = controller.AddLayer("Base");
        layer.AddState("0", Step("0", repeat: false));
        // Chains the states one by one. With four slides this gives 0 to 1, 1 to 2 and 2 to 3,
        // each guarded by the bool of the step it enters; nothing leads out of 3.
        for (var step = 1; step < slides; step++)
        {
            var state = step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            layer.AddState(state, Step(state, repeat: false));
            layer.AddTransition(AnimationTransition.Between(step == 1 ? "0" : (step - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), state).When(SlideShowManager.StepBool(step)));
        }

        layer.AddState("Repeat", Step("Repeat", repeat: true));
        // A repeated round goes on at "1" and not "0", since "Repeat" stands in for the first
        // step. No transition leads into "Repeat" itself.
        layer.AddTransition(AnimationTransition.Between("Repeat", "1").When(SlideShowManager.StepBool(1)));
        layer.DefaultState = "0";
        var animation = template.AddComponent<AnimationPlayer>();
        animation.Controller = controller;
        clock._Animator = animation;
        return (template, animation);
    }

    private static AnimationClip Step(string name, bool repeat)
    {
        var clip = new AnimationClip(name, 0.5f);
        // Both events sit at time 0, with the repeat listed ahead of the photo request. Taking the
        // names from nameof keeps them tied to the methods of ImagesManager if those are renamed.
        if (repeat)
        {
            clip.Events.Add(new AnimationEvent(0, nameof(ImagesManager.RepeatAnimation)));
        }

        clip.Events.Add(new AnimationEvent(0, nameof(ImagesManager.SetNextImage)));
        return clip;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.Stretch();
        return o;
    }
}
