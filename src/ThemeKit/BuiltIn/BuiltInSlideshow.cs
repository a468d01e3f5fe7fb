using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>The look of a built-in slideshow: its backdrop, lights, print frame and text colours, and its title.</summary>
public sealed record SlideshowLook(string RootName, string Title, SKColor[] Backdrop, Color Lights, Color Border, Color Ink, Color Accent);

/// <summary>
/// A built-in slideshow ("4"): five framed prints, each gliding in from alternate sides with a slow zoom on
/// its photo and gliding out, over a gradient with drifting lights and a dimmed copy of the photo; the
/// title at the top, the day and month at the bottom. It plays through the slideshow player's contract.
/// </summary>
public static class BuiltInSlideshow
{
    public static readonly float[] SlotLengths = [2.5f, 2.5f, 2.5f, 2.5f, 2.5f];
    public const float IntroLength = 2.5f;
    public const float ClosingLength = 2.5f;

    public static SceneObject Build(SlideshowLook look, Sprite[] own, FontAsset serif, FontAsset sans)
    {
        var backdrop = Painter.VerticalGradient(look.RootName + "-backdrop", 16, 512, look.Backdrop);
        var glow = Painter.SoftDisc(look.RootName + "-glow", 256, 0.25f);
        var shadow = Painter.Shadow(look.RootName + "-shadow", 300, 400, 10, 14, 160);
        var sparkle = Painter.Sparkle(look.RootName + "-sparkle", 96);

        var root = Ui.Stretched(null, look.RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var background = Ui.Image(Ui.Sized(root, "Background", 1900, 1900), own[0], new Color(0.32f, 0.32f, 0.36f, 0.8f), preserveAspect: true);
        var lights = new List<SceneObject>();
        var random = new Random(look.RootName.Length);
        for (var i = 0; i < 9; i++)
        {
            var size = 140 + (random.NextSingle() * 260);
            var o = Ui.Anchored(root, $"Light{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(o, glow, look.Lights.WithAlpha(0.1f + (random.NextSingle() * 0.15f)));
            lights.Add(o);
        }

        var prints = Ui.Stretched(root, "Prints");
        var slots = new List<(SceneObject Root, Image Photo, IReadOnlyList<Graphic> Graphics)>();
        for (var k = 0; k < SlotLengths.Length; k++)
        {
            slots.Add(Print(prints, $"Print{k}", $"Slot{k}", look, own[k % own.Length], shadow));
        }

        var fadePrint = Print(root, "FadePrint", "fadeImg", look, own[^1], shadow);

        var title = Ui.Band(root, "Title", new Vector2(0, 0.85f), new Vector2(1, 0.98f));
        var name = Ui.Text(Ui.Stretched(title, "Name", 20, 0, 20, 0), look.Title, 60, look.Ink, serif, TextAnchor.MiddleCenter, FontStyle.Italic);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var date = Ui.Band(root, "Date", new Vector2(0, 0.1f), new Vector2(1, 0.2f));
        var day = Ui.Text(Ui.Sized(date, "Day", 160, 100, -90, 0), "14", 76, look.Accent, sans, TextAnchor.MiddleRight);
        var month = Ui.Text(Ui.Sized(date, "Month", 260, 60, 140, 4), "June", 38, look.Ink, serif, TextAnchor.MiddleLeft, FontStyle.Italic);
        var star = Ui.Image(Ui.Sized(title, "Star", 56, 56, 270, 30), sparkle, look.Accent);

        var starts = SlideshowContract.SlotStarts(SlotLengths);
        var slides = new ClipBuilder(root, SlideshowContract.Slides, SlotLengths.Sum(), loop: true);
        var finish = new ClipBuilder(root, SlideshowContract.Finish, ClosingLength);
        var fade = new ClipBuilder(root, SlideshowContract.Fade, ClosingLength);
        var intro = new ClipBuilder(root, SlideshowContract.Intro, IntroLength);
        for (var k = 0; k < slots.Count; k++)
        {
            var (print, photo, _) = slots[k];
            var (s, e) = (starts[k], starts[k] + SlotLengths[k]);
            var side = k % 2 == 0 ? 1 : -1;
            slides.Visible(print, s, e);
            slides.Position(print)
                .Tween(s, s + 0.6f, new Vector2(side * 1100, -60), Vector2.Zero, Ease.OutCubic)
                .Tween(e - 0.5f, e, Vector2.Zero, new Vector2(-side * 1100, 60), Ease.InCubic);
            slides.Rotation(print).Tween(s, s + 0.6f, side * -12, side * 2, Ease.OutCubic).Tween(e - 0.5f, e, side * 2, side * 10, Ease.InCubic);
            slides.Scale(photo.SceneObject).Tween(s, e, 1f, 1.1f);
        }

        SlideshowContract.AddSlideEvents(slides, SlotLengths);

        fade.Visible(fadePrint.Root, 0, ClosingLength);
        fade.Position(fadePrint.Root).Tween(0, 0.6f, new Vector2(1100, -60), Vector2.Zero, Ease.OutCubic);
        foreach (var g in fadePrint.Graphics)
        {
            fade.Color(g).Tween(1.2f, 2.3f, g.Color, g.Color.WithAlpha(0), Ease.InOutSine);
        }

        // The last batch gathers in a fan and fades together.
        for (var k = 0; k < slots.Count; k++)
        {
            var (print, _, graphics) = slots[k];
            var offset = k - ((slots.Count - 1) / 2f);
            finish.Visible(print, 0, ClosingLength);
            finish.Position(print).Tween(0, 0.7f + (k * 0.1f), new Vector2(offset * 500, -1000), new Vector2(offset * 90, -MathF.Abs(offset) * 24), Ease.OutCubic);
            finish.Rotation(print).Tween(0, 0.7f + (k * 0.1f), offset * 26, offset * 8, Ease.OutCubic);
            finish.Scale(print).Set(0, 0.55f);
            foreach (var g in graphics)
            {
                finish.Color(g).Tween(1.4f, 2.4f, g.Color, g.Color.WithAlpha(0), Ease.InOutSine);
            }
        }

        SlideshowContract.AddIntroEvents(intro);
        intro.Position(title).Tween(0.2f, 1.2f, title.Transform.AnchoredPosition + new Vector2(0, -60), title.Transform.AnchoredPosition, Ease.OutCubic);
        foreach (var g in new Graphic[] { name, star, day, month })
        {
            intro.Color(g).Tween(0.2f, 1.3f, g.Color.WithAlpha(0), g.Color, Ease.InOutSine);
        }

        foreach (var clip in new[] { slides, finish, fade, intro })
        {
            for (var i = 0; i < lights.Count; i++)
            {
                var home = lights[i].Transform.AnchoredPosition;
                var phase = i * 0.7f;
                var length = clip.Length;
                clip.Position(lights[i]).Curve(0, length, length / 16, t => [home.X + (30 * MathF.Sin((2 * MathF.PI * t / length) + phase)), home.Y + (40 * MathF.Cos((2 * MathF.PI * t / length) + phase))]);
            }

            clip.Rotation(star.SceneObject).Tween(0, clip.Length, 0, 90);
        }

        var clips = ClipSet.Complete(slides, finish, fade, intro);
        SlideshowContract.Assemble(root, new SlideshowParts
        {
            Slots = [.. slots.Select(s => s.Photo)],
            SlotLengths = SlotLengths,
            FadeImage = fadePrint.Photo,
            Background = background,
            NameTexts = [name],
            DayTexts = [day],
            MonthTexts = [month],
        }, clips);
        return root;
    }

    /// <summary>A print: shadow, border, the photo window with the slot and its sheen (a second image of the same photo).</summary>
    private static (SceneObject Root, Image Photo, IReadOnlyList<Graphic> Graphics) Print(SceneObject parent, string name, string slotName, SlideshowLook look, Sprite own, Sprite shadow)
    {
        var root = Ui.Band(parent, name, new Vector2(0.5f, 0.24f), new Vector2(0.5f, 0.8f), new Vector2(-280, 0), new Vector2(-280, 0)).Inactive();
        root.Transform.AnchoredPosition = new Vector2(1100, 0);
        var graphics = new List<Graphic>
        {
            Ui.Image(Ui.Stretched(root, "Shadow", -40, -52, -40, -28), shadow),
            Ui.Image(Ui.Stretched(root, "Border"), null, look.Border, cornerRadius: 22),
        };
        var window = Ui.Inset(root, "Window", 18);
        graphics.Add(Ui.Image(window, null, Color.FromBytes(30, 26, 34), cornerRadius: 14));
        Ui.Mask(window);
        var photo = Ui.Image(Ui.Sized(window, slotName, 1500, 1500), own, preserveAspect: true);
        var sheen = Ui.Image(Ui.Stretched(photo.SceneObject, slotName + "Sheen"), own, new Color(1, 1, 1, 0.12f), preserveAspect: true);
        graphics.Add(photo);
        graphics.Add(sheen);
        return (root, photo, graphics);
    }
}
