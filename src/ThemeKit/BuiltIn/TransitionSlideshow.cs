using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyDefault;
using Scenery.Animation;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>How the incoming photo takes over from the one before it.</summary>
public enum TransitionMove
{
    /// <summary>The new photo fades in over the old one while settling from a slight zoom.</summary>
    CrossFade,

    /// <summary>The new photo slides in from the right with a turn; the old one slides out to the left.</summary>
    Push,

    /// <summary>The new photo spins up from small; the old one swells and fades away.</summary>
    SpinPop,

    /// <summary>The new photo rises from below like a card dealt onto a stack; the old one sinks back and dims.</summary>
    Deal,
}

/// <summary>The look of one transition slideshow: its backdrop, its print frame and its transition.</summary>
public sealed record TransitionStyle(string RootName, TransitionMove Move, SKColor[] Backdrop, Color Border, Color Glow, float Tilt = 0)
{
    /// <summary>Slides of each template: the animation steps through them and then repeats.</summary>
    public int Slides { get; init; } = 4;

    /// <summary>How long a transition takes, in seconds; the photo then holds until the next change.</summary>
    public float TransitionSeconds { get; init; } = 0.9f;
}

/// <summary>
/// Builds a transition slideshow: a root with <see cref="SlideShowData"/> over three templates of the same
/// show (portrait, landscape, square), each with its slides, its slide clock, its photo feed and its
/// animation. The animation's contract: a bool "Image k" per slide step, a state "0" that shows the first
/// slide, a state per step k that brings slide k in, and "Repeat" that brings slide 0 back in after the last.
/// Every state asks for the next photo as its slide comes in; "Repeat" first starts the slides over.
/// </summary>
public static class TransitionSlideshow
{
    public static SceneObject Build(TransitionStyle style, Sprite[] own)
    {
        var backdrop = Painter.VerticalGradient(style.RootName + "-backdrop", 16, 512, style.Backdrop);
        var glow = Painter.SoftDisc(style.RootName + "-glow", 256, 0.2f);
        var shadow = Painter.Shadow(style.RootName + "-shadow", 300, 300, 10, 14, 150);

        var root = Ui.Stretched(null, style.RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var data = root.AddComponent<SlideShowData>();

        (data.PortraitTemplate, data.PortraitAnimator) = Template(root, "PortraitTemplate", style, own, glow, shadow, new Vector2(600, 820), new Vector2(0, 40));
        (data.LandscapeTemplate, data.LandscapeAnimator) = Template(root, "LandscapeTemplate", style, own, glow, shadow, new Vector2(900, 560), new Vector2(0, 10));
        (data.SquareTemplate, data.SquareAnimator) = Template(root, "SquareTemplate", style, own, glow, shadow, new Vector2(760, 760), new Vector2(0, 20));

        // The package keeps the portrait template showing; the layout switches by the output shape.
        data.LandscapeTemplate.SetActive(false);
        data.SquareTemplate.SetActive(false);
        return root;
    }

    private sealed record Slide(SceneObject Root, IReadOnlyList<Graphic> Graphics, ImageManager Photos);

    private static (SceneObject, AnimationPlayer) Template(SceneObject root, string name, TransitionStyle style, Sprite[] own, Sprite glow, Sprite shadow, Vector2 card, Vector2 offset)
    {
        var template = Ui.Stretched(root, name);
        var lights = Ui.Stretched(template, "Lights");
        var random = new Random(name.Length * 7 + style.RootName.Length);
        for (var i = 0; i < 7; i++)
        {
            var size = 160 + (random.NextSingle() * 320);
            var spot = Ui.Anchored(lights, $"Glow{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(spot, glow, style.Glow.WithAlpha(0.12f + (random.NextSingle() * 0.14f)));
        }

        var slides = new List<Slide>();
        var stage = Ui.Stretched(template, "Slides");
        for (var k = 0; k < style.Slides; k++)
        {
            slides.Add(MakeSlide(stage, $"Slide{k}", style, own[k % own.Length], shadow, card, offset, k));
        }

        var clock = template.AddComponent<SlideShowManager>();
        var feed = template.AddComponent<ImagesManager>();
        clock.ImageList = [.. slides.Select(s => s.Photos)];
        clock.TotalNoOfImage = style.Slides;
        feed._MySlideShowManager = clock;

        var animation = template.AddComponent<AnimationPlayer>();
        animation.Controller = Controller(template, style, slides);
        clock._Animator = animation;
        return (template, animation);
    }

    private static Slide MakeSlide(SceneObject stage, string name, TransitionStyle style, Sprite own, Sprite shadow, Vector2 card, Vector2 offset, int k)
    {
        var slide = Ui.Stretched(stage, name);
        var graphics = new List<Graphic>();

        // The photo again, large and dark, fills the frame behind the print.
        var wash = Ui.Stretched(slide, "Wash");
        Ui.Image(wash, null, Color.White);
        Ui.Mask(wash, showGraphic: false);
        // Large enough that a photo of any usual shape covers every frame shape.
        var back = Ui.Image(Ui.Sized(wash, "BackPhoto", 1900, 1900), own, new Color(0.42f, 0.42f, 0.45f, 0.85f), preserveAspect: true);
        graphics.Add(back);

        var print = Ui.Sized(slide, "Print", card.X, card.Y, offset.X, offset.Y).Rotated(style.Tilt * (k % 2 == 0 ? 1 : -1));
        graphics.Add(Ui.Image(Ui.Stretched(print, "Shadow", -34, -46, -34, -22), shadow));
        graphics.Add(Ui.Image(Ui.Stretched(print, "Border"), null, style.Border, cornerRadius: 20));
        var window = Ui.Inset(print, "Window", 16);
        graphics.Add(Ui.Image(window, null, Color.FromBytes(30, 26, 34), cornerRadius: 12));
        Ui.Mask(window);
        // A square reaching well past the window: a 4:3, 3:4 or 16:9 photo fitted into it covers the window.
        var side = Math.Max(card.X, card.Y) * 1.8f;
        var photo = Ui.Image(Ui.Sized(window, "Photo", side, side), own, preserveAspect: true);
        graphics.Add(photo);
        slide.SetActive(k == 0);
        return new Slide(slide, graphics, new ImageManager { ImageList = [back, photo] });
    }

    private static AnimationController Controller(SceneObject template, TransitionStyle style, IReadOnlyList<Slide> slides)
    {
        var n = slides.Count;
        var controller = new AnimationController { Name = template.Name };
        for (var step = 0; step <= n; step++)
        {
            controller.WithBool(SlideShowManager.StepBool(step));
        }

        var layer = controller.AddLayer("Base");
        layer.AddState(SlideShowManager.StartState, Clip(template, style, slides, SlideShowManager.StartState, null, 0, repeat: false));
        for (var step = 1; step < n; step++)
        {
            var name = step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            layer.AddState(name, Clip(template, style, slides, name, step - 1, step, repeat: false));
            var from = step == 1 ? SlideShowManager.StartState : (step - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            layer.AddTransition(AnimationTransition.Between(from, name).When(SlideShowManager.StepBool(step)));
        }

        layer.AddState(SlideShowManager.RepeatState, Clip(template, style, slides, SlideShowManager.RepeatState, n - 1, 0, repeat: true));
        layer.AddTransition(AnimationTransition.Between(SlideShowManager.RepeatState, "1").When(SlideShowManager.StepBool(1)));
        layer.DefaultState = SlideShowManager.StartState;
        return controller;
    }

    /// <summary>One step: the slide <paramref name="incoming"/> comes in over <paramref name="outgoing"/>; every other slide is hidden.</summary>
    private static AnimationClip Clip(SceneObject template, TransitionStyle style, IReadOnlyList<Slide> slides, string name, int? outgoing, int incoming, bool repeat)
    {
        var t = style.TransitionSeconds;
        var clip = new ClipBuilder(template, name, t);
        if (repeat)
        {
            clip.Event(0, nameof(ImagesManager.RepeatAnimation));
        }

        clip.Event(0, nameof(ImagesManager.SetNextImage));
        for (var k = 0; k < slides.Count; k++)
        {
            if (k != incoming && k != outgoing)
            {
                clip.Active(slides[k].Root).Set(0, false);
            }
        }

        var inSlide = slides[incoming];
        clip.Active(inSlide.Root).Set(0, true);

        // The incoming slide draws over the outgoing one: it comes later among its siblings in every step
        // but "Repeat", where slide 0 comes in over the last, so there the outgoing slide fades and moves
        // aside instead of being covered.
        var covered = outgoing is { } o && o < incoming;
        if (outgoing is { } gone)
        {
            Out(clip, style.Move, slides[gone], t, covered);
            clip.Active(slides[gone].Root).Set(0, true).Set(t, false);
        }

        In(clip, style.Move, inSlide, t, name == SlideShowManager.StartState);
        return clip.Build();
    }

    private static void In(ClipBuilder clip, TransitionMove move, Slide s, float t, bool first)
    {
        var o = s.Root;
        // A slide that moves in is solid almost at once; one that appears in place fades in.
        Fade(clip, s, 0, move switch { TransitionMove.CrossFade => t * 0.7f, TransitionMove.SpinPop => t * 0.4f, _ => t * 0.15f }, 0, 1);
        switch (move)
        {
            case TransitionMove.CrossFade:
                clip.Scale(o).Tween(0, t, 1.12f, 1f, Ease.OutCubic);
                clip.Position(o).Set(0, Vector2.Zero);
                clip.Rotation(o).Set(0, 0f);
                break;
            case TransitionMove.Push:
                clip.Position(o).Tween(0, t, first ? new Vector2(0, -160) : new Vector2(1100, 0), Vector2.Zero, Ease.OutCubic);
                clip.Rotation(o).Tween(0, t, first ? 0 : -9, 0, Ease.OutCubic);
                clip.Scale(o).Set(0, 1f);
                break;
            case TransitionMove.SpinPop:
                clip.Scale(o).Tween(0, t, 0.25f, 1f, Ease.OutBack);
                clip.Rotation(o).Tween(0, t, -30, 0, Ease.OutCubic);
                clip.Position(o).Set(0, Vector2.Zero);
                break;
            case TransitionMove.Deal:
                clip.Position(o).Tween(0, t, new Vector2(0, -1300), Vector2.Zero, Ease.OutBack);
                clip.Rotation(o).Tween(0, t, 14, 0, Ease.OutCubic);
                clip.Scale(o).Set(0, 1f);
                break;
        }
    }

    private static void Out(ClipBuilder clip, TransitionMove move, Slide s, float t, bool covered)
    {
        var o = s.Root;
        switch (move)
        {
            case TransitionMove.CrossFade:
                clip.Scale(o).Tween(0, t, 1f, 0.96f, Ease.InOutSine);
                Fade(clip, s, t * 0.3f, t, 1, covered ? 1 : 0);
                break;
            case TransitionMove.Push:
                clip.Position(o).Tween(0, t, Vector2.Zero, new Vector2(-1100, 0), Ease.InCubic);
                clip.Rotation(o).Tween(0, t, 0, 7, Ease.InCubic);
                Fade(clip, s, 0, t, 1, 1);
                break;
            case TransitionMove.SpinPop:
                clip.Scale(o).Tween(0, t, 1f, 1.7f, Ease.InCubic);
                Fade(clip, s, 0, t * 0.8f, 1, 0);
                break;
            case TransitionMove.Deal:
                clip.Scale(o).Tween(0, t, 1f, 0.9f, Ease.OutCubic);
                Fade(clip, s, 0, t, 1, covered ? 0.6f : 0);
                break;
        }
    }

    /// <summary>Every graphic of a slide between two fractions of its own colour's opacity.</summary>
    private static void Fade(ClipBuilder clip, Slide s, float from, float to, float a0, float a1)
    {
        foreach (var g in s.Graphics)
        {
            var c = g.Color;
            clip.Color(g).Tween(from, to, c.WithAlpha(c.A * a0), c.WithAlpha(c.A * a1), Ease.InOutSine, 6);
            if (from > 0)
            {
                clip.Color(g).Set(0, c.WithAlpha(c.A * a0));
            }
        }
    }
}
