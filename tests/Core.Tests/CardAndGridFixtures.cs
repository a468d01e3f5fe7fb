/*
 * Builds small card and grid themes in code, so that player tests need no theme files. Each
 * Template method makes a detached root of 720 by 1280, adds the player component and fills its
 * lists with child objects, and gives it an animation controller with one clip. Tests instantiate
 * the template under the canvas, which leaves the template itself reusable. GridFixture borrows
 * CardFixture.Node for its objects and adds Show, which also sets the app state that a downloaded
 * theme needs before it starts.
 */
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Core.Tests;

/// <summary>A card theme made in code: photo slots with their own pictures, free texts, a day and a month text.</summary>
internal static class CardFixture
{
    /// <summary>
    /// The defaults give five slots, four free texts and a clip of 75.5 seconds, which the length
    /// tests read as 01:15.
    /// </summary>
    public static SceneObject Template(int slots = 5, float clipLength = 75.5f, int names = 4)
    {
        var root = Node(null, "Card");
        root.Transform.SetSize(720, 1280);
        var animator = root.AddComponent<AnimationPlayer>();
        var controller = new AnimationController { Name = "card" };
        controller.AddLayer("Base").AddState("Card", new AnimationClip("card", clipLength));
        animator.Controller = controller;
        var player = root.AddComponent<CardImageLoop>();
        player.MainCardAnim = animator;
        // The length is held twice, in the clip and in the player's field. Both come from the same
        // parameter, so a change to one must reach the other.
        player.ClipLength = clipLength;
        for (var i = 0; i < slots; i++)
        {
            var slot = Node(root, $"Slot{i}").AddComponent<Image>();
            // The names theme0, theme1 and so on let a test tell a slot that kept its own picture
            // from one that took a photo.
            slot.Sprite = SlideshowFixture.ThemePicture($"theme{i}");
            player.CardImgs.Add(slot);
        }

        for (var i = 0; i < names; i++)
        {
            var text = Node(root, $"Name{i}").AddComponent<Text>();
            text.Value = $"own{i}";
            player.YourName_BDay_video.Add(text);
        }

        player.Date_Bday_video = [Node(root, "Day").AddComponent<Text>()];
        player.Month_Bday_video = [Node(root, "Month").AddComponent<Text>()];
        return root;
    }

    /// <summary>
    /// A null parent leaves the object as a root. World position is not kept, so a child's layout
    /// values count relative to its new parent.
    /// </summary>
    internal static SceneObject Node(SceneObject? parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }
}

/// <summary>
/// A grid theme made in code: a video grid whose cells come on screen at their reveal times (the clip
/// keys each cell's active state), an image grid, texts, and a touch marker per cell in a container that
/// spans the root.
/// </summary>
internal static class GridFixture
{
    /// <summary>
    /// When given, reveal needs at least videoCells entries, because it is read by cell index; a
    /// shorter array throws. Without it, cell j appears at 2 + 5j seconds, so nine cells come at 2,
    /// 7 and so on up to 42, inside the default length of 50. More cells need a longer clip: cell
    /// 10 would come at 52.
    /// </summary>
    public static SceneObject Template(int videoCells = 9, int imageCells = 4, float length = 50, float[]? reveal = null)
    {
        reveal ??= [.. Enumerable.Range(0, videoCells).Select(j => 2f + (5f * j))];
        var root = CardFixture.Node(null, "Grid");
        root.Transform.SetSize(720, 1280);
        var video = Stretched(root, "VideoGrid");
        var image = Stretched(root, "ImageGrid");
        // The theme starts with the video grid showing and the image grid hidden.
        image.SetActive(false);
        var touch = Stretched(root, "Touch");

        var clip = new AnimationClip("reveal", length);
        var player = root.AddComponent<BWThemeImageLoop>();
        for (var j = 0; j < videoCells; j++)
        {
            var cell = CardFixture.Node(video, $"Cell{j}");
            // Matches the curve's key at time 0, so the cell is hidden before the animation has
            // run as well.
            cell.SetActive(false);
            var photo = cell.AddComponent<Image>();
            photo.Sprite = SlideshowFixture.ThemePicture($"video{j}");
            player.Images_GridVideo.Add(photo);
            player.OnScreenImageEnableObject.Add(cell);
            player.TouchPosition_GridVideo.Add(Marker(touch, $"Video{j}", new Vector2(-200 + (100 * j), 150)));
            // The path is relative to the root that carries the AnimationPlayer, so it has to
            // repeat the names VideoGrid and Cell{j} exactly. The two keys switch the cell from
            // hidden to shown at its reveal time.
            clip.Curves.Add(new AnimationCurve($"VideoGrid/Cell{j}", "SceneObject", "Active", Keyframe.Of(0, false), Keyframe.Of(reveal[j], true)));
        }

        for (var i = 0; i < imageCells; i++)
        {
            var photo = CardFixture.Node(image, $"Cell{i}").AddComponent<Image>();
            photo.Sprite = SlideshowFixture.ThemePicture($"image{i}");
            player.Images_GridImage.Add(photo);
            // Image markers sit at y -250 and video markers at y 150, so with a height of 120 the
            // two rows do not overlap.
            player.TouchPosition_GridImage.Add(Marker(touch, $"Image{i}", new Vector2(-150 + (100 * i), -250)));
        }

        player.Text_GridVideo = [Text(video, "VideoTitle"), Text(video, "VideoCaption")];
        player.Text_GridImage = [Text(image, "ImageTitle"), Text(image, "ImageCaption")];
        var animator = root.AddComponent<AnimationPlayer>();
        var controller = new AnimationController { Name = "grid" };
        controller.AddLayer("Base").AddState("Grid", clip);
        animator.Controller = controller;
        root.AddComponent<StopGridTheme>();
        player.ThemeAnimator = animator;
        player.Video_Grid = video;
        player.Image_Grid = image;
        player.TotalThemeTime = length;
        // The player gets a copy of the same times that the clip's curves use; the two must agree
        // for the player's idea of what is on screen to match the animation.
        player.imageEnable = [.. reveal];
        return root;
    }

    /// <summary>Puts a grid theme on the editor's preview as a downloaded theme of kind "8" and lets it start.</summary>
    public static BWThemeImageLoop Show(CoreFixture core, SceneObject template)
    {
        // The order counts: the app fields, theme data and preview size are set before the theme
        // is instantiated, so that its start-up code finds them. The step afterwards lets it
        // start, and only then is the shared instance returned. The core fixture must already have
        // created MovieBundelDow.
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "8";
        core.App.SpamMovieTheme = template;
        MovieBundelDow.instance!.mThemeData = new ThemeData_General { VideoOrCard = "8" };
        MovieBundelDow.instance.changePreviewSize("0");
        core.App.showPreview = core.Engine.Instantiate(template, core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();
        return BWThemeImageLoop.instance!;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = CardFixture.Node(parent, name);
        o.Transform.Stretch();
        return o;
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector2 at)
    {
        var o = CardFixture.Node(parent, name);
        // A size of 90 by 120 with markers 100 apart, and a tilt of 5 degrees, so a hit test has
        // to take the marker's rotation into account near its edges.
        o.Transform.SizeDelta = new Vector2(90, 120);
        o.Transform.AnchoredPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 5);
        return o;
    }

    private static Text Text(SceneObject parent, string name)
    {
        var text = CardFixture.Node(parent, name).AddComponent<Text>();
        text.Value = name;
        return text;
    }
}
