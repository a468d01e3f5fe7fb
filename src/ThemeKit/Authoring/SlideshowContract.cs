using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>What a slideshow theme template holds for its player, besides its pictures and motion.</summary>
public sealed class SlideshowParts
{
    /// <summary>The photo slots in showing order; each has at least one child image that shows the same photo.</summary>
    public required IReadOnlyList<Image> Slots { get; init; }

    /// <summary>Showing time of each slot in seconds.</summary>
    public required IReadOnlyList<float> SlotLengths { get; init; }

    /// <summary>The image of the closing fade, with a child image; it shows the last photo.</summary>
    public required Image FadeImage { get; init; }

    /// <summary>The full-screen picture behind the slots that follows the photo being shown.</summary>
    public required Image Background { get; init; }

    public IReadOnlyList<Text> NameTexts { get; init; } = [];

    public IReadOnlyList<Text> DayTexts { get; init; } = [];

    public IReadOnlyList<Text> MonthTexts { get; init; } = [];

    /// <summary>The photo list is repeated until it fills every slot.</summary>
    public bool Special { get; init; }
}

/// <summary>
/// Puts the slideshow player, its event receiver and its state machine on a theme's root. The four clips
/// are, in order: the slides (one pass over every slot, looping), the finish (the last batch filled every
/// slot, or there were no photos), the fade (the last photo fades out) and the intro. The player computes
/// the video's length from them, so the slides clip is exactly as long as the slots together, and the finish
/// and fade clips are equally long.
/// </summary>
public static class SlideshowContract
{
    public const string Slides = "Slides";
    public const string Finish = "Finish";
    public const string Fade = "Fade";
    public const string Intro = "Intro";

    /// <summary>When each slot starts in the slides clip.</summary>
    public static float[] SlotStarts(IReadOnlyList<float> lengths)
    {
        var starts = new float[lengths.Count];
        for (var k = 1; k < lengths.Count; k++)
        {
            starts[k] = starts[k - 1] + lengths[k - 1];
        }

        return starts;
    }

    /// <summary>
    /// The slides clip's events: the background follows each slot as it starts, and the batch check runs as
    /// each slot ends. The check is added first, so that where one slot ends and the next starts the
    /// background already sees the next photo.
    /// </summary>
    public static void AddSlideEvents(ClipBuilder slides, IReadOnlyList<float> lengths)
    {
        var starts = SlotStarts(lengths);
        for (var k = 0; k < lengths.Count; k++)
        {
            slides.Event(starts[k] + lengths[k], nameof(Anim_event.CheckImageCount));
        }

        for (var k = 0; k < lengths.Count; k++)
        {
            slides.Event(starts[k], nameof(Anim_event.BGChange));
        }
    }

    /// <summary>The intro clip's events: a run starts afresh, and a run without photos ends after its own pictures.</summary>
    public static void AddIntroEvents(ClipBuilder intro)
    {
        intro.Event(0, nameof(Anim_event.falseValue));
        intro.Event(intro.Length, nameof(Anim_event.DefaultImagePreview));
    }

    /// <summary>The state machine: intro, then the slides looping until the player asks for the fade or the finish.</summary>
    public static AnimationController Controller(string name, AnimationClip slides, AnimationClip finish, AnimationClip fade, AnimationClip intro)
    {
        var controller = new AnimationController { Name = name }.WithBool("isLoop").WithBool("isFade").WithBool("isFinish");
        controller.AddLayer("Base")
            .AddState(Intro, intro)
            .AddState(Slides, slides)
            .AddState(Fade, fade)
            .AddState(Finish, finish)
            .AddTransition(AnimationTransition.Between(Intro, Slides).AfterExitTime(1))
            .AddTransition(AnimationTransition.Between(Slides, Fade).When("isFade"))
            .AddTransition(AnimationTransition.Between(Slides, Finish).When("isFinish").AfterExitTime(1));
        controller.Layers[0].DefaultState = Intro;
        return controller;
    }

    /// <summary>
    /// Checks the clips against the contract and puts the player, the event receiver and the animation
    /// player on the root. <paramref name="clips"/> are slides, finish, fade and intro.
    /// </summary>
    public static VideoImageLoop Assemble(SceneObject root, SlideshowParts parts, IReadOnlyList<AnimationClip> clips)
    {
        if (clips.Count != 4)
        {
            throw new ArgumentException("a slideshow theme has four clips: slides, finish, fade, intro", nameof(clips));
        }

        var (slides, finish, fade, intro) = (clips[0], clips[1], clips[2], clips[3]);
        var total = parts.SlotLengths.Sum();
        if (MathF.Abs(slides.Length - total) > 1e-3f || !slides.Loop)
        {
            throw new ArgumentException($"the slides clip must loop and last {total} s, the slots together; it lasts {slides.Length} s");
        }

        if (MathF.Abs(finish.Length - fade.Length) > 1e-3f || finish.Loop || fade.Loop || intro.Loop)
        {
            throw new ArgumentException("the finish and fade clips must be equally long, and only the slides loop");
        }

        if (parts.Slots.Count != parts.SlotLengths.Count || parts.Slots.Count == 0)
        {
            throw new ArgumentException("every slot needs a length");
        }

        foreach (var slot in parts.Slots.Append(parts.FadeImage))
        {
            if (!slot.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Any(i => i != slot))
            {
                throw new ArgumentException($"the slot '{slot.SceneObject.Name}' needs a child image that shows the same photo");
            }
        }

        // The movie ends with either closing clip: the export scene stops its recording there, the editor
        // shows its replay panel.
        foreach (var closing in new[] { finish, fade })
        {
            closing.Events.RemoveAll(e => e.FunctionName == nameof(Glimmerly.StopCapturing.stopCaptur));
            closing.Events.Add(new AnimationEvent(Math.Max(0, closing.Length - 0.02f), nameof(Glimmerly.StopCapturing.stopCaptur)));
        }

        var animation = root.AddComponent<AnimationPlayer>();
        animation.Controller = Controller(root.Name, slides, finish, fade, intro);
        root.AddComponent<Anim_event>();
        root.AddComponent<Glimmerly.StopCapturing>();
        var player = root.AddComponent<VideoImageLoop>();
        player.MainpreviewAnim = animation;
        player.VideoImg = [.. parts.Slots];
        player.fadeImg = parts.FadeImage;
        player.bgImage = parts.Background;
        player.YourName_BDay_video = [.. parts.NameTexts];
        player.Date_Bday_video = [.. parts.DayTexts];
        player.Month_Bday_video = [.. parts.MonthTexts];
        player.anim = [slides, finish, fade, intro];
        player.imgLength = [.. parts.SlotLengths];
        player.isSpecialTheme = parts.Special;
        player.TotalTime = 0;
        return player;
    }
}
