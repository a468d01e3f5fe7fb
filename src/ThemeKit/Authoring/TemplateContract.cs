using System.Numerics;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;
using Tessary;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>One layout of a template: its root, the moveable photo in its holder, the fixed copies and its texts.</summary>
public sealed class TemplateLayout
{
    public required SceneObject Root { get; init; }

    /// <summary>The object the user moves, zooms and turns; the photo sits inside it.</summary>
    public required SceneObject MoveableHolder { get; init; }

    public required Image MoveablePhoto { get; init; }

    /// <summary>The photo's fixed copies: backgrounds, blurred or tinted frames.</summary>
    public IReadOnlyList<Image> FixedCopies { get; init; } = [];

    /// <summary>Per free text of the movie text record, the elements of this layout that show it.</summary>
    public IReadOnlyList<IReadOnlyList<Text>> FreeTexts { get; init; } = [];

    public IReadOnlyList<Text> Days { get; init; } = [];

    public IReadOnlyList<Text> Months { get; init; } = [];
}

/// <summary>
/// Puts the template data on a template theme's root: two layouts of one insta-portrait design (video and
/// image), the moveable photo and its copies, the free texts grouped across both layouts, the day and month
/// texts, and the video layout's animation, which starts with its state "0" and may go on to a loop.
/// </summary>
public static class TemplateContract
{
    public const string StartState = "0";
    public const string LoopState = "Loop";
    public const int Width = 720;
    public const int Height = 900;

    /// <summary>
    /// The video layout plays <paramref name="intro"/> once from its start, then <paramref name="loop"/> for as
    /// long as the music lasts; both are clips on the video layout's root.
    /// </summary>
    public static TemplateData Assemble(SceneObject root, TemplateLayout video, TemplateLayout image, AnimationClip intro, AnimationClip loop,
        int maxWidth = 400, int maxHeight = 800, Vector2 position = default)
    {
        if (video.Root.Parent != root || image.Root.Parent != root)
        {
            throw new ArgumentException("both layouts sit directly under the template's root");
        }

        if (video.FreeTexts.Count != image.FreeTexts.Count)
        {
            throw new ArgumentException("each free text is shown in both layouts");
        }

        if (!loop.Loop || intro.Loop)
        {
            throw new ArgumentException("the intro plays once and the loop loops");
        }

        var controller = new AnimationController { Name = root.Name };
        controller.AddLayer("Base").AddState(StartState, intro).AddState(LoopState, loop)
            .AddTransition(AnimationTransition.Between(StartState, LoopState).AfterExitTime(1));
        controller.Layers[0].DefaultState = StartState;
        var animation = video.Root.AddComponent<AnimationPlayer>();
        animation.Controller = controller;

        image.Root.SetActive(false);
        foreach (var layout in new[] { video, image })
        {
            if (layout.MoveablePhoto.SceneObject.Parent != layout.MoveableHolder)
            {
                throw new ArgumentException($"the moveable photo of {layout.Root.Name} sits directly in its holder");
            }

            // The photo takes presses, so that the user can hold it and move, zoom and turn it.
            layout.MoveablePhoto.SceneObject.AddComponent<MovingObject>();
            layout.MoveablePhoto.RaycastTarget = true;
        }

        var data = root.AddComponent<TemplateData>();
        data._720X900Video = video.Root;
        data._720x900Image = image.Root;
        data._720x900 = animation;
        data._VideoInstapotraitMoveableObj = video.MoveableHolder;
        data._ImageInstapotraitMoveableObj = image.MoveableHolder;
        data.Date = [.. video.Days, .. image.Days];
        data.Month = [.. video.Months, .. image.Months];
        data.EditableText = [.. video.FreeTexts.Select((texts, i) => new UserTextList { _Text = [.. texts, .. image.FreeTexts[i]] })];
        data.ImageList = new ImagesList
        {
            _VideoInstaPortraitImage = [video.MoveablePhoto],
            _ImageInstaPortraitImage = [image.MoveablePhoto],
            _VideoInstaPortraitNonMoveableImage = [.. video.FixedCopies],
            _ImageInstaPortraitNonMoveableImage = [.. image.FixedCopies],
            MaximumWidth_Moveable = maxWidth,
            MaximumHeight_Moveable = maxHeight,
            Position = position,
        };
        data._themeRes = ThemeResolution.InstaPortrait;
        return data;
    }
}
