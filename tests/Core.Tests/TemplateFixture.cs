using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Tessary;

namespace Core.Tests;

/// <summary>
/// A template theme made in code: a video and an image layout on a grey ground, each with the moveable
/// photo in its holder and a fixed copy, three free-text groups across both layouts, and day and month
/// texts; the video layout's animation starts in state "0".
/// </summary>
internal static class TemplateFixture
{
    public static SceneObject Template(int freeTexts = 3)
    {
        var root = CardFixture.Node(null, "Template");
        root.Transform.Stretch();
        var data = root.AddComponent<TemplateData>();
        var video = Layout(root, "Video", out var videoHolder, out var videoPhoto, out var videoCopy);
        var image = Layout(root, "Image", out var imageHolder, out var imagePhoto, out var imageCopy);
        image.SetActive(false);

        var controller = new AnimationController { Name = "template" };
        controller.AddLayer("Base").AddState("0", new AnimationClip("intro", 2)).AddState("Loop", new AnimationClip("loop", 4, loop: true))
            .AddTransition(AnimationTransition.Between("0", "Loop").AfterExitTime(1));
        var animation = video.AddComponent<AnimationPlayer>();
        animation.Controller = controller;

        data._720X900Video = video;
        data._720x900Image = image;
        data._720x900 = animation;
        data._VideoInstapotraitMoveableObj = videoHolder;
        data._ImageInstapotraitMoveableObj = imageHolder;
        data.ImageList = new ImagesList
        {
            _VideoInstaPortraitImage = [videoPhoto],
            _ImageInstaPortraitImage = [imagePhoto],
            _VideoInstaPortraitNonMoveableImage = [videoCopy],
            _ImageInstaPortraitNonMoveableImage = [imageCopy],
            Position = new Vector2(10, 20),
        };
        for (var i = 0; i < freeTexts; i++)
        {
            data.EditableText.Add(new UserTextList
            {
                _Text = [Text(video, $"Free{i}", $"own{i}")],
                _TextMeshPro = [Rich(image, $"Free{i}", $"own{i}")],
            });
        }

        data.Date = [Text(video, "Day", "1")];
        data.Date_TextMesh = [Rich(image, "Day", "1")];
        data.Month = [Text(video, "Month", "May")];
        data.Month_TextMesh = [Rich(image, "Month", "May")];
        return root;
    }

    /// <summary>A plain picture of one colour.</summary>
    public static Sprite Photo(int width, int height, SKColor color)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(color);
        return new Sprite(new Texture2D(SKImage.FromBitmap(bitmap)), name: $"{width}x{height}");
    }

    /// <summary>A picture whose left half is red and right half green, so that a mirror shows.</summary>
    public static Sprite TwoTonePhoto(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.Lime);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.DrawRect(0, 0, width / 2, height, new SKPaint { Color = SKColors.Red });
        }

        return new Sprite(new Texture2D(SKImage.FromBitmap(bitmap)), name: "two-tone");
    }

    /// <summary>Puts a template on the editor's preview as a downloaded theme of kind "6" and lets it start.</summary>
    public static TemplateData Show(CoreFixture core, SceneObject template, Sprite? photo = null)
    {
        VideoMakerData.Card_GetImages = [photo ?? Photo(400, 300, SKColors.Red)];
        core.App.DownloadAsset = true;
        core.App.CurrentThemeNo = "6";
        core.App.SpamMovieTheme = template;
        MovieBundelDow.instance!.mThemeData = new ThemeData_General { VideoOrCard = "6" };
        MovieBundelDow.instance.changePreviewSize("7");
        core.App.showPreview = core.Engine.Instantiate(template, core.Engine.FindWithTag("Canvas"));
        core.Driver.Step();
        return TemplateData.instance!;
    }

    private static SceneObject Layout(SceneObject root, string name, out SceneObject holder, out Image photo, out Image copy)
    {
        var layout = CardFixture.Node(root, name);
        layout.Transform.Stretch();
        layout.AddComponent<Image>().Color = Color.FromHex("#808080");
        var stage = CardFixture.Node(layout, "Stage");
        stage.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        stage.Transform.AnchoredPosition = new Vector2(-250, -330);
        copy = CardFixture.Node(stage, "Copy").AddComponent<Image>();
        copy.Color = new Color(0, 0, 1);
        // The holder sits in a card of its own, so that its local position is not its world position.
        var card = CardFixture.Node(layout, "Card");
        card.Transform.AnchoredPosition = new Vector2(60, 80);
        card.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        holder = CardFixture.Node(card, "Holder");
        holder.Transform.SetSize(400, 300);
        photo = CardFixture.Node(holder, "Photo").AddComponent<Image>();
        return layout;
    }

    private static Text Text(SceneObject parent, string name, string value)
    {
        var text = CardFixture.Node(parent, name).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    private static RichText Rich(SceneObject parent, string name, string value)
    {
        var text = CardFixture.Node(parent, name + "Rich").AddComponent<RichText>();
        text.Value = value;
        return text;
    }
}
