/*
 * Builds the "Neon Vinyl" beat theme as two copies of one layout, a moving video and a still.
 * Build paints the sprites once, calls Layout for each copy, records an intro and a loop clip on
 * the video copy, and passes everything to TemplateContract.Assemble. Layout creates the objects
 * from back to front and, for the video only, attaches the components that react to the music. The
 * Parts it returns give Build the objects its clips move. The clips handle entrances and resting
 * places, while the beat components handle the reactions.
 */
using System.Numerics;
using AudioSynchronizer;
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Music;
using Scenery.Effects;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Neon Vinyl", a beat theme: the photo as a club poster. Behind it a grey copy of the photo bursts into
/// colour on every kick; a record spins under it and whirls on the kick; a neon equalizer jumps, its bars
/// each at their own level, with a meter of lights beside it; the caption hops, a star sticker shakes, and
/// the neon rings, the caption and the room's light all switch colour together.
/// </summary>
public static class NeonVinyl
{
    public const string RootName = "NeonVinyl";
    public const float IntroLength = 1.8f;
    /// <summary>
    /// The poster's bob in the loop has a period of 4 s, so this length must stay a multiple of 4
    /// for the loop to end where it starts. The offset is 0 at 0 s, 6 at 1 s, -6 at 3 s and 0 again
    /// at 8 s.
    /// </summary>
    public const float LoopLength = 8f;

    public static SongStyle Song => new("Neon Vinyl", 100, 62, 18, 57) { PadBrightness = 0.55f, LeadLevel = 0.45f, BellLead = true, Claps = true };

    /// <summary>
    /// Layout picks from these by index for the rings, bars, lights and room light, and the whole
    /// array also serves as the beat colours, so reordering it recolours the scene.
    /// </summary>
    private static readonly Color[] Neon =
        [Color.FromBytes(255, 60, 200), Color.FromBytes(60, 220, 255), Color.FromBytes(255, 230, 70), Color.FromBytes(120, 255, 140)];

    /// <summary>The colour the rings, the caption and the room's light settle to between kicks.</summary>
    private static readonly Color Lavender = Color.FromBytes(206, 180, 255);

    /// <summary>
    /// Build uses the layout of both copies, but the other four members only from the video copy.
    /// </summary>
    private sealed record Parts(TemplateLayout Layout, SceneObject Poster, SceneObject Record, SceneObject Equalizer, Text Caption);

    private sealed record Pictures(Sprite Shadow, Sprite Disc, Sprite Ring, Sprite Groove, Sprite Star, Sprite Own);

