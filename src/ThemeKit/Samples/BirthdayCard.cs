/*
 * Builds the greeting card theme in three stages: it paints the pictures, lays out the scene
 * objects in their resting places, and then writes all motion into a single clip on the root. The
 * helpers PopIn, Write and FixFlipAxis add keys to that clip for frames, texts and the page turn.
 * Many times and positions in the clip repeat numbers from the layout, so the two have to change
 * together. CardContract.Assemble receives the finished clip with the photo slots and texts, and
 * the returned definition carries fonts and textures along.
 */
using System.Numerics;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Birthday Wishes": a greeting card that opens. The closed card shows "Happy Birthday" around a round
/// photo; it turns open like a page onto the inside, where three framed photos pop in one after another,
/// then the name and the wish are written, the date badge comes up, confetti falls and balloons rise.
/// One animation of <see cref="Length"/> seconds, whatever the number of photos; the photos repeat in order
/// when there are fewer than the card's four frames.
/// </summary>
public static class BirthdayCard
{
    public const string RootName = "BirthdayWishes";
    /// <summary>
    /// Clip time in seconds. Several curves run until this moment, so a new length stretches the
    /// balloons, the zoom and the closing.
    /// </summary>
    public const float Length = 16;

    /// <summary>When the front has turned away and the inside is shown.</summary>
    public const float OpenAt = 3.4f;

    /// <summary>
    /// At 112 beats a minute a beat is 0.536 s, the figure the heart pulse below uses; 18 bars make
    /// a track of about 40 s.
    /// </summary>
    public static SongStyle Song => new("Birthday Wishes", 112, 67, 18, 21) { PadBrightness = 0.65f, LeadLevel = 0.55f, BellLead = true, Claps = true };

    private static readonly Color Berry = Color.FromBytes(176, 42, 96);
    private static readonly Color Plum = Color.FromBytes(92, 38, 88);

