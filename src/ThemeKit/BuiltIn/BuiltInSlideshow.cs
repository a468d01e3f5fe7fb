/*
 * Builds a slideshow scene in code, together with the clips that move it, from a look, some
 * sprites and two fonts. Build paints the shared textures, lays the objects out from back to
 * front, fills four clips (slides, finish, fade and intro) and passes them with the images and
 * texts to SlideshowContract.Assemble. Print makes each framed print. Film, used only when the
 * look asks for it, adds its layer and returns a callback that Build runs once per clip. The
 * tracks take resting positions and colours from the objects, so layout has to come before
 * animation.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>The look of a built-in slideshow: its backdrop, lights, print frame and text colours, and its title.</summary>
public sealed record SlideshowLook(string RootName, string Title, SKColor[] Backdrop, Color Lights, Color Border, Color Ink, Color Accent, Color Wash)
{
    /// <summary>A film look over everything: vignette, flicker, grain and a drifting light leak (the video-effect theme).</summary>
    public bool Film { get; init; }
}

/// <summary>
/// A built-in slideshow ("4"): five framed prints, each gliding in from alternate sides with a slow zoom on
/// its photo and gliding out, over a gradient with drifting lights and a dimmed copy of the photo; the
/// title at the top, the day and month at the bottom. It plays through the slideshow player's contract.
/// </summary>
public static class BuiltInSlideshow
{
    /// <summary>
    /// Seconds per print; the array's length also decides how many prints are built. Each value
    /// needs at least 1.1, since a print takes 0.6 to arrive and 0.5 to leave.
    /// </summary>
    public static readonly float[] SlotLengths = [2.5f, 2.5f, 2.5f, 2.5f, 2.5f];
    public const float IntroLength = 2.5f;
    /// <summary>
    /// Shared by the finish and fade clips, whose last fades end at 2.4 and 2.3, so a shorter
    /// length would cut them off.
    /// </summary>
    public const float ClosingLength = 2.5f;

    /// <summary>
    /// Needs at least one sprite in own, because own[0] and own[^1] throw on an empty array. With
    /// fewer sprites than slots they repeat in turn: two sprites fill the slots as 0, 1, 0, 1, 0.
    /// </summary>
    public static SceneObject Build(SlideshowLook look, Sprite[] own, FontAsset serif, FontAsset sans)
    {
        var backdrop = Painter.VerticalGradient(look.RootName + "-backdrop", 16, 512, look.Backdrop);
        var glow = Painter.SoftDisc(look.RootName + "-glow", 256, 0.25f);
        var shadow = Painter.Shadow(look.RootName + "-shadow", 300, 400, 10, 14, 160);
        var sparkle = Painter.Sparkle(look.RootName + "-sparkle", 96);

        var root = Ui.Stretched(null, look.RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var background = Ui.Image(Ui.Sized(root, "Background", 1900, 1900), own[0], look.Wash, preserveAspect: true);
        var lights = new List<SceneObject>();
        // A seed taken from the name's length gives a look the same lights on every build; names
        // of equal length share one arrangement.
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

        // The fade clip gets a print of its own, outside Prints, so its tracks leave the slots
        // alone.
        var fadePrint = Print(root, "FadePrint", "fadeImg", look, own[^1], shadow);

        var title = Ui.Band(root, "Title", new Vector2(0, 0.85f), new Vector2(1, 0.98f));
        var name = Ui.Text(Ui.Stretched(title, "Name", 20, 0, 20, 0), look.Title, 60, look.Ink, serif, TextAnchor.MiddleCenter, FontStyle.Italic);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var date = Ui.Band(root, "Date", new Vector2(0, 0.1f), new Vector2(1, 0.2f));
        var day = Ui.Text(Ui.Sized(date, "Day", 160, 100, -90, 0), "14", 76, look.Accent, sans, TextAnchor.MiddleRight);
        var month = Ui.Text(Ui.Sized(date, "Month", 260, 60, 140, 4), "June", 38, look.Ink, serif, TextAnchor.MiddleLeft, FontStyle.Italic);
        var star = Ui.Image(Ui.Sized(title, "Star", 56, 56, 270, 30), sparkle, look.Accent);

        // Comes after the other objects are added, so that the film layer is the root's last child
        // and draws over them.
        var film = look.Film ? Film(root, look) : null;
        var starts = SlideshowContract.SlotStarts(SlotLengths);
        var slides = new ClipBuilder(root, SlideshowContract.Slides, SlotLengths.Sum(), loop: true);
        var finish = new ClipBuilder(root, SlideshowContract.Finish, ClosingLength);
        var fade = new ClipBuilder(root, SlideshowContract.Fade, ClosingLength);
        var intro = new ClipBuilder(root, SlideshowContract.Intro, IntroLength);
        for (var k = 0; k < slots.Count; k++)
        {
            var (print, photo, _) = slots[k];
            var (s, e) = (starts[k], starts[k] + SlotLengths[k]);
            // Even slots enter from x = 1100 and leave towards -1100; odd slots mirror both the
            // path and the tilt.
            var side = k % 2 == 0 ? 1 : -1;
            slides.Visible(print, s, e);
            // The first tween ends where the second begins, so the print rests in between: in a
            // slot of 2.5 seconds, from 0.6 to 2.0.
            slides.Position(print)
                .Tween(s, s + 0.6f, new Vector2(side * 1100, -60), Vector2.Zero, Ease.OutCubic)
                .Tween(e - 0.5f, e, Vector2.Zero, new Vector2(-side * 1100, 60), Ease.InCubic);
            slides.Rotation(print).Tween(s, s + 0.6f, side * -12, side * 2, Ease.OutCubic).Tween(e - 0.5f, e, side * 2, side * 10, Ease.InCubic);
            // The zoom is on the photo rather than the print, so the frame keeps its size and the
            // window's mask crops the growth.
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
            // Centres the fan on zero: five prints get -2, -1, 0, 1 and 2.
            var offset = k - ((slots.Count - 1) / 2f);
            finish.Visible(print, 0, ClosingLength);
            // Each print lands 0.1 seconds after the one before, the fifth at 1.1, ahead of the
            // fade at 1.4. Outer prints sit lower: the first ends at (-180, -48), the middle one
            // at (0, 0).
            finish.Position(print).Tween(0, 0.7f + (k * 0.1f), new Vector2(offset * 500, -1000), new Vector2(offset * 90, -MathF.Abs(offset) * 24), Ease.OutCubic);
            finish.Rotation(print).Tween(0, 0.7f + (k * 0.1f), offset * 26, offset * 8, Ease.OutCubic);
            finish.Scale(print).Set(0, 0.55f);
            foreach (var g in graphics)
            {
                finish.Color(g).Tween(1.4f, 2.4f, g.Color, g.Color.WithAlpha(0), Ease.InOutSine);
            }
        }

        SlideshowContract.AddIntroEvents(intro);
        // The laid-out position is the end of the move, so the title rises 60 units into its
        // place.
        intro.Position(title).Tween(0.2f, 1.2f, title.Transform.AnchoredPosition + new Vector2(0, -60), title.Transform.AnchoredPosition, Ease.OutCubic);
        foreach (var g in new Graphic[] { name, star, day, month })
        {
            intro.Color(g).Tween(0.2f, 1.3f, g.Color.WithAlpha(0), g.Color, Ease.InOutSine);
        }

        foreach (var clip in new[] { slides, finish, fade, intro })
        {
            // The lights are keyed in all four clips, so they drift whichever one plays. One full
            // sine turn per clip brings each light back to its starting point, which is the same
            // in every clip, so neither a loop nor a change of clip makes it jump.
            for (var i = 0; i < lights.Count; i++)
            {
                var home = lights[i].Transform.AnchoredPosition;
                var phase = i * 0.7f;
                var length = clip.Length;
                clip.Position(lights[i]).Curve(0, length, length / 16, t => [home.X + (30 * MathF.Sin((2 * MathF.PI * t / length) + phase)), home.Y + (40 * MathF.Cos((2 * MathF.PI * t / length) + phase))]);
            }

            clip.Rotation(star.SceneObject).Tween(0, clip.Length, 0, 90);
            film?.Invoke(clip);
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

    /// <summary>
    /// The film look laid over the whole frame: a vignette, a warm light leak drifting across, a faint
    /// flicker and specks of dust; returns what animates them in each clip, ending where it began.
    /// </summary>
    private static Action<ClipBuilder> Film(SceneObject root, SlideshowLook look)
    {
        // The radius of 181 is about 128 times the square root of 2, so the gradient reaches full
        // strength just at the corners. It is clear up to half the radius, and has an alpha of
        // about 89 at the middle of each edge.
        var vignette = Painter.Paint(look.RootName + "-vignette", 256, 256, c =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 181, [SKColors.Transparent, SKColors.Transparent, new SKColor(20, 10, 0, 215)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, 256, 256, paint);
        });
        var leakDisc = Painter.SoftDisc(look.RootName + "-leak", 256, 0.1f);
        var speck = Painter.SoftDisc(look.RootName + "-speck", 16, 0.6f);
        var layer = Ui.Stretched(root, "Film");
        var leak = Ui.Image(Ui.Sized(layer, "LightLeak", 900, 900, -500, 300), leakDisc, new Color(1f, 0.55f, 0.2f, 0.3f));
        var flicker = Ui.Image(Ui.Stretched(layer, "Flicker"), null, new Color(1f, 0.95f, 0.85f, 0));
        Ui.Image(Ui.Stretched(layer, "Vignette", -40, -40, -40, -40), vignette);
        var random = new Random(77);
        // ToList creates the specks here, once, and takes their sizes (6 to 13) from the random
        // sequence before the places are drawn from it.
        var specks = Enumerable.Range(0, 12).Select(i => Ui.Image(Ui.Sized(layer, $"Speck{i}", 6 + random.Next(8), 6 + random.Next(8)), speck, new Color(0.1f, 0.08f, 0.05f, 0))).ToList();
        var places = specks.Select(_ => new Vector2((random.NextSingle() - 0.5f) * 700, (random.NextSingle() - 0.5f) * 1200)).ToList();
        return clip =>
        {
            var length = clip.Length;
            // Starts and ends at (-500, 300), the laid-out place, and gets furthest right, x =
            // -120, halfway through.
            clip.Position(leak.SceneObject).Curve(0, length, length / 12, t => [-500 + (380 * MathF.Sin(MathF.PI * t / length)), 300 - (200 * MathF.Sin(2 * MathF.PI * t / length))]);
            // Multiplying two sines of different speeds makes the pulses uneven; the alpha stays
            // between 0 and 0.035.
            clip.Color(flicker).Curve(0, length, 1 / 15f, t => [1f, 0.95f, 0.85f, 0.035f * MathF.Abs(MathF.Sin(t * 23.7f) * MathF.Sin(t * 7.3f))]);
            for (var i = 0; i < specks.Count; i++)
            {
                // The curves capture these copies because a for loop has a single i, which would
                // have moved on if a curve were read later.
                var (index, home) = (i, places[i]);
                // A speck shows for about a tenth of a second in every 0.7, shifted by its index:
                // speck 1 first appears at 0.4, when 4 + 3 makes 7. All are dark in the last
                // tenth.
                clip.Color(specks[i]).Curve(0, length, 1 / 10f, t => [0.1f, 0.08f, 0.05f, ((int)((t * 10) + (index * 3)) % 7 == 0 && t < length - 0.1f) ? 0.6f : 0f]);
                // The quick swing moves a speck while it is dark, so it turns up in a different
                // spot each time.
                clip.Position(specks[i].SceneObject).Curve(0, length, 1 / 10f, t => [home.X + (37 * MathF.Sin((t * 13) + index)), home.Y + (53 * MathF.Cos((t * 11) + index))]);
            }
        };
    }

    /// <summary>A print: shadow, border, the photo window with the slot and its sheen (a second image of the same photo).</summary>
    private static (SceneObject Root, Image Photo, IReadOnlyList<Graphic> Graphics) Print(SceneObject parent, string name, string slotName, SlideshowLook look, Sprite own, Sprite shadow)
    {
        // Inactive until a clip's Visible track shows it. The height follows the parent (0.24 to
        // 0.8), while the width comes from the offsets alone.
        var root = Ui.Band(parent, name, new Vector2(0.5f, 0.24f), new Vector2(0.5f, 0.8f), new Vector2(-280, 0), new Vector2(-280, 0)).Inactive();
        root.Transform.AnchoredPosition = new Vector2(1100, 0);
        // Collects what has to fade together; a graphic left out of this list would stay visible
        // after the rest of the print has gone.
        var graphics = new List<Graphic>
        {
            Ui.Image(Ui.Stretched(root, "Shadow", -40, -52, -40, -28), shadow),
            Ui.Image(Ui.Stretched(root, "Border"), null, look.Border, cornerRadius: 22),
        };
        var window = Ui.Inset(root, "Window", 18);
        graphics.Add(Ui.Image(window, null, Color.FromBytes(30, 26, 34), cornerRadius: 14));
        Ui.Mask(window);
        // Much larger than the window, so a photo fitted whole into the square can still fill it:
        // a 4:3 photo takes 1500 x 1125.
        var photo = Ui.Image(Ui.Sized(window, slotName, 1500, 1500), own, preserveAspect: true);
        // As a child of the photo, the sheen follows its zoom.
        var sheen = Ui.Image(Ui.Stretched(photo.SceneObject, slotName + "Sheen"), own, new Color(1, 1, 1, 0.12f), preserveAspect: true);
        graphics.Add(photo);
        graphics.Add(sheen);
        return (root, photo, graphics);
    }
}