    public static ThemeDefinition Build()
    {
        var display = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        // The same list goes to OwnPictures and, at the end, into the definition's Textures.
        var textures = new List<ThemeTexture>();
        // All six members are Sprites, so the compiler does not notice two swapped arguments. Keep
        // the order of the record's declaration.
        var pictures = new Pictures(
            Painter.Shadow("nv-shadow", 240, 300, 14, 14, 170),
            Painter.SoftDisc("nv-disc", 128, 0.15f),
            Painter.Ring("nv-ring", 256, 10, SKColors.White),
            Record("nv-record", 360),
            Painter.Sparkle("nv-star", 96, new SKColor(255, 240, 120)),
            SampleMotion.OwnPictures("nv", [6], textures, shortSide: 720)[0]);

        var root = Ui.Stretched(null, RootName);
        var video = Layout(root, "Video720x900", pictures, display.Font, still: false);
        var still = Layout(root, "Image720x900", pictures, display.Font, still: true);

        // Both clips are rooted in the video copy, so the still stays out of them.
        var intro = new ClipBuilder(video.Layout.Root, TemplateContract.StartState, IntroLength);
        var loop = new ClipBuilder(video.Layout.Root, TemplateContract.LoopState, LoopLength, loop: true);

        // The intro: the poster slides down, the record rolls in from the side, the equalizer rises.
        var posterHome = video.Poster.Transform.AnchoredPosition;
        // Home is read from the poster's transform, so a poster moved in Layout keeps its
        // entrance. Here it drops from (0, 900) to (0, 200) and passes slightly beyond before it
        // settles.
        intro.Position(video.Poster).Set(0, posterHome + new Vector2(0, 700)).Tween(0, 0.8f, posterHome + new Vector2(0, 700), posterHome, Ease.OutBack);
        var recordHome = video.Record.Transform.AnchoredPosition;
        // The key at 0 holds the record 600 units to the left until its slide starts at 0.3 s;
        // without it the record would have no set place before then.
        intro.Position(video.Record).Set(0, recordHome + new Vector2(-600, 0)).Tween(0.3f, 1.2f, recordHome + new Vector2(-600, 0), recordHome, Ease.OutCubic);
        // The height stays at zero until 0.8 s, then grows past full size and back. It rises from
        // the floor only because Layout puts the equalizer's pivot on its bottom edge.
        intro.Scale(video.Equalizer).Set(0, 1, 0, 1).Curve(0.8f, 1.6f, 0.1f, t => [1, ClipBuilder.Apply(Ease.OutBack, (t - 0.8f) / 0.8f), 1]);
        // The caption finishes appearing exactly at IntroLength, so a shorter intro would cut it
        // off.
        SampleMotion.Appear(intro, [video.Caption], 1.2f, 1.8f);

        // The loop holds the places; the music does the rest.
        loop.Position(video.Poster).Curve(0, LoopLength, 0.2f, t => [posterHome.X, posterHome.Y + (6 * MathF.Sin(2 * MathF.PI * t / 4))]);
        // Single keys pin the properties the intro animated to the values it ended on, so nothing
        // jumps when the loop takes over.
        loop.Position(video.Record).Set(0, recordHome);
        loop.Scale(video.Equalizer).Set(0, 1f, 1f, 1f);
        loop.Color(video.Caption).Set(0, video.Caption.Color);

        // The maximum size repeats the 400 by 300 of the moveable photo and its stage in Layout;
        // change them together.
        TemplateContract.Assemble(root, video.Layout, still.Layout, intro.Build(), loop.Build(), maxWidth: 400, maxHeight: 300);
        return new ThemeDefinition
        {
            Folder = "neon-vinyl",
            Id = "2402",
            Name = "Neon Vinyl",
            Kind = "6",
            Root = root,
            Slots = 1,
            Fonts = [display],
            Textures = textures,
            ThumbnailSeconds = 3,
            Frame = (TemplateContract.Width, TemplateContract.Height),
        };
    }