    public static ThemeDefinition Build()
    {
        // Both fonts are read from these fixed Linux paths when the theme is built.
        var serif = ThemeFont.FromFile("DejaVuSerif-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var textures = new List<ThemeTexture>();
        // Four pictures for the four photo slots. The list is passed in empty and handed to the
        // definition at the end.
        var own = SampleMotion.OwnPictures("bw", [5, 2, 9, 0], textures);

        var backdrop = Painter.Backdrop("bw-backdrop", 360, 640,
            [new SKColor(255, 214, 190), new SKColor(255, 170, 196), new SKColor(206, 160, 236)],
            [SKColors.White, new SKColor(255, 236, 200), new SKColor(255, 210, 230)], 30, 17);
        var paper = Painter.Paper("bw-paper", 300, 420, 14, new SKColor(255, 251, 246), new SKColor(250, 238, 232), 3);
        var cover = Painter.Paper("bw-cover", 300, 420, 14, new SKColor(255, 120, 160), new SKColor(214, 70, 130), 4);
        var shadow = Painter.Shadow("bw-shadow", 200, 200, 12, 10, 120);
        var cardShadow = Painter.Shadow("bw-card-shadow", 300, 420, 14, 14, 140);
        var ring = Painter.Ring("bw-ring", 360, 12, SKColors.White, new SKColor(255, 214, 90));
        var disc = Painter.SoftDisc("bw-disc", 128);
        var heart = Painter.Heart("bw-heart", 96, new SKColor(236, 72, 120));
        var sparkle = Painter.Sparkle("bw-sparkle", 96, new SKColor(255, 240, 190));
        var pill = Painter.Pill("bw-pill", 520, 110, new SKColor(255, 255, 255, 215), new SKColor(236, 72, 120));
        var bunting = Bunting("bw-bunting", 720, 120);
        SKColor[] balloonColors = [new(236, 72, 120), new(255, 196, 64), new(96, 176, 240), new(170, 110, 245), new(255, 130, 90)];
        var balloons = balloonColors.Select((c, i) => Painter.Balloon($"bw-balloon-{i}", 120, 270, c)).ToArray();
        var strip = Painter.Confetti("bw-strip", ConfettiShape.Strip, 16, 34);
        var dot = Painter.Confetti("bw-dot", ConfettiShape.Disc, 20, 20);
        var star = Painter.Confetti("bw-star", ConfettiShape.Star, 40, 40);

        var root = Ui.Stretched(null, RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var glow = Ui.Image(Ui.Sized(root, "Glow", 1100, 1100, 0, 60), disc, new Color(1, 1, 1, 0.35f));
        // Starts inactive and fully transparent; the clip switches it on at 13 s.
        var burst = Ui.Image(Ui.Sized(root, "Burst", 1300, 1300, 0, 40).Inactive(), Painter.SunBurst("bw-burst", 512, new SKColor(255, 240, 200), 18), new Color(1, 1, 1, 0));
        var buntingObject = Ui.Anchored(root, "Bunting", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 130));
        Ui.Image(buntingObject, bunting);

        // The inside of the card: three framed photos, the name, the wish and the date.
        var inside = Ui.Sized(root, "Inside", 640, 980, 0, 30);
        Ui.Image(Ui.Stretched(inside, "Shadow", -42, -56, -42, -30), cardShadow);
        Ui.Image(Ui.Stretched(inside, "Paper"), paper);
        var big = SampleMotion.Frame(inside, "Big", 470, 410, own[0], shadow, Color.White, x: 0, y: 215);
        var left = SampleMotion.Frame(inside, "Left", 250, 250, own[1], shadow, Color.White, x: -145, y: -135);
        var right = SampleMotion.Frame(inside, "Right", 250, 250, own[2], shadow, Color.White, x: 145, y: -135);
        // The sways in the clip swing around these same angles, 5 and -4, written there as plain
        // numbers. Change both together.
        left.Root.Rotated(5);
        right.Root.Rotated(-4);
        var hearts = new[]
        {
            Ui.Image(Ui.Sized(inside, "HeartA", 64, 64, 228, 418).Rotated(14), heart),
            Ui.Image(Ui.Sized(inside, "HeartB", 44, 44, -250, 12).Rotated(-16), heart),
            Ui.Image(Ui.Sized(inside, "HeartC", 52, 52, 262, -40).Rotated(8), heart),
        };
        var name = Ui.Text(Ui.Sized(inside, "Name", 580, 80, 0, -312), "Dear Emma,", 54, Berry, serif.Font, style: FontStyle.Italic);
        var wish = Ui.Text(Ui.Sized(inside, "Wish", 560, 100, 0, -392), "Wishing you the happiest of days!", 30, Plum, sans.Font);
        wish.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var badge = Ui.Anchored(root, "Badge", new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(520, 110));
        Ui.Image(Ui.Stretched(badge, "Pill"), pill);
        var day = Ui.Text(Ui.Sized(badge, "Day", 140, 90, -92, 0), "14", 60, Berry, serif.Font, TextAnchor.MiddleRight);
        var month = Ui.Text(Ui.Sized(badge, "Month", 220, 60, 132, 0), "June", 34, Plum, serif.Font, TextAnchor.MiddleLeft);
        Ui.Image(Ui.Sized(badge, "Heart", 30, 30, 0, 2), heart);

        // The front of the closed card: the title around a round photo.
        var front = Ui.Sized(root, "Front", 560, 800, 0, 30);
        Ui.Image(Ui.Stretched(front, "Shadow", -40, -54, -40, -28), cardShadow);
        Ui.Image(Ui.Stretched(front, "Cover"), cover);
        Ui.Image(Ui.Sized(front, "Glow", 620, 620, 0, -40), disc, new Color(1, 0.9f, 0.95f, 0.45f));
        var medallion = Ui.Sized(front, "Medallion", 330, 330, 0, -40);
        // An inset of 14 on each side leaves 302 of the 330, and the corner radius of 151 is half
        // of that, which turns the masked square into a circle.
        var medallionWindow = Ui.Inset(medallion, "Window", 14);
        Ui.Image(medallionWindow, null, Color.FromBytes(40, 32, 36), cornerRadius: 151);
        Ui.Mask(medallionWindow);
        var coverPhoto = Ui.Image(Ui.Stretched(medallionWindow, "Photo", -60, -60, -60, -60), own[3], preserveAspect: true);
        Ui.Image(Ui.Stretched(medallion, "Ring", -16, -16, -16, -16), ring);
        Ui.Text(Ui.Sized(front, "Happy", 520, 90, 0, 290), "Happy", 76, Color.White, serif.Font, style: FontStyle.Italic);
        Ui.Text(Ui.Sized(front, "Birthday", 520, 90, 0, 205), "Birthday", 76, Color.White, serif.Font, style: FontStyle.Italic);
        Ui.Text(Ui.Sized(front, "ForYou", 520, 60, 0, -290), "made with love for you", 28, new Color(1, 0.94f, 0.97f), sans.Font);
        var frontSparkles = new[]
        {
            Ui.Image(Ui.Sized(front, "SparkleA", 70, 70, -210, 330), sparkle),
            Ui.Image(Ui.Sized(front, "SparkleB", 54, 54, 215, 150), sparkle),
            Ui.Image(Ui.Sized(front, "SparkleC", 60, 60, -200, -250), sparkle),
        };

        var confetti = Ui.Stretched(root, "Confetti");
        // A fixed seed keeps the confetti the same in each build. Each piece draws its position,
        // then its colour, then its phase.
        var random = new Random(52);
        var pieces = new List<(SceneObject Object, float Phase, float X)>();
        Color[] confettiColors = [Color.FromBytes(236, 72, 120), Color.FromBytes(255, 196, 64), Color.FromBytes(96, 176, 240), Color.FromBytes(150, 220, 140), Color.White];
        for (var i = 0; i < 30; i++)
        {
            var (sprite, size) = (i % 3) switch { 0 => (strip, new Vector2(16, 34)), 1 => (dot, new Vector2(18, 18)), _ => (star, new Vector2(30, 30)) };
            // Each piece gets its own strip, 24 wide, of the 720 across, with a random place
            // inside it: piece 0 lies between -360 and -336, piece 29 between 336 and 360. Plain
            // random positions would leave clumps and gaps.
            var x = ((i + random.NextSingle()) / 30f * 720) - 360;
            var o = Ui.Anchored(confetti, $"Piece{i}", new Vector2(0.5f, 1), new Vector2(x, 60), size).Inactive();
            Ui.Image(o, sprite, confettiColors[random.Next(confettiColors.Length)]);
            pieces.Add((o, random.NextSingle(), x));
        }

        var balloonObjects = new List<SceneObject>();
        for (var i = 0; i < balloons.Length; i++)
        {
            // Gives -300, -130, 0, 170 and 300: the odd balloons are pushed 20 to the right so the
            // row looks less regular. They wait 200 below the bottom edge.
            var x = -300 + (i * 150) + ((i % 2) * 20);
            var o = Ui.Anchored(root, $"Balloon{i}", new Vector2(0.5f, 0), new Vector2(x, -200), new Vector2(120, 270)).Rotated(i % 2 == 0 ? 5 : -5);
            Ui.Image(o, balloons[i]);
            balloonObjects.Add(o);
        }

        var clip = new ClipBuilder(root, CardContract.State, Length);

        // The closed card wobbles, then turns away like a page while the inside turns in.
        clip.Scale(front).Tween(0, 0.7f, 0.6f, 1f, Ease.OutBack);
        // The wobble is one full sine over the 1.9 s from 0.7 to 2.6, so it starts and ends at
        // zero and the card stands straight when the page turn begins.
        clip.Rotation(front).Tween(0, 0.7f, -8, 0, Ease.OutCubic).Curve(0.7f, 2.6f, 0.1f, t => [0, 0, 2.2f * MathF.Sin(2 * MathF.PI * (t - 0.7f) / 1.9f)]);
        // Front and inside swap at 3.1 s, when both have a width of zero, so the change can't be
        // seen.
        clip.Visible(front, 0, 3.1f);
        clip.Visible(inside, 3.1f, Length);
        clip.Scale(inside).Set(0, 0, 1, 1);
        foreach (var (s, i) in frontSparkles.Select((s, i) => (s, i)))
        {
            clip.Scale(s.SceneObject).Curve(0, 3.1f, 0.1f, t =>
            {
                // Size swings between 0.7 and 1.1 every 1.2 s; the three sparkles are about a
                // third of a cycle apart.
                var v = 0.7f + (0.4f * MathF.Pow(MathF.Sin(MathF.PI * ((t / 1.2f) + (i * 0.33f))), 2));
                return [v, v, 1];
            });
        }

        // A page turn on the x axis only: the front's height stays.
        FixFlipAxis(clip, front, 2.6f, 3.1f, 1f, 0f);
        FixFlipAxis(clip, inside, 3.1f, OpenAt, 0f, 1f);

        // Inside: the photos pop in, then the words are written and the date comes up.
        PopIn(clip, big, 3.6f);
        PopIn(clip, left, 4.6f);
        PopIn(clip, right, 5.4f);
        foreach (var (h, i) in hearts.Select((h, i) => (h, i)))
        {
            // The hearts pop in a quarter of a second apart, and each starts to pulse when its own
            // pop ends.
            clip.Scale(h.SceneObject).Set(0, 0).Tween(6 + (i * 0.25f), 6.5f + (i * 0.25f), 0f, 1f, Ease.OutBack)
                .Curve(6.5f + (i * 0.25f), Length, 0.1f, t =>
                {
                    // The fraction of the current beat, 0.536 s at the song's tempo. Size jumps to
                    // 1.14 at each beat and sinks back to about 1 before the next; the shift of
                    // 0.2 s per heart keeps them from beating together.
                    var u = ((t + (i * 0.2f)) % 0.536f) / 0.536f;
                    var v = 1 + (0.14f * MathF.Exp(-u * 5));
                    return [v, v, 1];
                });
        }

        // The wish starts 0.2 s before the name is complete, so the writing flows on.
        Write(clip, name, 6.4f, 7.4f);
        Write(clip, wish, 7.2f, 8.2f);
        // Ends at the 78 where the badge was laid out, and holds it below the edge at -120 until 8
        // s.
        clip.Position(badge).Set(0, new Vector2(0, -120)).Tween(8, 8.8f, new Vector2(0, -120), new Vector2(0, 78), Ease.OutBack);
        // Begins 0.7 s after the pop-in has ended. The sine is zero there, so the frame leaves its
        // resting angle of 5 without a jump. The right frame uses a period of 3.4 s against 3 s
        // here, so the two drift out of step.
        clip.Rotation(left.Root).Curve(5.9f, Length, 0.1f, t => [0, 0, 5 + (1.5f * MathF.Sin(2 * MathF.PI * (t - 5.9f) / 3))]);
        clip.Rotation(right.Root).Curve(6.2f, Length, 0.1f, t => [0, 0, -4 - (1.5f * MathF.Sin(2 * MathF.PI * (t - 6.2f) / 3.4f))]);
        // A slow zoom on the photo slot, apart from the frame's own scale that PopIn drives.
        clip.Scale(big.Slot.SceneObject).Tween(3.6f, Length, 1f, 1.08f);

        // Confetti falls once the card is open; balloons rise past it near the end.
        foreach (var (o, phase, x) in pieces)
        {
            clip.Visible(o, OpenAt, Length);
            // The 60 above the top edge matches the place where the pieces were laid out. The
            // random phase also picks the direction of spin, 160 or -160.
            SampleMotion.Fall(clip, o, OpenAt, Length, 4.5f, phase, 18, x, 60, -1360, (phase > 0.5f ? 1 : -1) * 160);
        }

        for (var i = 0; i < balloonObjects.Count; i++)
        {
            var o = balloonObjects[i];
            // Declared inside the loop, as start is, so each balloon's curve keeps its own values.
            var home = o.Transform.AnchoredPosition;
            // Starts run from 9.5 to 11.3 s, but all balloons finish at Length, so later ones rise
            // faster: the first covers its 1750 in 6.5 s, the last in 4.7 s.
            var start = 9.5f + (i * 0.45f);
            clip.Position(o).Set(0, home).Curve(start, Length, 0.2f, t =>
            {
                var u = (t - start) / (Length - start);
                return [home.X + (24 * MathF.Sin((t - start) * 2.2f)), home.Y + (1750 * u)];
            });
        }

        // Opacity moves between 0.18 and 0.38. Four whole cycles fit into 16 s, so the clip ends
        // on the value it began with.
        clip.Color(glow).Curve(0, Length, 0.25f, t => [1, 1, 1, 0.28f + (0.1f * MathF.Sin(2 * MathF.PI * t / 4))]);

        // The close: rays of light open behind the card and it leans in, as the last confetti falls.
        clip.Visible(burst.SceneObject, 13, Length);
        clip.Color(burst).Tween(13, 14.5f, new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.7f), Ease.InOutSine);
        clip.Rotation(burst.SceneObject).Tween(13, Length, 0, 20);
        clip.Scale(burst.SceneObject).Tween(13, Length, 0.6f, 1.1f, Ease.OutCubic);
        // Pins the size at 1 until the lean-in starts; the keys before it belong to the page turn
        // and end at OpenAt.
        clip.Scale(inside).Set(13, 1, 1, 1).Tween(13, Length, 1f, 1.04f, Ease.InOutSine);
        // Swings 5 up and down around the -70 given in the layout.
        clip.Position(buntingObject).Curve(0, Length, 0.2f, t => [0, -70 + (5 * MathF.Sin(2 * MathF.PI * t / 2.1f))]);

        // The slots stand in the same order as the pictures in own, so the cover photo is the
        // fourth. Their number has to agree with Slots in the definition below.
        CardContract.Assemble(root, new CardParts
        {
            Slots = [big.Slot, left.Slot, right.Slot, coverPhoto],
            NameTexts = [name, wish],
            DayTexts = [day],
            MonthTexts = [month],
        }, clip.Build());

        // Folder has to match the one SampleSet uses for this theme's song. The thumbnail time of
        // 9.5 s falls after the badge has settled at 8.8 s and before balloons or rays come into
        // view.
        return new ThemeDefinition
        {
            Folder = "birthday-wishes",
            Id = "2101",
            Name = "Birthday Wishes",
            Kind = "1",
            Root = root,
            Slots = 4,
            Fonts = [serif, sans],
            Textures = textures,
            ThumbnailSeconds = 9.5f,
        };
    }

