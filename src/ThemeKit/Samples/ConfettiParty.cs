/*
 * Builds a looping photo slideshow as one scene graph plus four animation clips, named slides,
 * finish, fade and intro, that move the same objects. Build paints the sprites, creates the
 * objects, writes what is particular to each clip through PopIn, Stickers and Burst, then lets
 * Ambient add the shared motion before the clips are completed and assembled. Objects must exist
 * and stand at their rest positions before a clip is written, because several curves read those
 * positions as their goal. Ambient must run last, as it leaves the badge's scale alone if a clip
 * already animates it.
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
/// "Confetti Party": a pink and blue party slideshow of four photo frames, round and rounded-square, that
/// pop in with a bounce and leave with a spin, under falling confetti, with a bouncing title and balloons.
/// Its photo list repeats until every frame is filled. Everything moves in step with its 120 BPM song.
/// </summary>
public static class ConfettiParty
{
    public const string RootName = "ConfettiParty";
    /// <summary>
    /// Seconds each frame is shown; the count also sets how many frames are made. A new entry needs
    /// a matching one in the scenes and grid arrays in Build, which are indexed by frame. The sum,
    /// now 3 + 3.5 + 2.5 + 3 = 12, must stay a multiple of FallPeriod, or the confetti would jump
    /// when the slides loop.
    /// </summary>
    public static readonly float[] SlotLengths = [3, 3.5f, 2.5f, 3];
    public const float IntroLength = 3;
    public const float ClosingLength = 3;

    /// <summary>Seconds of one beat at the song's tempo.</summary>
    public const float Beat = 0.5f;

    /// <summary>Confetti falls across the screen in this time; every clip is a whole number of falls long.</summary>
    private const float FallPeriod = 3f;
    /// <summary>
    /// Side of a frame's window. Half of it is the corner radius that turns the square window into
    /// a circle, and the slot's overhang in MakeFrame is chosen to suit it.
    /// </summary>
    private const float FrameSize = 440;

    /// <summary>Frames sit midway between the title and the date, which leaves room in a 1280 × 720 picture too.</summary>
    private const float FrameY = -8;

    private static readonly SKColor[] Palette =
    [
        new(255, 92, 160), new(255, 205, 60), new(70, 200, 230), new(160, 110, 245), new(255, 255, 255), new(255, 140, 90), new(120, 230, 170),
    ];

    /// <summary>
    /// The tempo of 120 and Beat are two separate constants: 60 / 120 = 0.5 seconds. Change one and
    /// the other has to follow, or the motion drifts away from the music.
    /// </summary>
    public static SongStyle Song => new("Confetti Party", 120, 65, 18, 12) { PadBrightness = 0.75f, LeadLevel = 0.5f, BellLead = false, Claps = true };

    public static ThemeDefinition Build()
    {
        var sans = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var textures = new List<ThemeTexture>();

        var backdrop = Painter.Backdrop("cp-backdrop", 360, 640,
            [new SKColor(255, 120, 185), new SKColor(200, 140, 240), new SKColor(110, 185, 255)],
            [SKColors.White, new SKColor(255, 200, 230), new SKColor(190, 230, 255)], 34, 5);
        var tint = Painter.VerticalGradient("cp-tint", 8, 256,
            [new SKColor(255, 90, 170, 170), new SKColor(190, 120, 240, 120), new SKColor(90, 170, 255, 170)]);
        var disc = Painter.SoftDisc("cp-disc", 128);
        var burst = Painter.SunBurst("cp-burst", 512, new SKColor(255, 235, 160), 20);
        var heart = Painter.Heart("cp-heart", 128, new SKColor(255, 70, 140));
        var star = Painter.Confetti("cp-star", ConfettiShape.Star, 128, 128);
        var sparkle = Painter.Sparkle("cp-sparkle", 96);
        var circleRing = Painter.Ring("cp-ring-round", 532, 14, SKColors.White, new SKColor(255, 215, 70));
        var squareRing = Painter.Ring("cp-ring-square", 532, 14, SKColors.White, new SKColor(90, 215, 240), cornerRadius: 86);
        var pill = Painter.Pill("cp-pill", 480, 120, new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 220));
        var banner = Painter.Pill("cp-banner", 660, 130, new SKColor(210, 40, 130, 150), new SKColor(255, 255, 255, 230));
        SKColor[] balloonColors = [new(255, 80, 150), new(80, 180, 255), new(255, 200, 60), new(170, 110, 245)];
        var balloons = balloonColors.Select((c, i) => Painter.Balloon($"cp-balloon-{i}", 120, 270, c)).ToArray();
        var pieces = new[]
        {
            (Shape: ConfettiShape.Strip, Sprite: Painter.Confetti("cp-strip", ConfettiShape.Strip, 16, 34), Size: new Vector2(16, 34)),
            (Shape: ConfettiShape.Disc, Sprite: Painter.Confetti("cp-dot", ConfettiShape.Disc, 20, 20), Size: new Vector2(20, 20)),
            (Shape: ConfettiShape.Triangle, Sprite: Painter.Confetti("cp-triangle", ConfettiShape.Triangle, 26, 22), Size: new Vector2(26, 22)),
            (Shape: ConfettiShape.Curl, Sprite: Painter.Confetti("cp-curl", ConfettiShape.Curl, 20, 48), Size: new Vector2(20, 48)),
            (Shape: ConfettiShape.Star, Sprite: star, Size: new Vector2(30, 30)),
        };

        // Indexes into the demo photos, one for each slot in order.
        int[] scenes = [2, 5, 9, 8];
        var own = new Sprite[scenes.Length];
        for (var i = 0; i < scenes.Length; i++)
        {
            // The painted size follows the scene's own orientation, 360 by 480 or 480 by 360, so
            // the picture keeps the 3:4 or 4:3 shape that the slots are sized for.
            var portrait = DemoPhotos.All[scenes[i]].Height > DemoPhotos.All[scenes[i]].Width;
            using var bitmap = DemoPhotos.Paint(scenes[i], portrait ? 360 : 480, portrait ? 480 : 360);
            var t = ThemeWriter.Jpeg($"cp-own-{i}", bitmap);
            textures.Add(t);
            own[i] = new Sprite(t.Texture, name: t.Name);
        }

        var root = Ui.Stretched(null, RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var background = Ui.Image(Ui.Sized(root, "Background", 1720, 1720), backdrop, Color.FromBytes(50, 50, 50), preserveAspect: true);
        Ui.Image(Ui.Stretched(root, "Tint"), tint);

        // The fixed seed gives the same party on each build. Dots and confetti draw from this one
        // sequence, so an extra draw anywhere changes the look of everything created after it.
        var random = new Random(33);
        var dots = Ui.Stretched(root, "Dots");
        var dotObjects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var size = 60 + random.Next(150);
            var o = Ui.Anchored(dots, $"Dot{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(o, disc, i % 2 == 0 ? new Color(1, 1, 1, 0.22f) : new Color(1, 0.8f, 0.95f, 0.25f));
            dotObjects.Add(o);
        }

        var balloonObjects = new List<SceneObject>();
        (Vector2 Anchor, float Scale)[] balloonPlaces = [(new(0.07f, 0.42f), 1f), (new(0.93f, 0.55f), 0.9f), (new(0.14f, 0.2f), 0.7f), (new(0.88f, 0.26f), 0.75f)];
        // The loop counts balloon sprites but also indexes balloonPlaces, so each balloon colour
        // needs a place.
        for (var i = 0; i < balloons.Length; i++)
        {
            var o = Ui.Anchored(root, $"Balloon{i}", balloonPlaces[i].Anchor, Vector2.Zero, new Vector2(120, 270)).Scaled(balloonPlaces[i].Scale).Rotated(i % 2 == 0 ? 6 : -6);
            Ui.Image(o, balloons[i]);
            balloonObjects.Add(o);
        }

        var framesObject = Ui.Stretched(root, "Frames");
        var frames = new List<Frame>();
        for (var k = 0; k < SlotLengths.Length; k++)
        {
            // Even frames are round and odd ones square. The slides clip tests the same parity to
            // choose how a frame leaves, so the two must change together.
            var round = k % 2 == 0;
            frames.Add(MakeFrame(framesObject, $"Frame{k}", $"Slot{k}", "Pop", own[k], disc, round ? circleRing : squareRing, round, k % 2 == 0 ? heart : sparkle, star));
        }

        // A separate frame for the fade clip, so that its curves and its picture do not touch the
        // four slideshow frames. It starts with the first sample photo, and its slot is handed
        // over as FadeImage.
        var fadeFrame = MakeFrame(root, "FadeFrame", "fadeImg", "FadePop", own[0], disc, circleRing, true, heart, star);

        var confetti = Ui.Stretched(root, "Confetti");
        var confettiPieces = new List<(SceneObject Object, float Phase, float Sway, float Spin, float X)>();
        for (var i = 0; i < 38; i++)
        {
            var piece = pieces[i % pieces.Length];
            // Each piece gets its own strip, 1/38 of the width, and a random place inside it,
            // which avoids clumps and gaps: piece 19 lands between 0.5 and 0.526.
            var x = (i + random.NextSingle()) / 38f;
            var scale = 0.8f + (random.NextSingle() * 0.6f);
            // Hung from the top edge and 60 units above it, which is the same height as the top
            // constant in Ambient where the fall begins. The anchor holds the horizontal place, so
            // the clips only add the sway.
            var o = Ui.Anchored(confetti, $"Piece{i}", new Vector2(x, 1), new Vector2(0, 60), piece.Size * scale);
            var color = Palette[random.Next(Palette.Length)];
            Ui.Image(o, piece.Sprite, Color.FromBytes(color.Red, color.Green, color.Blue));
            // Either 120 or 240 degrees a second, in either direction. Over one 3 second fall that
            // is 360 or 720 degrees, so a piece ends each clip at the angle it began with.
            var spin = (random.Next(2) == 0 ? -1 : 1) * 120f * (1 + random.Next(2));
            confettiPieces.Add((o, random.NextSingle(), 20 + (random.NextSingle() * 40), spin, x));
        }

        // Title in a banner at the top; the day and month in a pill at the bottom.
        var title = Ui.Band(root, "Title", new Vector2(0, 0.835f), new Vector2(1, 0.975f));
        // Title and Bounce are separate objects so that two movements can add up: the intro drops
        // Title into place, while Ambient bounces and squashes Bounce inside it.
        var bounce = Ui.Stretched(title, "Bounce");
        var bannerImage = Ui.Image(Ui.Sized(bounce, "Banner", 640, 124), banner);
        var name = Ui.Text(Ui.Sized(bounce, "Name", 600, 110), "Happy Birthday!", 58, Color.White, sans.Font);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // High enough that the watermark's corner never covers it, in the 720-pixel-high square and landscape frames too.
        var date = Ui.Band(root, "Date", new Vector2(0, 0.095f), new Vector2(1, 0.235f));
        var badge = Ui.Sized(date, "Badge", 480, 120);
        Ui.Image(Ui.Stretched(badge, "Pill"), pill);
        // The shadow is a second text with the same words, shifted by a few units. Shadow and text
        // are therefore both listed in DayTexts and MonthTexts below, so that they are handed over
        // together.
        var dayShadow = Ui.Text(Ui.Sized(badge, "DayShadow", 150, 100, -117, -3), "14", 64, new Color(0.45f, 0.1f, 0.4f, 0.45f), sans.Font, TextAnchor.MiddleRight);
        var day = Ui.Text(Ui.Sized(badge, "Day", 150, 100, -120, 0), "14", 64, Color.White, sans.Font, TextAnchor.MiddleRight);
        var monthShadow = Ui.Text(Ui.Sized(badge, "MonthShadow", 250, 60, 124, -2), "June", 34, new Color(0.45f, 0.1f, 0.4f, 0.45f), sans.Font, TextAnchor.MiddleLeft);
        var month = Ui.Text(Ui.Sized(badge, "Month", 250, 60, 122, 0), "June", 34, new Color(1f, 0.93f, 0.55f), sans.Font, TextAnchor.MiddleLeft);
        Ui.Image(Ui.Sized(badge, "Heart", 34, 34, -25, 2), heart);

        // Inactive and fully transparent at rest; Burst switches it on for its own stretch of a
        // clip.
        var introBurst = Ui.Image(Ui.Sized(root, "IntroBurst", 980, 980, 0, FrameY).Inactive(), burst, new Color(1, 1, 1, 0));
        var introStars = new List<Image>();
        for (var i = 0; i < 6; i++)
        {
            // Six stars, 60 degrees apart on a circle of radius 230 around the frames' centre.
            // Star 1, for example, sits at about (115, 191). Burst reads these positions to find
            // each star's direction of flight.
            var a = i * MathF.PI / 3;
            introStars.Add(Ui.Image(Ui.Sized(root, $"IntroStar{i}", 70, 70, MathF.Cos(a) * 230, (MathF.Sin(a) * 230) + FrameY).Inactive(), sparkle, new Color(1, 1, 1, 0)));
        }

        var starts = SlideshowContract.SlotStarts(SlotLengths);
        var slides = new ClipBuilder(root, SlideshowContract.Slides, SlotLengths.Sum(), loop: true);
        var finish = new ClipBuilder(root, SlideshowContract.Finish, ClosingLength);
        var fade = new ClipBuilder(root, SlideshowContract.Fade, ClosingLength);
        var intro = new ClipBuilder(root, SlideshowContract.Intro, IntroLength);

        for (var k = 0; k < frames.Count; k++)
        {
            var f = frames[k];
            var s = starts[k];
            var e = s + SlotLengths[k];
            slides.Visible(f.Root, s, e);
            // The turn alternates from left to right between frames. PopIn brings the rotation to
            // 0 at s + 0.6, and the wobble below starts there with sin(0) = 0, so the two join
            // without a jerk.
            PopIn(slides, f, s, k % 2 == 0 ? -24 : 24);
            slides.Rotation(f.Root).Curve(s + 0.6f, e - 0.5f, 0.125f, t => [0, 0, 3.5f * MathF.Sin(2 * MathF.PI * (t - s - 0.6f) / (4 * Beat))]);
            // The wobble's angle at the moment the exit begins, used as the exit's starting angle
            // so that the frame does not snap. For a 3 second slot the wobble lasts 1.9 seconds of
            // its 2 second period, which gives about -1.1 degrees.
            var wobbleEnd = 3.5f * MathF.Sin(2 * MathF.PI * (e - 0.5f - s - 0.6f) / (4 * Beat));
            if (k % 2 == 0)
            {
                // Round frames spin away into nothing.
                slides.Scale(f.Root).Tween(e - 0.5f, e, 1f, 0f, Ease.InCubic);
                slides.Rotation(f.Root).Tween(e - 0.5f, e, wobbleEnd, 200, Ease.InCubic);
            }
            else
            {
                // Square frames fly off upwards.
                slides.Position(f.Root).Tween(e - 0.5f, e, new Vector2(0, FrameY), new Vector2(60, 1150), Ease.InCubic);
                slides.Rotation(f.Root).Tween(e - 0.5f, e, wobbleEnd, -25, Ease.InCubic);
            }

            Stickers(slides, f, s, e);
        }

        SlideshowContract.AddSlideEvents(slides, SlotLengths);

        // Fade: the last photo pops in once more, then shrinks and fades, leaving the party.
        fade.Visible(fadeFrame.Root, 0, ClosingLength);
        // The exit below starts at 1.6, after the pop has settled at 0.6 and the photo's echo has
        // gone at 1.1.
        PopIn(fade, fadeFrame, 0, -24);
        fade.Scale(fadeFrame.Root).Tween(1.6f, 2.8f, 1f, 0.6f, Ease.InCubic);
        fade.Rotation(fadeFrame.Root).Tween(1.6f, 2.8f, 0, -30, Ease.InCubic);
        // Each graphic is faded on its own, from its own alpha: the halo from 0.5, the photo from
        // 1. The echo is in the list too, but it was made with alpha 0, so here it stays
        // invisible.
        foreach (var g in fadeFrame.Graphics)
        {
            fade.Color(g).Tween(1.6f, 2.8f, g.Color, g.Color.WithAlpha(0), Ease.InOutSine);
        }

        Stickers(fade, fadeFrame, 0, 2.2f);
        Burst(fade, introBurst, introStars, 1.9f, ClosingLength);

        // Finish: all four photos gather in a grid, then spin away together.
        Vector2[] grid = [new(-105, 100), new(105, 100), new(-105, -100), new(105, -100)];
        // At scale 0.42 a 440 window is about 185 wide, which fits the grid's spacing of 210 by
        // 200 without overlap. The frames arrive 0.15 seconds apart, the last one at 0.45 + 0.6 =
        // 1.05, and all leave together from 1.9.
        for (var k = 0; k < frames.Count; k++)
        {
            var f = frames[k];
            var delay = k * 0.15f;
            finish.Visible(f.Root, 0, ClosingLength);
            finish.Position(f.Root).Set(0, grid[k] + new Vector2(0, FrameY));
            finish.Scale(f.Root).Tween(delay, delay + 0.6f, 0f, 0.42f, Ease.OutBack).Tween(1.9f, 2.8f, 0.42f, 0f, Ease.InCubic);
            finish.Rotation(f.Root).Tween(delay, delay + 0.6f, -40, k % 2 == 0 ? -4 : 4, Ease.OutCubic).Tween(1.9f, 2.8f, k % 2 == 0 ? -4 : 4, 180, Ease.InCubic);
        }

        Burst(finish, introBurst, introStars, 1.9f, ClosingLength);

        // Intro: a burst of light, the title drops in and bounces, the date pops up.
        SlideshowContract.AddIntroEvents(intro);
        Burst(intro, introBurst, introStars, 0, 2.2f);
        intro.Position(title).Tween(0.2f, 1.5f, new Vector2(0, 420), title.Transform.AnchoredPosition, Ease.OutBounce, 16);
        // The key at 0 keeps the badge hidden until its entrance at 1.1. This scale curve is also
        // what makes Ambient leave out the badge's beat in the intro.
        intro.Scale(badge).Set(0, 0).Tween(1.1f, 1.7f, 0f, 1f, Ease.OutBack);

        foreach (var clip in new[] { slides, finish, fade, intro })
        {
            // In the intro the bounce waits until 2 seconds, after the title has landed at 1.5.
            // The start must be a multiple of two beats, where the bounce height is 0, or the
            // title would jump.
            Ambient(clip, bounce, bannerImage, dotObjects, balloonObjects, confettiPieces, badge, clip == intro ? 2f : 0);
        }

        var clips = ClipSet.Complete(slides, finish, fade, intro);
        SlideshowContract.Assemble(root, new SlideshowParts
        {
            Slots = [.. frames.Select(f => f.Slot)],
            SlotLengths = SlotLengths,
            FadeImage = fadeFrame.Slot,
            Background = background,
            NameTexts = [name],
            DayTexts = [dayShadow, day],
            MonthTexts = [monthShadow, month],
            Special = true,
        }, clips);

        // With the slides following the intro, the thumbnail time of 4.5 falls 1.5 seconds into
        // the first slot: after the echo has faded at 1.1 and before the exit begins at 2.5.
        return new ThemeDefinition
        {
            Folder = "confetti-party",
            Id = "2002",
            Name = "Confetti Party",
            Kind = "5",
            Root = root,
            Slots = SlotLengths.Length,
            Fonts = [sans],
            Textures = textures,
            ThumbnailSeconds = IntroLength + 1.5f,
        };
    }

    /// <summary>
    /// The handles the clips need on one frame. Graphics gathers its images so that the fade clip
    /// can dim them one by one.
    /// </summary>
    private sealed record Frame(SceneObject Root, Image Slot, Image Pop, Image Halo, SceneObject StickerA, SceneObject StickerB, IReadOnlyList<Graphic> Graphics);

    private static Frame MakeFrame(SceneObject parent, string name, string slotName, string popName, Sprite own, Sprite disc, Sprite ring, bool round, Sprite stickerA, Sprite stickerB)
    {
        // The frame starts inactive, so a clip that uses it has to call Visible for the time it
        // should be seen.
        var root = Ui.Sized(parent, name, FrameSize, FrameSize, 0, FrameY).Inactive();
        var graphics = new List<Graphic>();
        var halo = Ui.Image(Ui.Sized(root, "Halo", 580, 580), disc, new Color(1, 1, 1, 0.5f));
        graphics.Add(halo);
        graphics.Add(Ui.Image(Ui.Sized(root, "Shadow", 476, 476, 12, -18), disc, new Color(0.25f, 0.05f, 0.25f, 0.45f)));
        var window = Ui.Stretched(root, "Window");
        graphics.Add(Ui.Image(window, null, new Color(1f, 0.93f, 0.97f), cornerRadius: round ? FrameSize / 2 : 70));
        // The mask cuts the photo and its echo to the window's shape. Ring, stickers, halo and
        // shadow hang from the frame's root instead, so they can reach beyond the edge.
        Ui.Mask(window);

        // Larger than the window and fitted inside it, so a 4:3 or 3:4 photo fills the window whole.
        var slot = Ui.Image(Ui.Stretched(window, slotName, -75, -75, -75, -75), own, preserveAspect: true);
        // The echo is a child of the slot and stretched over it, so it lies exactly on the photo.
        // It grows inside the mask and never spills over the ring.
        var pop = Ui.Image(Ui.Stretched(slot.SceneObject, popName), own, new Color(1, 1, 1, 0), preserveAspect: true);
        graphics.Add(slot);
        graphics.Add(pop);
        graphics.Add(Ui.Image(Ui.Stretched(root, "Ring", -16, -16, -16, -16), ring));
        var a = Ui.Anchored(root, "StickerA", new Vector2(1, 1), new Vector2(-40, -34), new Vector2(110, 110)).Rotated(14);
        graphics.Add(Ui.Image(a, stickerA, round ? Color.White : new Color(1f, 0.95f, 0.6f)));
        var b = Ui.Anchored(root, "StickerB", new Vector2(0, 0), new Vector2(44, 40), new Vector2(80, 80)).Rotated(-12);
        graphics.Add(Ui.Image(b, stickerB, new Color(1f, 0.82f, 0.25f)));
        return new Frame(root, slot, pop, halo, a, b, graphics);
    }

    /// <summary>A frame pops in with an overshoot, a turn and an echo of its photo that grows and fades.</summary>
    private static void PopIn(ClipBuilder clip, Frame f, float s, float turn)
    {
        // Puts the frame back in the middle at its start time. A square frame ends its turn at
        // (60, 1150), and without this key it would have nothing to bring it back on the next
        // round.
        clip.Position(f.Root).Set(s, new Vector2(0, FrameY));
        clip.Scale(f.Root).Tween(s, s + 0.6f, 0.05f, 1f, Ease.OutBack, 10);
        clip.Rotation(f.Root).Tween(s, s + 0.6f, turn, 0, Ease.OutCubic);
        // The echo shows at 0.6 alpha from s + 0.35 and is gone at s + 1.1, while it grows to 1.35
        // times the photo. A slot has to outlast this plus its half second exit; the shortest, at
        // 2.5 seconds, does.
        clip.Color(f.Pop).Set(s, new Color(1, 1, 1, 0)).Tween(s + 0.35f, s + 1.1f, new Color(1, 1, 1, 0.6f), new Color(1, 1, 1, 0), Ease.OutCubic);
        clip.Scale(f.Pop.SceneObject).Tween(s + 0.35f, s + 1.1f, 1f, 1.35f, Ease.OutCubic);
    }

    /// <summary>The stickers on a frame bounce on every beat while it is shown.</summary>
    private static void Stickers(ClipBuilder clip, Frame f, float from, float to)
    {
        // The second sticker runs half a beat ahead, so it jumps between the beats on which the
        // first one jumps.
        foreach (var (o, shift) in new[] { (f.StickerA, 0f), (f.StickerB, Beat / 2) })
        {
            clip.Scale(o).Curve(from, to, Beat / 4, t =>
            {
                // u runs from 0 to 1 within each beat, counted from the start of the stretch. The
                // scale leaps to 1.16 at u = 0 and dies away: about 1.046 at a quarter beat and
                // 1.001 just before the next leap.
                var u = ((t - from + shift) % Beat) / Beat;
                var s = 1 + (0.16f * MathF.Exp(-u * 5));
                return [s, s, 1];
            });
        }
    }

    /// <summary>A burst of light with sparkles flying out from the middle.</summary>
    private static void Burst(ClipBuilder clip, Image burst, List<Image> stars, float from, float to)
    {
        // The stretch must be at least 0.9 seconds long, because the stars take 0.3 to appear and
        // 0.6 to vanish and those keys must not cross. The shortest use, from 1.9 to 3, leaves
        // 1.1.
        clip.Visible(burst.SceneObject, from, to);
        clip.Scale(burst.SceneObject).Tween(from, to, 0.2f, 1.25f, Ease.OutCubic);
        clip.Rotation(burst.SceneObject).Tween(from, to, 0, 36);
        clip.Color(burst)
            .Tween(from, from + 0.4f, new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.85f))
            .Tween(from + 0.4f, to, new Color(1, 1, 1, 0.85f), new Color(1, 1, 1, 0), Ease.InOutSine);
        for (var i = 0; i < stars.Count; i++)
        {
            var o = stars[i].SceneObject;
            // The rest position serves only as a direction. Each star flies from the centre to 1.6
            // times its resting distance, so a radius of 230 ends at 368.
            var home = o.Transform.AnchoredPosition;
            var centre = new Vector2(0, FrameY);
            clip.Visible(o, from, to);
            clip.Position(o).Tween(from, to, centre, centre + ((home - centre) * 1.6f), Ease.OutCubic);
            clip.Rotation(o).Tween(from, to, 0, i % 2 == 0 ? 90 : -90);
            clip.Color(stars[i]).Tween(from, from + 0.3f, new Color(1, 1, 1, 0), Color.White).Tween(to - 0.6f, to, Color.White, new Color(1, 1, 1, 0));
        }
    }

    /// <summary>
    /// Motion every clip shares, each returning to its start at the clip's end: falling, tumbling confetti,
    /// the bouncing title, pulsing dots, bobbing balloons and the date badge's beat.
    /// </summary>
    private static void Ambient(ClipBuilder clip, SceneObject bounce, Image banner, List<SceneObject> dots, List<SceneObject> balloons,
        List<(SceneObject Object, float Phase, float Sway, float Spin, float X)> confetti, SceneObject badge, float bounceFrom)
    {
        var length = clip.Length;
        const float top = 60, fall = 1500;
        foreach (var (o, phase, sway, spin, _) in confetti)
        {
            var position = clip.Position(o);

            // Straight down at a steady speed; at the bottom it steps back above the top, out of sight.
            // Each key takes the value reached from the left, so a key on a wrap still shows the bottom.
            float Y(float t)
            {
                // The share of the fall that is done, shifted by the piece's phase so that the
                // pieces are spread over the height. With phase 0.4 the share is 0.4 at t = 0 and
                // again at t = 3.
                var f = ((t / FallPeriod) + phase) % 1f;
                return top - (fall * (t > 0 && f < 1e-4f ? 1f : f));
            }

            // The sway repeats every 1.5 seconds, twice in a fall, so it too is back at its start
            // after a whole number of falls.
            float X(float t) => sway * MathF.Sin((2 * MathF.PI * t / (FallPeriod / 2)) + (phase * 6));
            // The times at which a piece reaches the bottom. With phase 0.4 the first is (1 - 0.4)
            // * 3 = 1.8, and a 12 second clip has 1.8, 4.8, 7.8 and 10.8. Times at the very start
            // or end are dropped, since the regular keys cover them.
            var wraps = Enumerable.Range(0, (int)(length / FallPeriod) + 2)
                .Select(n => (n + 1 - phase) * FallPeriod)
                .Where(w => w > 1e-3f && w < length - 1e-3f)
                .ToList();
            for (var i = 0; i <= (int)MathF.Round(length / 0.25f); i++)
            {
                var t = i * 0.25f;
                // A regular key that falls on a wrap is left out, so that only the pair of keys
                // below stands at that moment.
                if (!wraps.Any(w => MathF.Abs(w - t) < 2e-3f))
                {
                    position.Set(t, new Vector2(X(t), Y(t)));
                }
            }

            foreach (var wrap in wraps)
            {
                // Two keys at the same time, bottom first and top second, make the jump instant.
                // With one key the piece would be seen gliding back up the screen between two
                // samples.
                position.Set(wrap, new Vector2(X(wrap), top - fall)).Set(wrap, new Vector2(X(wrap), top));
            }

            clip.Rotation(o).Set(0, phase * 360).Set(length, (phase * 360) + (spin * length));
            clip.Scale(o).Curve(0, length, 0.125f, t =>
            {
                // Turning over: the width swings through zero and back, as a flat piece tumbling in the air.
                var s = MathF.Cos((2 * MathF.PI * t) + (phase * 9));
                return [s, 1, 1];
            });
        }

        // A parabola over two beats, one second: 4u(1 - u) is 0 at both ends and 1 in the middle,
        // so the title rises 16 units and is at 12 when u = 0.25. Clips that last whole seconds
        // end with the title down.
        clip.Position(bounce).Curve(bounceFrom, length, Beat / 4, t =>
        {
            var u = (t % (2 * Beat)) / (2 * Beat);
            return [0, 16 * 4 * u * (1 - u)];
        });
        clip.Scale(bounce).Curve(bounceFrom, length, Beat / 8, t =>
        {
            // Squashed a little as it lands, stretched a little at the top.
            var u = (t % (2 * Beat)) / (2 * Beat);
            // The distance to the nearest landing drives the squash. At u = 0 the title is 1.07
            // wide and 0.93 high; by u = 0.5 the term is below 0.0001 and the title has its plain
            // size. It fades so fast that this curve is sampled twice as finely as the bounce.
            var squash = MathF.Exp(-MathF.Min(u, 1 - u) * 14) * 0.07f;
            return [1 + squash, 1 - squash, 1];
        });
        clip.Color(banner).Curve(0, length, Beat / 2, t =>
        {
            // Swings over four beats: the banner's alpha is 1 at t = 0 and 0.85 one second later.
            var glow = 0.5f + (0.5f * MathF.Cos(2 * MathF.PI * t / (4 * Beat)));
            return [1, 1, 1, 0.85f + (0.15f * glow)];
        });

        for (var i = 0; i < dots.Count; i++)
        {
            var o = dots[i];
            // Shifts the dots by quarter beats in groups of four, so the pulse travels through
            // them. The shift equals the sampling step, so each dot's peak falls on a sample.
            var offset = (i % 4) * Beat / 4;
            clip.Scale(o).Curve(0, length, Beat / 4, t =>
            {
                var u = ((t + offset) % Beat) / Beat;
                var s = 1 + (0.1f * MathF.Exp(-u * 4));
                return [s, s, 1];
            });
        }

        for (var i = 0; i < balloons.Count; i++)
        {
            var o = balloons[i];
            var home = o.Transform.AnchoredPosition;
            var tilt = o.Transform.LocalEulerAngles.Z;
            // Subtracting 18 * sin(i) cancels the offset at t = 0, so each balloon starts at its
            // rest position although the balloons move out of step. The sine makes one full turn
            // per clip, whatever its length, so the balloon ends there too.
            clip.Position(o).Curve(0, length, length / 24, t => [home.X, home.Y + (18 * MathF.Sin((2 * MathF.PI * t / length) + i)) - (18 * MathF.Sin(i))]);
            clip.Rotation(o).Curve(0, length, length / 24, t => [0, 0, tilt + (4 * MathF.Sin(2 * MathF.PI * t * 2 / length))]);
        }

        // Skipped when the clip already scales the badge, as the intro does for its entrance; a
        // second set of keys would fight with the first. This is why the entrance has to be
        // written before Ambient runs.
        if (!clip.Has(Ui.PathBelow(RootOf(badge), badge), "Transform", "LocalScale"))
        {
            clip.Scale(badge).Curve(0, length, Beat / 4, t =>
            {
                var u = (t % (2 * Beat)) / (2 * Beat);
                var s = 1 + (0.04f * MathF.Exp(-u * 6));
                return [s, s, 1];
            });
        }
    }

    /// <summary>
    /// Climbs to the topmost object, which in Build is the root the clips are made on, so the path
    /// taken from it matches the clip's own paths. An object without a parent is returned as it is.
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
