using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>What a grid theme template holds for its player: two layouts of one collage.</summary>
public sealed class GridParts
{
    /// <summary>Root of the animated layout, whose cells are revealed one after another.</summary>
    public required SceneObject VideoGrid { get; init; }

    /// <summary>Root of the still layout, saved as a picture in image mode.</summary>
    public required SceneObject ImageGrid { get; init; }

    /// <summary>The video grid's photo elements, in reveal order.</summary>
    public required IReadOnlyList<Image> VideoCells { get; init; }

    public required IReadOnlyList<Image> ImageCells { get; init; }

    /// <summary>Per video cell: an invisible marker where its edit button goes, under a container that spans the root.</summary>
    public required IReadOnlyList<SceneObject> VideoTouch { get; init; }

    public required IReadOnlyList<SceneObject> ImageTouch { get; init; }

    /// <summary>Per video cell: an object the animation keeps active while the cell is on screen.</summary>
    public required IReadOnlyList<SceneObject> OnScreen { get; init; }

    /// <summary>Per video cell: the time at which it is on screen, where the editor jumps when it is picked.</summary>
    public required IReadOnlyList<float> RevealTimes { get; init; }

    public IReadOnlyList<Text> VideoTexts { get; init; } = [];

    public IReadOnlyList<Text> ImageTexts { get; init; } = [];
}

/// <summary>
/// Puts the grid player, its key-frame receiver and its animation on a theme's root. The clip is the video
/// grid's reveal, played once: it calls <c>CheckImageCount</c> once per revealed cell, and the call for the
/// last cell ends the run, so it comes at the clip's end; the player publishes the clip's length.
/// </summary>
public static class GridContract
{
    public const string State = "Grid";

    public static BWThemeImageLoop Assemble(SceneObject root, GridParts parts, AnimationClip clip)
    {
        var cells = parts.VideoCells.Count;
        if (cells == 0 || parts.VideoTouch.Count != cells || parts.OnScreen.Count != cells || parts.RevealTimes.Count != cells)
        {
            throw new ArgumentException("every video cell needs a touch marker, an on-screen object and a reveal time", nameof(parts));
        }

        if (parts.ImageCells.Count == 0 || parts.ImageTouch.Count != parts.ImageCells.Count)
        {
            throw new ArgumentException("every image cell needs a touch marker", nameof(parts));
        }

        foreach (var marker in parts.VideoTouch.Concat(parts.ImageTouch))
        {
            var container = marker.Parent;
            if (container?.Parent != root || container.Transform.AnchorMin != Vector2.Zero || container.Transform.AnchorMax != Vector2.One || container.Transform.SizeDelta != Vector2.Zero)
            {
                throw new ArgumentException($"the touch marker '{marker.Name}' must sit in a container stretched over the root, as the editor's cell buttons do", nameof(parts));
            }
        }

        if (clip.Loop || parts.RevealTimes.Any(t => t < 0 || t > clip.Length))
        {
            throw new ArgumentException($"the reveal plays once and every reveal time lies within its {clip.Length} s", nameof(clip));
        }

        var counts = clip.Events.Where(e => e.FunctionName == nameof(StopGridTheme.CheckImageCount)).Select(e => e.Time).ToList();
        if (counts.Count != cells || clip.Length - counts.Max() > 0.1f)
        {
            throw new ArgumentException($"the reveal calls CheckImageCount once per cell ({cells}), the last at its end; it calls it {counts.Count} times", nameof(clip));
        }

        var controller = new AnimationController { Name = root.Name };
        controller.AddLayer("Base").AddState(State, clip);
        controller.Layers[0].DefaultState = State;
        var animation = root.AddComponent<AnimationPlayer>();
        animation.Controller = controller;
        root.AddComponent<StopGridTheme>();

        var player = root.AddComponent<BWThemeImageLoop>();
        player.ThemeAnimator = animation;
        player.Video_Grid = parts.VideoGrid;
        player.Image_Grid = parts.ImageGrid;
        player.Images_GridVideo = [.. parts.VideoCells];
        player.Images_GridImage = [.. parts.ImageCells];
        player.TouchPosition_GridVideo = [.. parts.VideoTouch];
        player.TouchPosition_GridImage = [.. parts.ImageTouch];
        player.OnScreenImageEnableObject = [.. parts.OnScreen];
        player.imageEnable = [.. parts.RevealTimes];
        player.Text_GridVideo = [.. parts.VideoTexts];
        player.Text_GridImage = [.. parts.ImageTexts];
        player.TotalThemeTime = clip.Length;
        return player;
    }
}