    /// <summary>A frame pops in with an overshoot and a little turn.</summary>
    private static void PopIn(ClipBuilder clip, SampleMotion.PhotoFrame frame, float at)
    {
        // Reads the angle the layout gave the frame, so the turn ends there and not at zero.
        var turn = frame.Root.Transform.LocalEulerAngles.Z;
        clip.Scale(frame.Root).Set(0, 0).Tween(at, at + 0.6f, 0f, 1f, Ease.OutBack, 10);
        // Leaves a frame alone that already has rotation keys. The clip looks objects up by their
        // path below the root, hence the climb in RootOf.
        if (!clip.Has(Ui.PathBelow(RootOf(frame.Root), frame.Root), "Transform", "LocalEulerAngles"))
        {
            // Starts 20 degrees before the resting angle: the left frame, at rest at 5, turns from
            // -15.
            clip.Rotation(frame.Root).Set(0, turn - 20).Tween(at, at + 0.6f, turn - 20, turn, Ease.OutCubic);
        }
    }

    /// <summary>A text appears from the left, as if written, by fading in while it slides a little.</summary>
    private static void Write(ClipBuilder clip, Text text, float from, float to)
    {
        // The laid-out position is the end of the slide, so moving the text in the layout needs no
        // change here.
        var home = text.SceneObject.Transform.AnchoredPosition;
        // The key at 0 hides the text until its turn comes. It fades from its own colour at zero
        // alpha, so no other tint shows on the way.
        clip.Color(text).Set(0, text.Color.WithAlpha(0)).Tween(from, to, text.Color.WithAlpha(0), text.Color, Ease.InOutSine);
        clip.Position(text.SceneObject).Set(0, home + new Vector2(-30, 0)).Tween(from, to, home + new Vector2(-30, 0), home, Ease.OutCubic);
    }