    /// <summary>A black record with grooves and a label ring.</summary>
    private static Sprite Record(string name, int size) => Painter.Paint(name, size, size, c =>
    {
        // Half the size serves as both centre and outer radius. What is drawn later covers what
        // came before, so the label and hole come last.
        var r = size / 2f;
        using var disc = new SKPaint { IsAntialias = true, Color = new SKColor(18, 16, 24) };
        c.DrawCircle(r, r, r - 2, disc);
        using var groove = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = new SKColor(70, 66, 86) };
        // The grooves start at 0.42 r, just outside the label at 0.36 r, and stop short of the
        // rim. At size 360 they run from 75.6 to 166.6 in steps of 7, which makes 14 circles.
        for (var g = r * 0.42f; g < r - 8; g += 7)
        {
            c.DrawCircle(r, r, g, groove);
        }

        // A shine across the grooves shows the record turning.
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 40) };
        // Two faint wedges of 35 degrees, half a turn apart. They reach the centre, where the
        // label hides their points.
        c.DrawArc(new SKRect(8, 8, size - 8, size - 8), -70, 35, true, shine);
        c.DrawArc(new SKRect(8, 8, size - 8, size - 8), 110, 35, true, shine);
        using var label = new SKPaint { IsAntialias = true, Color = new SKColor(255, 60, 200) };
        c.DrawCircle(r, r, r * 0.36f, label);
        using var hole = new SKPaint { IsAntialias = true, Color = new SKColor(250, 240, 255) };
        c.DrawCircle(r, r, r * 0.05f, hole);
    });

    /// <summary>
    /// Both copies come from this one method, so a change of place or size reaches video and still
    /// alike; only the beat components depend on the flag.
    /// </summary>
    private static Parts Layout(SceneObject root, string name, Pictures p, FontAsset display, bool still)
    {
        var layout = Ui.Stretched(root, name);
        Ui.Image(Ui.Stretched(layout, "Night"), null, Color.FromBytes(12, 8, 26));

        // A copy of the photo fills the room in grey; on each kick its colour flashes back.
        var room = Ui.Stretched(layout, "Room");
        Ui.Mask(room, showGraphic: false);
        // This white image only gives the mask its shape, and showGraphic: false keeps it from
        // being drawn.
        Ui.Image(room, null, Color.White);
        // At 1.3 the stage measures 936 by 1144, and the mask cuts off what reaches beyond the
        // room.
        var roomStage = Ui.Sized(room, "RoomStage", 720, 880).Scaled(1.3f);
        var backdrop = Ui.Image(Ui.Sized(roomStage, "Backdrop", 720, 880), p.Own, new Color(0.55f, 0.5f, 0.65f));
        backdrop.Blur = 4;
        // Full grey is the resting state, matching the RestAmount of 1 given to the beat component
        // below. The still has no such component and stays grey.
        var tone = backdrop.SceneObject.AddComponent<UIToneEffect>();
        (tone.ToneMode, tone.ToneLevel) = (ToneMode.Grayscale, 1);
        var wash = Ui.Stretched(layout, "Wash").AddComponent<Light2D>();
        (wash.Color, wash.Intensity, wash.Falloff) = (Neon[0].WithAlpha(0.5f), 0.6f, 0.9f);

        // The poster: the photo in a neon-lit frame, moveable inside it.
        var poster = Ui.Sized(layout, "Poster", 470, 360, 0, 200);
        Ui.Image(Ui.Stretched(poster, "Shadow", -40, -50, -40, -24), p.Shadow);
        // Collects the images that change colour together. The record's ring joins further down,
        // before the list is copied into the colour component.
        var rings = new List<Image>
        {
            Ui.Image(Ui.Stretched(poster, "Neon", -14, -14, -14, -14), null, Neon[1], cornerRadius: 26),
        };
        var window = Ui.Inset(poster, "Window", 6);
        Ui.Image(window, null, Color.FromBytes(30, 20, 40), cornerRadius: 20);
        Ui.Mask(window);
        // The scale stretches the 400 wide stage to the window's width, 470 - 2 * 6 = 458. A new
        // poster width or inset must be carried over here.
        var stage = Ui.Sized(window, "Stage", 400, 300).Scaled(458f / 400);
        var holder = Ui.Sized(stage, "MoveablePhoto", 400, 300);
        var photo = Ui.Image(Ui.Sized(holder, "Photo", 400, 300), p.Own);
        // A child of the poster rather than of the window, so it moves with the poster and the
        // mask does not cut it at the corner.
        var star = Ui.Sized(poster, "Star", 90, 90, 225, 170);
        Ui.Image(star, p.Star);

        // The record, bottom left, with two neon rings round it.
        var record = Ui.Sized(layout, "Record", 250, 250, -180, -250);
        // The ring hangs on the record and not on the disc, so it stays still while the disc
        // spins.
        rings.Add(Ui.Image(Ui.Stretched(record, "RingOuter", -24, -24, -24, -24), p.Ring, Neon[0]));
        var disc = Ui.Stretched(record, "Disc");
        Ui.Image(disc, p.Groove);

        // The equalizer, bottom right: bars that fill upwards, each with its own threshold, and a meter of lights.
        var equalizer = Ui.Sized(layout, "Equalizer", 270, 170, 120, -360);
        // Scaling works from the pivot, so the bottom edge stays put as the bars rise. The
        // position is set again afterwards because it now places that edge.
        equalizer.Transform.Pivot = new Vector2(0.5f, 0);
        equalizer.Transform.AnchoredPosition = new Vector2(120, -355);
        var bars = new List<(Image Bar, float Threshold)>();
        // One threshold for each bar, so the bars answer at different levels; the length also sets
        // how many there are. Bar 5 ends at 6 + 200 + 30 = 236 of the 270 units, and a seventh
        // would end at 276, outside.
        float[] thresholds = [8, 12, 10, 14, 9, 13];
        for (var i = 0; i < thresholds.Length; i++)
        {
            var slot = Ui.Anchored(equalizer, $"Bar{i}", new Vector2(0, 0), new Vector2(6 + (i * 40), 0), new Vector2(30, 170), new Vector2(0, 0));
            Ui.Image(Ui.Stretched(slot, "Track"), null, new Color(1, 1, 1, 0.08f), cornerRadius: 6);
            var bar = Ui.Image(Ui.Stretched(slot, "Level"), null, Neon[i % Neon.Length], cornerRadius: 6);
            (bar.Type, bar.FillMethod, bar.FillOrigin, bar.FillAmount) = (ImageType.Filled, FillMethod.Vertical, FillOrigin.Bottom, 0.15f);
            bars.Add((bar, thresholds[i]));
        }

        var meter = Ui.Anchored(equalizer, "Meter", new Vector2(1, 0), new Vector2(12, 0), new Vector2(22, 170), new Vector2(0, 0));
        // The image is fully transparent. It exists to carry the fill amount that the beat drives,
        // with the lights as its children.
        var meterLevel = Ui.Image(Ui.Stretched(meter, "Level"), null, Color.Clear);
        (meterLevel.Type, meterLevel.FillMethod, meterLevel.FillOrigin, meterLevel.FillAmount) = (ImageType.Filled, FillMethod.Vertical, FillOrigin.Bottom, 0.1f);
        var leds = new SceneObject[8];
        for (var i = 0; i < leds.Length; i++)
        {
            leds[i] = Ui.Anchored(meterLevel.SceneObject, $"Led{i}", new Vector2(0.5f, 0), new Vector2(0, 11 + (i * 21)), new Vector2(20, 20));
            // From the bottom, lights 0 to 4 are green, 5 and 6 yellow, and 7 pink.
            Ui.Image(leds[i], p.Disc, i < 5 ? Neon[3] : i < 7 ? Neon[2] : Neon[0]);
        }

        // The caption stretches over this holder, so its beat positions of 22 and 0 are offsets
        // from the holder's place.
        var hop = Ui.Sized(layout, "Hop", 700, 80, 0, -60);
        var caption = Ui.Text(Ui.Stretched(hop, "Caption"), "FRIDAY NIGHT GROOVES", 44, Color.White, display, style: FontStyle.Bold);

        if (!still)
        {
            // Reversed compared with the fills: the beat takes the grey away, and rest brings it
            // back.
            BeatTuning.Beat<SynchronizeUiEffectToneMode>(backdrop.SceneObject, 0.03f, 3, m => (m.BeatAmount, m.RestAmount) = (0, 1));
            BeatTuning.Beat<SynchronizeRotation>(disc, 0.1f, 2, m => (m.speed, m.beatSpeed, m.restSpeed, m.ClockWise) = (45, 420, 45, true));
            foreach (var (bar, threshold) in bars)
            {
                // Only the bars pass their own threshold; the other Beat calls leave it at the
                // default.
                BeatTuning.Beat<SynchronizeImageFill>(bar.SceneObject, 0.05f, 4, m => (m.BeatAmount, m.RestAmount) = (1, 0.12f), threshold);
            }

            BeatTuning.Beat<SynchronizeImageFill>(meterLevel.SceneObject, 0.05f, 3, m => (m.BeatAmount, m.RestAmount) = (1, 0.05f));
            meterLevel.SceneObject.AddComponent<ImageFill>()._Object = leds;
            BeatTuning.Beat<SynchronizePosition>(caption.SceneObject, 0.05f, 6, m => (m.beatPos, m.restPos) = (22, 0));
            BeatTuning.Beat<SynchronizeVibration>(star, 0.02f, 4, m => (m.beatVibration, m.restVibration) = (9, 0));
            // One component drives the rings, caption and light, so they all switch at the same
            // moment. It has to come after these exist, since the ring list is copied here.
            BeatTuning.Beat<SynchronizeColor>(layout, 0.03f, 1.5f, m =>
                (m.UseWithoutSelf, m.beatColors, m.restColor, m._ImageList, m._TextList, m._Lights) = (true, Neon, Lavender, [.. rings], [caption], [wash]));
        }

        // The backdrop is listed as a fixed copy because it shows the same photo as the moveable
        // one but stays in place.
        var parts = new TemplateLayout
        {
            Root = layout,
            MoveableHolder = holder,
            MoveablePhoto = photo,
            FixedCopies = [backdrop],
            FreeTexts = [[caption]],
        };
        return new Parts(parts, poster, record, equalizer, caption);
    }
}
