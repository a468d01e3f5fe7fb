/*
 * Builds a slideshow theme as one scene tree with four clips that animate it: slides, finish, fade
 * and intro. Build paints the sprites, lays out the tree, records motion on the clips, then
 * completes and assembles them and returns the definition. MakePrint makes the five slot prints
 * and the extra one that the fade clip uses. FadeOut, Appear and Ambient read colours or positions
 * from the objects while recording, so the layout must be finished before any clip is filled. The
 * intro sun is a single object that three of the clips animate.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Demo;
using Glimmerly.ThemeKit.Music;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Golden Hour": a warm slideshow of five polaroid prints. Each print slides in from the side with a turn,
/// its photo zooming slowly while sunlight passes over it, and slides out the other way; a darkened copy of
/// the photo glows through the sunset behind them, with drifting bokeh and slowly turning rays. The name
/// sits at the top, the day and month at the bottom.
/// </summary>
public static class GoldenHour
{
    public const string RootName = "GoldenHour";
    /// <summary>
    /// Seconds per slot. The count sets the number of prints and of theme slots, and the sum (15)
    /// is the length of the slides clip. Build indexes the own pictures and the doodles by slot, so
    /// a sixth entry also needs a sixth scene and a sixth doodle, or the lookup goes out of range.
    /// </summary>
    public static readonly float[] SlotLengths = [3, 3, 3, 3, 3];
    public const float IntroLength = 3;
    /// <summary>
    /// Shared by the finish and fade clips. Their tweens use fixed times up to 2.8 seconds, so a
    /// shorter value would leave motion beyond the clip's end.
    /// </summary>
    public const float ClosingLength = 3;

    private static readonly Color Cream = new(1f, 0.95f, 0.86f);
    private static readonly Color Ink = Color.FromBytes(120, 70, 40);

    public static SongStyle Song => new("Golden Hour", 104, 62, 16, 7) { PadBrightness = 0.35f, LeadLevel = 0.55f, BellLead = true, Claps = false };

    public static ThemeDefinition Build()
    {
        // Both fonts are read from fixed Linux system paths, so the machine that builds the theme
        // needs the DejaVu fonts installed there.
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var serifBold = ThemeFont.FromFile("DejaVuSerif-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf");
        var textures = new List<ThemeTexture>();

        var backdrop = Painter.Backdrop("gh-backdrop", 360, 640,
            [new SKColor(70, 30, 80), new SKColor(170, 60, 90), new SKColor(240, 120, 70), new SKColor(255, 190, 100)],
            [new SKColor(255, 220, 150), new SKColor(255, 170, 120), new SKColor(255, 240, 200)], 26, 11);
        var warmth = Painter.VerticalGradient("gh-warmth", 8, 256,
            [new SKColor(80, 25, 70, 190), new SKColor(200, 80, 70, 120), new SKColor(240, 130, 60, 110), new SKColor(255, 190, 90, 170)]);
        var bokeh = Painter.Bokeh("gh-bokeh", 128);
        var rays = Painter.SunBurst("gh-rays", 512, new SKColor(255, 210, 140));
        var paper = Painter.Paper("gh-paper", 280, 400, 5, new SKColor(255, 252, 244), new SKColor(244, 236, 222), 5);
        var shadow = Painter.Shadow("gh-shadow", 280, 400, 6, 12, 170);
        var tape = Painter.Tape("gh-tape", 150, 44, new SKColor(250, 225, 170, 190));
        var scrim = Painter.Scrim("gh-scrim", 512, 160, new SKColor(40, 10, 30, 140));
        var divider = Painter.Divider("gh-divider", 480, 24, new SKColor(255, 220, 160));
        var sparkle = Painter.Sparkle("gh-sparkle", 96, new SKColor(255, 236, 190));
        DoodleShape[] doodles = [DoodleShape.Sun, DoodleShape.Heart, DoodleShape.Flower, DoodleShape.Star, DoodleShape.Swirl];
        var doodleSprites = doodles.Select(d => Painter.Doodle($"gh-doodle-{d.ToString().ToLowerInvariant()}", d, 96, new SKColor(170, 100, 60, 220))).ToArray();

        // The theme's own pictures, shown in slots no photo fills.
        int[] scenes = [0, 3, 6, 1, 4];
        var own = new Sprite[scenes.Length];
        for (var i = 0; i < scenes.Length; i++)
        {
            // The canvas follows the demo photo's own orientation: 360 x 480 when it is taller
            // than wide, otherwise 480 x 360.
            var portrait = DemoPhotos.All[scenes[i]].Height > DemoPhotos.All[scenes[i]].Width;
            // The bitmap is disposed at the end of each turn of the loop, so it is encoded as a
            // JPEG here and only the resulting texture is kept.
            using var bitmap = DemoPhotos.Paint(scenes[i], portrait ? 360 : 480, portrait ? 480 : 360);
            var t = ThemeWriter.Jpeg($"gh-own-{i}", bitmap);
            textures.Add(t);
            own[i] = new Sprite(t.Texture, name: t.Name);
        }

        // The only object made without a parent. RootOf climbs to it, and clip paths are counted
        // from it.
        var root = Ui.Stretched(null, RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        // Starts with the backdrop sprite, tinted dark, and is handed to Assemble as the
        // Background part. The translucent warmth layer that follows tints whatever it shows.
        var background = Ui.Image(Ui.Sized(root, "Background", 1720, 1720), backdrop, Color.FromBytes(50, 50, 50), preserveAspect: true);
        Ui.Image(Ui.Stretched(root, "Warmth"), warmth);

        var raysObject = Ui.Anchored(root, "Rays", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1100, 1100));
        Ui.Image(raysObject, rays, new Color(1, 1, 1, 0.45f));

        var lights = Ui.Stretched(root, "Lights");
        // The fixed seed gives the same lights on every build. The values are drawn in sequence,
        // so adding, removing or reordering a call changes every light after it.
        var random = new Random(21);
        var bokehs = new List<(SceneObject Object, Vector2 Drift, float Phase)>();
        for (var i = 0; i < 14; i++)
        {
            // Multiplying two random numbers favours small lights: sizes run from 50 to just under
            // 240, but 0.5 and 0.5 give only 97.5.
            var size = 50 + (random.NextSingle() * random.NextSingle() * 190);
            var anchor = new Vector2(0.04f + (random.NextSingle() * 0.92f), 0.05f + (random.NextSingle() * 0.9f));
            var o = Ui.Anchored(lights, $"Bokeh{i}", anchor, Vector2.Zero, new Vector2(size, size));
            var tint = i % 3 == 0 ? new Color(1f, 0.85f, 0.6f, 0.35f) : i % 3 == 1 ? new Color(1f, 0.7f, 0.55f, 0.28f) : new Color(1f, 0.95f, 0.8f, 0.22f);
            Ui.Image(o, bokeh, tint);
            // Keeps what Ambient needs later: a drift of 15 to 44 across and 20 to 69 up and down,
            // and a phase of up to about one full turn in radians.
            bokehs.Add((o, new Vector2(15 + random.Next(30), 20 + random.Next(50)), random.NextSingle() * 6.28f));
        }

        var prints = Ui.Stretched(root, "Prints");
        var printObjects = new List<Print>();
        for (var k = 0; k < SlotLengths.Length; k++)
        {
            printObjects.Add(MakePrint(prints, $"Print{k}", $"Slot{k}", "Glow", own[k], paper, shadow, tape, doodleSprites[k], k));
        }

        // A separate print for the fade clip, with its own slot and glow names and the last own
        // picture. It hangs directly under the root, so it can move without touching the slot
        // prints.
        var fadePrint = MakePrint(root, "FadePrint", "fadeImg", "FadeGlow", own[^1], paper, shadow, tape, doodleSprites[0], 2);

        // The name at the top, over a soft dark scrim; the day and month at the bottom.
        var title = Ui.Band(root, "Title", new Vector2(0, 0.83f), new Vector2(1, 0.985f));
        var titleScrim = Ui.Image(Ui.Sized(title, "Scrim", 760, 230), scrim);
        var nameObject = Ui.Stretched(title, "Name", 20, 10, 20, 0);
        var name = Ui.Text(nameObject, "Happy Birthday", 66, Cream, serif.Font, TextAnchor.MiddleCenter, FontStyle.Italic);
        // Lets a name longer than the sample text break onto another line instead of running past
        // the band.
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var titleLine = Ui.Image(Ui.Anchored(title, "Divider", new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(380, 18)), divider);

        // High enough that the watermark's corner never covers it, in the 720-pixel-high square and landscape frames too.
        var date = Ui.Band(root, "Date", new Vector2(0, 0.09f), new Vector2(1, 0.245f));
        var dateScrim = Ui.Image(Ui.Sized(date, "Scrim", 640, 200), scrim);
        // Same text, size and alignment as the day, moved 3 right and 3 down, and made first so
        // that it lies behind. It is a text of its own, so it has to be listed in DayTexts along
        // with the day.
        var dayShadow = Ui.Text(Ui.Sized(date, "DayShadow", 180, 110, -97, -3), "14", 84, new Color(0.2f, 0.05f, 0.05f, 0.5f), serifBold.Font, TextAnchor.MiddleRight);
        var day = Ui.Text(Ui.Sized(date, "Day", 180, 110, -100, 0), "14", 84, Cream, serifBold.Font, TextAnchor.MiddleRight);
        var bar = Ui.Image(Ui.Sized(date, "Bar", 3, 70, 10, 0), null, new Color(1f, 0.85f, 0.6f, 0.9f));
        var month = Ui.Text(Ui.Sized(date, "Month", 260, 60, 155, 4), "June", 40, Cream, serif.Font, TextAnchor.MiddleLeft, FontStyle.Italic);
        // The order matters: the intro picks these by index, showing 0 and 1 with the date and 2
        // with the title.
        var sparkles = new[]
        {
            Ui.Image(Ui.Sized(date, "SparkleLeft", 56, 56, -245, 18), sparkle),
            Ui.Image(Ui.Sized(date, "SparkleRight", 40, 40, 285, -20), sparkle),
            Ui.Image(Ui.Sized(title, "SparkleTop", 48, 48, 250, 50), sparkle),
        };

        // Inactive and fully transparent at rest, so it shows only where a clip both switches it
        // on and raises its alpha.
        var introSun = Ui.Image(Ui.Sized(root, "IntroSun", 820, 820, 0, 40).Inactive(), rays, new Color(1, 0.9f, 0.7f, 0));

        // Clips: slides (the slots one after another), finish, fade, intro.
        var starts = SlideshowContract.SlotStarts(SlotLengths);
        var slides = new ClipBuilder(root, SlideshowContract.Slides, SlotLengths.Sum(), loop: true);
        var finish = new ClipBuilder(root, SlideshowContract.Finish, ClosingLength);
        var fade = new ClipBuilder(root, SlideshowContract.Fade, ClosingLength);
        var intro = new ClipBuilder(root, SlideshowContract.Intro, IntroLength);

        for (var k = 0; k < SlotLengths.Length; k++)
        {
            var p = printObjects[k];
            var s = starts[k];
            var e = s + SlotLengths[k];
            // Even slots enter from the right and leave to the left, odd ones the reverse. The
            // resting tilt grows with k % 3, giving 2.5, -3.5, 4.5, -2.5 and 3.5 degrees for the
            // five slots.
            var side = k % 2 == 0 ? 1 : -1;
            var tilt = side * (2.5f + (k % 3));
            slides.Visible(p.Root, s, e);
            slides.Position(p.Root)
                .Tween(s, s + 0.6f, new Vector2(side * 1150, -90), new Vector2(0, 0), Ease.OutCubic)
                .Tween(e - 0.5f, e, new Vector2(0, 0), new Vector2(-side * 1150, 70), Ease.InCubic);
            // Each tween starts at the angle where the previous one ended, so the print never
            // snaps. Slot 0 goes from -16 to 2.5, eases to 0.5 while it rests, and leaves at 14.
            slides.Rotation(p.Root)
                .Tween(s, s + 0.6f, side * -16, tilt, Ease.OutCubic)
                .Tween(s + 0.6f, e - 0.5f, tilt, tilt - (side * 2))
                .Tween(e - 0.5f, e, tilt - (side * 2), side * 14, Ease.InCubic);
            // Zooms the photo and not the print: the paper keeps its size, the window mask crops
            // the growth, and the glow, a child of the slot, grows along.
            slides.Scale(p.Slot.SceneObject).Tween(s, e, 1f, 1.12f);
            // The glow waits until the print has nearly landed and is gone before it leaves. For
            // slot 1 (3 to 6 seconds) it starts at 3.5, peaks at 4.5 and ends at 5.7.
            slides.Color(p.Glow)
                .Set(s, new Color(1, 0.78f, 0.5f, 0))
                .Tween(s + 0.5f, s + 1.5f, new Color(1, 0.78f, 0.5f, 0), new Color(1, 0.78f, 0.5f, 0.35f), Ease.InOutSine)
                .Tween(s + 1.5f, e - 0.3f, new Color(1, 0.78f, 0.5f, 0.35f), new Color(1, 0.78f, 0.5f, 0), Ease.InOutSine);
        }

        SlideshowContract.AddSlideEvents(slides, SlotLengths);

        // Fade: the last photo comes in once more and fades away, leaving the sunset and the texts.
        fade.Visible(fadePrint.Root, 0, ClosingLength);
        // Enters from the same side and angle as an even slot, which matches the last slot, number
        // 4.
        fade.Position(fadePrint.Root).Tween(0, 0.75f, new Vector2(1150, -90), Vector2.Zero, Ease.OutCubic);
        fade.Rotation(fadePrint.Root).Tween(0, 0.75f, -16, -2, Ease.OutCubic).Tween(0.75f, ClosingLength, -2, 1);
        fade.Scale(fadePrint.Root).Tween(1.4f, ClosingLength, 1f, 1.08f, Ease.InOutSine);
        fade.Scale(fadePrint.Slot.SceneObject).Tween(0, ClosingLength, 1f, 1.1f);
        FadeOut(fade, fadePrint.Graphics, 1.5f, 2.7f);
        Glow(fade, introSun, 1.8f, ClosingLength, 0.55f);

        // Finish: every print of the last batch lands in a fan, then they fade together.
        for (var k = 0; k < printObjects.Count; k++)
        {
            var p = printObjects[k];
            // Distance from the middle print, -2 to 2 for five. It spreads the fan: print 0 lands
            // at x -190, y -56, turned -18 degrees, while print 2 lands upright in the centre.
            var offset = k - ((printObjects.Count - 1) / 2f);
            // Each print takes 0.12 seconds longer to land than the one before. The last arrives
            // at 1.28 seconds, well before the shared fade at 1.8.
            var delay = k * 0.12f;
            finish.Visible(p.Root, 0, ClosingLength);
            finish.Position(p.Root).Tween(0, 0.8f + delay, new Vector2(offset * 600, -1100), new Vector2(offset * 95, -MathF.Abs(offset) * 28), Ease.OutCubic);
            finish.Rotation(p.Root).Tween(0, 0.8f + delay, offset * 30, offset * 9, Ease.OutCubic);
            finish.Scale(p.Root).Tween(0, 0.8f + delay, 0.5f, 0.58f, Ease.OutCubic).Tween(1.8f, ClosingLength, 0.58f, 0.62f);
            FadeOut(finish, p.Graphics, 1.8f, 2.8f);
        }

        Glow(finish, introSun, 1.8f, ClosingLength, 0.55f);

        // Intro: a sun rises behind the title, then the texts settle in.
        SlideshowContract.AddIntroEvents(intro);
        intro.Visible(introSun.SceneObject, 0, IntroLength);
        intro.Scale(introSun.SceneObject).Tween(0, 1.4f, 0.3f, 1.05f, Ease.OutCubic).Tween(1.4f, IntroLength, 1.05f, 1.2f);
        intro.Rotation(introSun.SceneObject).Tween(0, IntroLength, 0, 22.5f);
        // Alpha rises to 0.85 by 0.7 seconds, stays there until 2, and is back at zero when the
        // clip ends, so switching the sun off is not seen.
        intro.Color(introSun)
            .Tween(0, 0.7f, new Color(1, 0.9f, 0.7f, 0), new Color(1, 0.9f, 0.7f, 0.85f))
            .Tween(2f, IntroLength, new Color(1, 0.9f, 0.7f, 0.85f), new Color(1, 0.9f, 0.7f, 0), Ease.InOutSine);
        // Ends at the position the layout gave the title, so the intro leaves it in place for the
        // clips that do not move it.
        intro.Position(title).Tween(0.3f, 1.4f, new Vector2(0, -70), title.Transform.AnchoredPosition, Ease.OutCubic);
        Appear(intro, [name, titleLine, titleScrim, sparkles[2]], 0.3f, 1.3f);
        intro.Position(date).Tween(1f, 2f, date.Transform.AnchoredPosition + new Vector2(0, -40), date.Transform.AnchoredPosition, Ease.OutCubic);
        Appear(intro, [dateScrim, dayShadow, day, bar, month, sparkles[0], sparkles[1]], 1f, 1.9f);

        // The shared motion goes in before ClipSet.Complete receives the clips. It animates only
        // the scale of the sparkles, so it does not clash with the colour tracks from Appear.
        foreach (var clip in new[] { slides, finish, fade, intro })
        {
            Ambient(clip, raysObject, bokehs, sparkles);
        }

        var clips = ClipSet.Complete(slides, finish, fade, intro);
        // Slots and SlotLengths are matched by position, so both must stay in slot order.
        SlideshowContract.Assemble(root, new SlideshowParts
        {
            Slots = [.. printObjects.Select(p => p.Slot)],
            SlotLengths = SlotLengths,
            FadeImage = fadePrint.Slot,
            Background = background,
            NameTexts = [name],
            DayTexts = [dayShadow, day],
            MonthTexts = [month],
            Special = false,
        }, clips);

        // The thumbnail time is 4.5 seconds. If the first slide starts when the intro ends, its
        // print has landed by then and its glow is at its peak.
        return new ThemeDefinition
        {
            Folder = "golden-hour",
            Id = "2001",
            Name = "Golden Hour",
            Kind = "4",
            Root = root,
            Slots = SlotLengths.Length,
            Fonts = [serif, serifBold],
            Textures = textures,
            ThumbnailSeconds = IntroLength + 1.5f,
        };
    }

    /// <summary>One polaroid print: shadow, paper, tape, the photo window with the slot and its glow, a doodle.</summary>
    private sealed record Print(SceneObject Root, Image Slot, Image Glow, IReadOnlyList<Graphic> Graphics);

    /// <summary>
    /// Builds one print, inactive until a clip makes it visible. The parity of k only varies the
    /// tape: even prints have it left of centre at 4 degrees, odd ones right of centre at -5.
    /// Graphics collects every drawn layer, because FadeOut has to fade each one separately.
    /// </summary>
    private static Print MakePrint(SceneObject parent, string name, string slotName, string glowName, Sprite own, Sprite paper, Sprite shadow, Sprite tape, Sprite doodle, int k)
    {
        // Stretched between 20 % and 82 % of the height, so it keeps clear of the texts in any shape.
        var root = Ui.Band(parent, name, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.82f), new Vector2(-280, 0), new Vector2(-280, 0)).Inactive();
        // Parks the print off to the right, at the x from which even slots enter.
        root.Transform.AnchoredPosition = new Vector2(1150, 0);
        var graphics = new List<Graphic>
        {
            Ui.Image(Ui.Stretched(root, "Shadow", -72, -86, -72, -58), shadow),
            Ui.Image(Ui.Stretched(root, "Paper"), paper),
        };
        // The window is 512 wide, the print's 560 less 24 on each side. The 118 inset leaves the
        // broad polaroid strip in which the doodle sits.
        var window = Ui.Stretched(root, "Window", 24, 118, 24, 24);
        graphics.Add(Ui.Image(window, null, Color.FromBytes(46, 34, 30)));
        Ui.Mask(window);
        // Reaches 70 past the window on every side, and the mask cuts off the excess. Since the
        // picture keeps its aspect, the window's dark brown shows wherever it does not fill the
        // frame.
        var slot = Ui.Image(Ui.Stretched(window, slotName, -70, -70, -70, -70), own, preserveAspect: true);
        // Overlays the slot with the same picture in a warm tint. Its alpha is zero at rest, so it
        // appears only when the slides clip raises it.
        var glow = Ui.Image(Ui.Stretched(slot.SceneObject, glowName), own, new Color(1, 0.78f, 0.5f, 0), preserveAspect: true);
        graphics.Add(slot);
        graphics.Add(glow);
        graphics.Add(Ui.Image(Ui.Anchored(root, "Tape", new Vector2(0.5f, 1), new Vector2((k % 2 == 0 ? -1 : 1) * 30, -4), new Vector2(150, 44)).Rotated(k % 2 == 0 ? 4 : -5), tape));
        graphics.Add(Ui.Image(Ui.Anchored(root, "Doodle", new Vector2(1, 0), new Vector2(-74, 58), new Vector2(72, 72)).Rotated(-8), doodle));
        return new Print(root, slot, glow, graphics);
    }

    /// <summary>Colours go from their own to transparent between two times.</summary>
    private static void FadeOut(ClipBuilder clip, IEnumerable<Graphic> graphics, float from, float to)
    {
        foreach (var g in graphics)
        {
            // A graphic whose colour this clip already animates keeps that track and gets no
            // second one. The lookup uses its path below the root, its type name and the property
            // name.
            if (clip.Has(Ui.PathBelow(RootOf(g.SceneObject), g.SceneObject), g.GetType().Name, nameof(Graphic.Color)))
            {
                continue;
            }

            // Starts from the colour the graphic has at build time, so partly transparent layers
            // fade from their own alpha and the glow, already at zero, stays hidden.
            clip.Color(g).Tween(from, to, g.Color, g.Color.WithAlpha(0), Ease.InOutSine);
        }
    }

    /// <summary>
    /// The reverse of FadeOut: each graphic ends at its own colour and alpha, so the day's shadow
    /// stops at 0.5 and not at full strength.
    /// </summary>
    private static void Appear(ClipBuilder clip, IEnumerable<Graphic> graphics, float from, float to)
    {
        foreach (var g in graphics)
        {
            clip.Color(g).Tween(from, to, g.Color.WithAlpha(0), g.Color, Ease.InOutSine);
        }
    }

    /// <summary>
    /// Brings the sun up behind a closing scene. It is switched on while still transparent, so it
    /// does not pop in, and it reaches the given alpha exactly at the end time.
    /// </summary>
    private static void Glow(ClipBuilder clip, Image sun, float from, float to, float alpha)
    {
        clip.Visible(sun.SceneObject, from, to);
        clip.Scale(sun.SceneObject).Tween(from, to, 0.8f, 1.1f, Ease.OutCubic);
        clip.Rotation(sun.SceneObject).Tween(from, to, 0, 10);
        clip.Color(sun).Tween(from, to, new Color(1, 0.9f, 0.7f, 0), new Color(1, 0.9f, 0.7f, alpha), Ease.InOutSine);
    }

    /// <summary>
    /// Motion every clip shares: bokeh drifting, rays turning and sparkles twinkling. Each motion returns to
    /// its start at the clip's end, so switching clips never makes anything jump.
    /// </summary>
    private static void Ambient(ClipBuilder clip, SceneObject rays, List<(SceneObject Object, Vector2 Drift, float Phase)> bokehs, Image[] sparkles)
    {
        var length = clip.Length;

        // The rays have sixteen-fold symmetry: a turn of 22.5 degrees looks like none.
        clip.Rotation(rays).Tween(0, length, 0, 22.5f);
        foreach (var (o, drift, phase) in bokehs)
        {
            var basePosition = o.Transform.AnchoredPosition;
            clip.Position(o).Curve(0, length, length / 24, t =>
            {
                // Maps the clip onto one full turn. Both offsets contain sin(u), which is zero at
                // the start and the end, so the light returns to its base whatever its phase.
                var u = 2 * MathF.PI * t / length;
                return [basePosition.X + (drift.X * MathF.Sin(u)), basePosition.Y + (drift.Y * MathF.Sin(u) * MathF.Cos(u + phase))];
            });
            clip.Scale(o).Curve(0, length, length / 12, t =>
            {
                // Swells twice per clip by at most 12 percent. The phase sets the strength and
                // direction, so some lights grow while others shrink.
                var s = 1 + (0.12f * MathF.Sin(2 * MathF.PI * t / length * 2) * MathF.Sin(phase));
                return [s, s, 1];
            });
        }

        for (var i = 0; i < sparkles.Length; i++)
        {
            var offset = i * 0.4f;
            clip.Scale(sparkles[i].SceneObject).Curve(0, length, 0.25f, t =>
            {
                // Scale swings between 0.75 and 1.1 and repeats every 1.5 seconds, so it closes
                // only in clips whose length is a multiple of 1.5, as 3 and 15 are. The offset
                // puts each sparkle 0.6 seconds ahead of the previous one.
                var s = 0.75f + (0.35f * MathF.Pow(MathF.Sin(MathF.PI * ((t / 1.5f) + offset)), 2));
                return [s, s, 1];
            });
        }
    }

    /// <summary>
    /// Follows the parents up to the object that has none; an object without a parent is returned
    /// as it is.
    /// </summary>
    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }
}