    /// <summary>Scale keys that change only the width over a span, as a page turning about its spine.</summary>
    private static void FixFlipAxis(ClipBuilder clip, SceneObject o, float from, float to, float a, float b)
    {
        var track = clip.Scale(o);
        // Seven keys, both ends included, sample the easing curve.
        for (var i = 0; i <= 6; i++)
        {
            var u = i / 6f;
            // Closing speeds up towards the edge-on moment and opening slows down after it, so the
            // two halves read as one turn. Half way through, both have a width of 0.875.
            var eased = a < b ? ClipBuilder.Apply(Ease.OutCubic, u) : ClipBuilder.Apply(Ease.InCubic, u);
            track.Set(from + ((to - from) * u), a + ((b - a) * eased), 1f, 1f);
        }
    }

    /// <summary>A string of triangle flags across the top.</summary>
    private static Sprite Bunting(string name, int width, int height) => Painter.Paint(name, width, height, c =>
    {
        using var cord = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 220) };
        using var line = new SKPath();
        line.MoveTo(0, 18);
        line.QuadTo(width / 2f, 52, width, 18);
        c.DrawPath(line, cord);
        SKColor[] flags = [new(236, 72, 120), new(255, 196, 64), new(96, 176, 240), new(150, 220, 140), new(170, 110, 245)];
        // Eleven flags across 720 stand about 65 apart; each is 52 wide, which leaves a gap of
        // about 13.
        const int count = 11;
        for (var i = 0; i < count; i++)
        {
            var x = (i + 0.5f) * width / count;
            var t = x / width;
            // Lowest in the middle: at t = 0.5 the top edge is at 50 and the tip at 112, still
            // inside the height of 120. A deeper curve or longer flags need a taller picture.
            var y = 18 + (4 * 34 * t * (1 - t)) - 2;
            using var flag = new SKPath();
            flag.MoveTo(x - 26, y);
            flag.LineTo(x + 26, y);
            flag.LineTo(x, y + 62);
            flag.Close();
            // Five colours repeat over the eleven flags, so the first and the last flag match.
            using var paint = new SKPaint { IsAntialias = true, Color = flags[i % flags.Length] };
            c.DrawPath(flag, paint);
        }
    });

    private static SceneObject RootOf(SceneObject o)
    {
        // Climbs until there is no parent; an object without one is its own root.
        while (o.Parent != null)
        {
            o = o.Parent;
        }

        return o;
    }
}
