/*
 * Builds one animated thank-you card as a scene tree plus a single clip of 13 seconds. Build
 * paints the sprites first, lays the objects out from back to front, records their movements on
 * one ClipBuilder, and finally hands the root, the replaceable parts and the finished clip to
 * CardContract.Assemble. Creation order is drawing order, which puts the card between the
 * envelope's back and its pocket. Pocket, Flap and Round make pieces for the layout, and Pop
 * animates what Round returns. The layout positions and the clip's end values repeat the same
 * numbers, so they have to be changed together.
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
/// "Thank You": a cream card with a green botanical border that slides out of a kraft envelope. Inside,
/// one large arched photo and two round ones, "Thank you" in a serif italic, the message and the
/// signature, and a date line; leaves sway and petals drift down. One animation of <see cref="Length"/>
/// seconds; the photos repeat in order when there are fewer than three.
/// </summary>
public static class ThankYouCard
{
    public const string RootName = "ThankYouNote";
    public const float Length = 13;

    public static SongStyle Song => new("Thank You", 92, 65, 14, 31) { PadBrightness = 0.3f, LeadLevel = 0.5f, BellLead = false, Claps = false };

    private static readonly Color Sage = Color.FromBytes(70, 108, 78);
    private static readonly Color Ink = Color.FromBytes(64, 56, 50);

    public static ThemeDefinition Build()
    {
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var textures = new List<ThemeTexture>();
        // The list is handed in here and returned in the definition below. Three pictures are
        // needed, since own[0] to own[2] fill the large photo and the two small ones.
        var own = SampleMotion.OwnPictures("ty", [3, 6, 1], textures);

        var backdrop = Painter.VerticalGradient("ty-backdrop", 8, 256,
            [new SKColor(214, 226, 206), new SKColor(236, 230, 214), new SKColor(226, 214, 196)]);
        var bokeh = Painter.Bokeh("ty-bokeh", 96);
        var paper = Painter.Paper("ty-paper", 300, 430, 8, new SKColor(255, 252, 244), new SKColor(246, 240, 226), 8);
        var kraft = Painter.Paper("ty-kraft", 320, 230, 10, new SKColor(204, 160, 112), new SKColor(178, 132, 88), 9);
        var flap = Flap("ty-flap", 320, 170);
        var pocket = Pocket("ty-pocket", 320, 230);
        var cardShadow = Painter.Shadow("ty-card-shadow", 300, 430, 8, 14, 110);
        var roundShadow = Painter.SoftDisc("ty-round-shadow", 128, 0.6f);
        var divider = Painter.Divider("ty-divider", 420, 24, new SKColor(150, 120, 80));
        var leaves = new[]
        {
            SampleMotion.Leaf("ty-leaf-a", 60, 150, new SKColor(94, 140, 96)),
            SampleMotion.Leaf("ty-leaf-b", 60, 150, new SKColor(128, 164, 110)),
            SampleMotion.Leaf("ty-leaf-c", 60, 150, new SKColor(70, 118, 90)),
        };
        var petal = Painter.Heart("ty-petal", 64, new SKColor(244, 186, 190));
        var ring = Painter.Ring("ty-ring", 280, 8, new SKColor(255, 252, 244), new SKColor(196, 170, 120));

        var root = Ui.Stretched(null, RootName);
        Ui.Image(Ui.Stretched(root, "Backdrop"), backdrop);
        var lights = Ui.Stretched(root, "Lights");
        // The fixed seed gives the same card on each build. The lights and the petals draw from
        // this one sequence, so an extra draw in the lights loop would also move the petals.
        var random = new Random(8);
        var bokehs = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            // Next(140) yields 0 to 139, so the sides run from 70 to 209 units.
            var size = 70 + random.Next(140);
            var o = Ui.Anchored(lights, $"Bokeh{i}", new Vector2(random.NextSingle(), random.NextSingle()), Vector2.Zero, new Vector2(size, size));
            Ui.Image(o, bokeh, new Color(1, 1, 0.92f, 0.3f));
            bokehs.Add(o);
        }

        // The envelope's back and its flap, behind the card; its front pocket comes after the card.
        var envelopeBack = Ui.Sized(root, "EnvelopeBack", 640, 460, 0, -330);
        Ui.Image(Ui.Stretched(envelopeBack, "Shadow", -40, -50, -40, -26), cardShadow, new Color(1, 1, 1, 0.8f));
        Ui.Image(Ui.Stretched(envelopeBack, "Back"), kraft, new Color(0.86f, 0.86f, 0.86f));
        // Anchor and pivot both lie on the envelope's top edge, so scaling the height folds the
        // flap about that edge, and a negative height turns it upward.
        var flapObject = Ui.Anchored(envelopeBack, "Flap", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(640, 340), pivot: new Vector2(0.5f, 1));
        Ui.Image(flapObject, flap);

        // The card: paper with a border of leaves, the photos, the thanks and the signature.
        var card = Ui.Sized(root, "Card", 600, 880, 0, 20);
        Ui.Image(Ui.Stretched(card, "Shadow", -42, -56, -42, -30), cardShadow);
        Ui.Image(Ui.Stretched(card, "Paper"), paper);
        var border = Ui.Stretched(card, "Leaves");
        // The resting angle is kept beside each leaf because the sway below writes whole angles,
        // not offsets from the present one.
        var leafObjects = new List<(SceneObject Object, float Turn)>();
        (Vector2 At, float Turn, int Sprite, float Scale)[] leafPlaces =
        [
            (new(-268, 392), -50, 0, 1f), (new(-238, 412), -15, 1, 0.8f), (new(-280, 350), -80, 2, 0.75f),
            (new(268, -392), 130, 0, 1f), (new(238, -412), 165, 1, 0.8f), (new(280, -350), 100, 2, 0.75f),
            (new(262, 400), 40, 2, 0.7f), (new(-262, -400), 220, 1, 0.7f),
        ];
        for (var i = 0; i < leafPlaces.Length; i++)
        {
            var (at, turn, sprite, scale) = leafPlaces[i];
            var o = Ui.Sized(border, $"Leaf{i}", 60, 150, at.X, at.Y).Rotated(turn).Scaled(scale);
            Ui.Image(o, leaves[sprite]);
            leafObjects.Add((o, turn));
        }

        var title = Ui.Text(Ui.Sized(card, "Thanks", 560, 110, 0, 345), "Thank you", 78, Sage, serif.Font, style: FontStyle.Italic);
        Ui.Image(Ui.Sized(card, "Divider", 380, 20, 0, 282), divider);
        var main = Ui.Sized(card, "Main", 400, 400, 0, 50);
        Ui.Image(Ui.Stretched(main, "Shadow", -24, -40, -24, -8), roundShadow, new Color(0.2f, 0.15f, 0.1f, 0.35f));
        // A radius of 200 is half the 400-unit side, which rounds the square fully. The window
        // inside loses 12 units on each edge, leaving 376, hence its radius of 188. Change size,
        // inset and radii together.
        Ui.Image(Ui.Stretched(main, "Border"), null, Color.FromBytes(255, 252, 244), cornerRadius: 200);
        var arch = Ui.Inset(main, "Window", 12);
        Ui.Image(arch, null, Color.FromBytes(40, 32, 36), cornerRadius: 188);
        Ui.Mask(arch);
        // The negative margins make the photo larger than its window, 376 + 160 = 536 units a
        // side, and the mask trims the rest. That spare edge leaves room for photos that are not
        // square.
        var mainPhoto = Ui.Image(Ui.Stretched(arch, "Photo", -80, -80, -80, -80), own[0], preserveAspect: true);
        var smallA = Round(card, "SmallA", own[1], ring, roundShadow, -210, -95);
        var smallB = Round(card, "SmallB", own[2], ring, roundShadow, 210, -95);
        var message = Ui.Text(Ui.Sized(card, "Message", 520, 90, 0, -235), "for being part of our day", 34, Ink, serif.Font, style: FontStyle.Italic);
        // Wrapping keeps a longer message within the 520-unit width instead of letting it run off
        // the card.
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var signature = Ui.Text(Ui.Sized(card, "Signature", 520, 60, 0, -300), "With love, Anna & Tom", 30, Sage, serif.Font);
        var dateLine = Ui.Sized(card, "DateLine", 400, 50, 0, -370);
        // The day spans -105 to -15 and is aligned right; the month spans 5 to 205 and is aligned
        // left. The 20-unit gap between them therefore stays put whatever the length of either
        // text.
        var day = Ui.Text(Ui.Sized(dateLine, "Day", 90, 50, -60, 0), "14", 28, Ink, serif.Font, TextAnchor.MiddleRight);
        var month = Ui.Text(Ui.Sized(dateLine, "Month", 200, 50, 105, 0), "June", 28, Ink, serif.Font, TextAnchor.MiddleLeft);

        // Size and position equal those of the envelope's back, so the two halves look like one
        // object with the card between them.
        var envelope = Ui.Sized(root, "EnvelopePocket", 640, 460, 0, -330);
        Ui.Image(Ui.Stretched(envelope, "Pocket"), pocket);
        // A second copy of the flap, in front of the card. The copy on the envelope's back takes
        // over once this one has folded flat.
        var flapFront = Ui.Anchored(envelope, "Flap", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(640, 340), pivot: new Vector2(0.5f, 1));
        Ui.Image(flapFront, flap);
        var seal = Ui.Image(Ui.Anchored(envelope, "Seal", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(90, 90)), petal, Color.FromBytes(180, 60, 70));

        var petals = Ui.Stretched(root, "Petals");
        var petalObjects = new List<(SceneObject Object, float Phase, float X)>();
        for (var i = 0; i < 14; i++)
        {
            // Each petal gets its own strip of 720 / 14, about 51 units, and a random place within
            // it, so the petals spread over the width without bunching. For i = 0 and a draw of
            // 0.5, x is about -334.
            var x = ((i + random.NextSingle()) / 14f * 720) - 360;
            // Petals start inactive, 60 units above the top edge; the clip shows them from 3.4 s.
            var o = Ui.Anchored(petals, $"Petal{i}", new Vector2(0.5f, 1), new Vector2(x, 60), new Vector2(34, 34)).Inactive();
            Ui.Image(o, petal, i % 3 == 0 ? new Color(1, 1, 1, 0.9f) : new Color(1, 1, 1, 0.75f));
            petalObjects.Add((o, random.NextSingle(), x));
        }

        var clip = new ClipBuilder(root, CardContract.State, Length);

        // 0-1.6 s the envelope sits closed with the card inside; the flap opens; the card rises out, the envelope drops away.
        var hidden = new Vector2(0, -335);
        // At half scale the card is 440 units high and centred on -335, so it spans -555 to -115
        // and fits inside the envelope's -560 to -100. The tween ends on (0, 20), the place given
        // in the layout.
        clip.Position(card).Set(0, hidden).Set(1.6f, hidden).Tween(1.6f, 3.2f, hidden, new Vector2(0, 20), Ease.OutCubic);
        // Growth shares the rise's times and easing, so the card reaches full size just as it
        // arrives.
        clip.Scale(card).Set(0, 0.5f).Set(1.6f, 0.5f).Tween(1.6f, 3.2f, 0.5f, 1f, Ease.OutCubic);
        // The flap turns up about the envelope's top edge: in front of the pocket while it closes the
        // envelope, behind the card once it stands open.
        var (flapFrom, flapMid, flapTo) = (0.6f, 1.05f, 1.5f);
        var closing = clip.Scale(flapFront);
        var opening = clip.Scale(flapObject);
        // Seven keys per flap trace the easing by hand, because only the height changes while the
        // other two axes stay 1. At i = 3 the front flap has height 1 - 0.125 = 0.875 at 0.825 s,
        // and the rear one -0.875 at 1.275 s.
        for (var i = 0; i <= 6; i++)
        {
            var u = i / 6f;
            closing.Set(flapFrom + ((flapMid - flapFrom) * u), 1, 1 - ClipBuilder.Apply(Ease.InCubic, u), 1);
            opening.Set(flapMid + ((flapTo - flapMid) * u), 1, -ClipBuilder.Apply(Ease.OutCubic, u), 1);
        }

        // Height zero from the start until 1.05 s keeps the rear flap unseen while the front one
        // closes. This key is added after later ones, so the keys here do not go in by time.
        opening.Set(0, 1, 0, 1);
        // Hiding the front flap at the moment its height reaches zero makes the change of copies
        // invisible.
        clip.Visible(flapFront, 0, flapMid);

        // The seal hangs on the pocket, not on the flap, so it would stay in place while the flap
        // lifts; fading it out by 0.8 s avoids that.
        clip.Color(seal).Tween(0.3f, 0.8f, seal.Color, seal.Color.WithAlpha(0));
        // Both halves get identical keys, as they are separate objects on either side of the card.
        // They start to drop at 2.4 s, while the card is still rising, and are hidden at 3.4 s,
        // when the petals begin.
        foreach (var part in new[] { envelopeBack, envelope })
        {
            clip.Position(part).Set(0, new Vector2(0, -330)).Set(2.4f, new Vector2(0, -330)).Tween(2.4f, 3.4f, new Vector2(0, -330), new Vector2(0, -1100), Ease.InCubic);
            clip.Visible(part, 0, 3.4f);
        }

        // Inside the card the photos arrive in turn and the words settle.
        clip.Scale(main).Set(0, 0.9f).Tween(3.0f, 3.8f, 0.9f, 1f, Ease.OutBack);
        // This slow zoom acts on the photo inside the mask, so the frame keeps its size and only
        // the picture grows, by a tenth up to the clip's end.
        clip.Scale(mainPhoto.SceneObject).Tween(3.0f, Length, 1f, 1.1f);
        Pop(clip, smallA, 4.2f);
        Pop(clip, smallB, 4.8f);
        SampleMotion.Appear(clip, [title], 3.2f, 4.2f);
        SampleMotion.Appear(clip, [message], 5.4f, 6.4f);
        SampleMotion.Appear(clip, [signature], 6.4f, 7.4f);
        SampleMotion.Appear(clip, [day, month], 7.2f, 8f);
        clip.Scale(title.SceneObject).Set(0, 0.9f).Tween(3.2f, 4.4f, 0.9f, 1f, Ease.OutCubic);

        foreach (var ((o, turn), i) in leafObjects.Select((l, i) => (l, i)))
        {
            // Each leaf swings 5 degrees to either side of its resting angle with a period of 3.2
            // s. The index shifts the phase so the leaves do not move in step. Leaf 0, resting at
            // -50, reaches -45 at 0.8 s.
            clip.Rotation(o).Curve(0, Length, 0.2f, t => [0, 0, turn + (5 * MathF.Sin((2 * MathF.PI * t / 3.2f) + i))]);
        }

        foreach (var (o, phase, x) in petalObjects)
        {
            clip.Visible(o, 3.4f, Length);
            // The start at x and 60 repeats the petal's layout position. The random phase also
            // picks the sign of the last value: 0.7 gives 70, while 0.5 or less gives -70.
            SampleMotion.Fall(clip, o, 3.4f, Length, 7f, phase, 40, x, 60, -1360, (phase > 0.5f ? 1 : -1) * 70);
        }

        for (var i = 0; i < bokehs.Count; i++)
        {
            SampleMotion.Bob(clip, bokehs[i], 0, Length, 22, 6.5f, i);
        }

        // The close: the card leans in a little.
        clip.Rotation(card).Set(0, 0).Set(10.5f, 0).Tween(10.5f, Length, 0, -1.5f, Ease.InOutSine);

        // Build the clip only after the last track has been added. The order of Slots follows
        // own[0] to own[2], and their number must agree with Slots = 3 in the definition.
        CardContract.Assemble(root, new CardParts
        {
            Slots = [mainPhoto, smallA.Slot, smallB.Slot],
            NameTexts = [message, signature],
            DayTexts = [day],
            MonthTexts = [month],
        }, clip.Build());

        // At 9 s the thumbnail shows the card complete: the last words have settled by 8 s and the
        // final lean starts at 10.5 s.
        return new ThemeDefinition
        {
            Folder = "thank-you-note",
            Id = "2102",
            Name = "Thank You Note",
            Kind = "2",
            Root = root,
            Slots = 3,
            Fonts = [serif],
            Textures = textures,
            ThumbnailSeconds = 9f,
        };
    }

    /// <summary>
    /// Root is what Pop scales and turns, with shadow and ring; Slot is the image that receives the
    /// photo.
    /// </summary>
    private sealed record RoundPhoto(SceneObject Root, Image Slot);

    private static RoundPhoto Round(SceneObject parent, string name, Sprite own, Sprite ring, Sprite shadow, float x, float y)
    {
        var root = Ui.Sized(parent, name, 190, 190, x, y);
        Ui.Image(Ui.Stretched(root, "Shadow", -18, -30, -18, -6), shadow, new Color(0.2f, 0.15f, 0.1f, 0.35f));
        // The inset of 8 leaves 190 - 16 = 174 units, so the corner radius of 87 makes the window
        // a full circle.
        var window = Ui.Inset(root, "Window", 8);
        Ui.Image(window, null, Color.FromBytes(40, 32, 36), cornerRadius: 87);
        Ui.Mask(window);
        var slot = Ui.Image(Ui.Stretched(window, "Photo", -40, -40, -40, -40), own, preserveAspect: true);
        // The ring is a sibling of the masked window, so the mask does not cut it, and coming last
        // it covers the window's edge.
        Ui.Image(Ui.Stretched(root, "Ring", -12, -12, -12, -12), ring);
        return new RoundPhoto(root, slot);
    }

    private static void Pop(ClipBuilder clip, RoundPhoto photo, float at)
    {
        // Scale zero at time 0 keeps the photo unseen until its turn. OutBack runs a little past
        // full size before settling. The small photo started at 4.2 s is done at 4.8 s, just when
        // the next begins.
        clip.Scale(photo.Root).Set(0, 0).Tween(at, at + 0.6f, 0f, 1f, Ease.OutBack);
        clip.Rotation(photo.Root).Set(0, -30).Tween(at, at + 0.6f, -30, 0, Ease.OutCubic);
    }

    /// <summary>The envelope's front: kraft paper with the two folds meeting in a V below the opening.</summary>
    private static Sprite Pocket(string name, int width, int height) => Painter.Paint(name, width, height, c =>
    {
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width * 0.3f, height), [new SKColor(214, 172, 124), new SKColor(188, 142, 96)], SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, width, height), 10), fill);
        using var fold = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(150, 108, 68, 200) };
        // The four folds run from near the corners to one point at 62 % of the height, (160,
        // 142.6) for a 320 by 230 sprite. Y grows downward here, so the first two lines form the
        // V.
        c.DrawLine(4, 6, width / 2f, height * 0.62f, fold);
        c.DrawLine(width - 4, 6, width / 2f, height * 0.62f, fold);
        c.DrawLine(4, height - 6, width / 2f, height * 0.62f, fold);
        c.DrawLine(width - 4, height - 6, width / 2f, height * 0.62f, fold);
    });

    /// <summary>The envelope's flap: a kraft triangle pointing down, with a darker edge.</summary>
    private static Sprite Flap(string name, int width, int height) => Painter.Paint(name, width, height, c =>
    {
        using var path = new SKPath();
        path.MoveTo(0, 0);
        path.LineTo(width, 0);
        // The tip stops 4 pixels short of the bottom so that the outline, 3 pixels wide, is not
        // cut off there.
        path.LineTo(width / 2f, height - 4);
        path.Close();
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(196, 150, 102), new SKColor(170, 124, 80)], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(140, 98, 60) };
        c.DrawPath(path, edge);
    });
}
