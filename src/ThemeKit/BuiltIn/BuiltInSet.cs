/*
 * Lists the looks of the editor's own themes and particle overlays, and writes them into one
 * package with a catalogue. Write builds each look into an object tree, adds the tree as a
 * template and records its name in the catalogue, which goes into the package after all entries
 * are in. A packing warning or a failed validation ends the call with an exception. List order
 * matters: an entry's index is its place in its own list, and the first slideshow becomes the main
 * asset.
 */
using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.Samples;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.BuiltIn;

/// <summary>
/// The editor's built-in themes as one package beside the default track: the built-in slideshows and
/// grids, the transition slideshows, the particle overlays, the motion button's pictures, and the
/// catalogue that names them list by list.
/// </summary>
public static class BuiltInSet
{
    /// <summary>
    /// These two names serve both as the catalogue's sprite names and as the texture names in the
    /// package, so the catalogue finds its pictures only while both uses share the constants.
    /// </summary>
    public const string MotionOn = "motion-on";
    public const string MotionOff = "motion-off";

    /// <summary>The transition slideshows of the built-in list, in list order.</summary>
    public static IReadOnlyList<(string Name, TransitionStyle Style)> Transitions { get; } =
    [
        ("Gentle Fade", new TransitionStyle("GentleFade", TransitionMove.CrossFade,
            [new SKColor(32, 24, 58), new SKColor(88, 52, 110), new SKColor(196, 120, 150)], Color.FromBytes(250, 246, 240), Color.FromBytes(255, 200, 220))),
        ("Photo Push", new TransitionStyle("PhotoPush", TransitionMove.Push,
            [new SKColor(12, 40, 60), new SKColor(20, 96, 120), new SKColor(120, 200, 190)], Color.FromBytes(255, 255, 255), Color.FromBytes(170, 240, 230), Tilt: 3)),
        ("Spin Pop", new TransitionStyle("SpinPop", TransitionMove.SpinPop,
            [new SKColor(60, 16, 40), new SKColor(170, 40, 80), new SKColor(250, 150, 60)], Color.FromBytes(255, 236, 200), Color.FromBytes(255, 210, 120), Tilt: -2)),
    ];

    /// <summary>The slideshows of the built-in list, in list order.</summary>
    public static IReadOnlyList<(string Name, SlideshowLook Look)> Slideshows { get; } =
    [
        ("Sweet Memories", new SlideshowLook("SweetMemories", "Sweet Memories",
            [new SKColor(255, 214, 226), new SKColor(230, 190, 240), new SKColor(190, 200, 255)], Color.White, Color.White, Color.FromBytes(120, 60, 110), Color.FromBytes(236, 72, 153), new Color(1f, 0.92f, 0.96f, 0.35f))),
        ("Night Lights", new SlideshowLook("NightLights", "Night Lights",
            [new SKColor(8, 12, 36), new SKColor(24, 30, 80), new SKColor(70, 40, 100)], Color.FromBytes(255, 220, 150), Color.FromBytes(250, 236, 200), Color.FromBytes(250, 240, 220), Color.FromBytes(255, 200, 100), new Color(0.3f, 0.3f, 0.4f, 0.75f))),
    ];

    /// <summary>The grids of the built-in list, in list order.</summary>
    public static IReadOnlyList<(string Name, GridLook Look)> Grids { get; } =
    [
        ("Photo Wall", new GridLook("PhotoWall", "Our Favourite Days", 2, 2,
            [new SKColor(120, 84, 60), new SKColor(170, 120, 80), new SKColor(200, 150, 100)], [Color.White], Color.FromBytes(255, 246, 230),
            new SKColor(250, 244, 232), new SKColor(236, 226, 208))),
        ("Colour Mosaic", new GridLook("ColourMosaic", "Happy Times", 3, 2,
            [new SKColor(20, 24, 48), new SKColor(40, 40, 90), new SKColor(60, 30, 80)],
            [Color.FromBytes(255, 120, 160), Color.FromBytes(255, 200, 90), Color.FromBytes(110, 210, 230), Color.FromBytes(170, 140, 255)], Color.FromBytes(255, 236, 200),
            new SKColor(255, 250, 245), new SKColor(240, 236, 250))),
    ];

    /// <summary>The particle overlays of the built-in list, in list order.</summary>
    public static IReadOnlyList<(string Name, Func<ParticleStyle> Style)> Particles { get; } =
    [
        ("Falling Hearts", () => new ParticleStyle("FallingHearts",
            [Painter.Heart("p-heart", 96, SKColors.White)],
            [Color.FromBytes(255, 120, 160, 230), Color.FromBytes(255, 70, 110, 220), Color.FromBytes(255, 190, 210, 240)], 18, ParticleMove.Fall, 30, 78, 3) { Period = 8 }),
        ("Snowfall", () => new ParticleStyle("Snowfall",
            [Painter.SoftDisc("p-snow", 64, 0.45f)],
            [new Color(1, 1, 1, 0.9f), new Color(0.9f, 0.95f, 1, 0.7f), new Color(1, 1, 1, 0.5f)], 40, ParticleMove.Fall, 10, 34, 11) { Period = 10 }),
        ("Golden Sparkles", () => new ParticleStyle("GoldenSparkles",
            [Painter.Sparkle("p-sparkle", 96, new SKColor(255, 236, 180))],
            [Color.FromBytes(255, 220, 140, 255), Color.FromBytes(255, 250, 220, 255), Color.FromBytes(255, 190, 90, 230)], 26, ParticleMove.Twinkle, 34, 92, 5) { Period = 3.5f }),
    ];

    /// <summary>Writes the built-in package; returns the catalogue it holds.</summary>
    public static BuiltInCatalog Write(string path)
    {
        var writer = new PackageWriter(CorePackageTypes.Create());
        var catalog = new BuiltInCatalog { MotionOnSprite = MotionOn, MotionOffSprite = MotionOff };
        var textures = new List<ThemeTexture>();
        // The call returns the sprites and also fills the textures list, so the loop that packs
        // the textures has to come after it. The same sprites are then shared by all slideshows,
        // grids and transitions.
        var own = SampleMotion.OwnPictures("builtin", [2, 5, 7, 8], textures);
        foreach (var texture in textures)
        {
            writer.AddTexture(texture.Name, texture.Texture, texture.Encoded);
        }

        // Packs a theme and catalogues it under the same root name, which is what ties an entry to
        // its template. The index restarts at 0 for each kind: "Colour Mosaic" is grid 1 with the
        // template "ColourMosaic", while "Night Lights" is slideshow 1.
        void Theme(string name, string kind, int index, SceneObject root)
        {
            writer.AddTemplate(root.Name, root);
            catalog.Themes.Add(new BuiltInEntry { Name = name, Kind = kind, Index = index, Template = root.Name });
        }

        // Both fonts are read from fixed system paths; if one is missing, FromFile throws here,
        // before anything is saved.
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        writer.AddFont(serif.Name, serif.Font, serif.Bytes);
        writer.AddFont(sans.Name, sans.Font, sans.Bytes);
        // Slideshows go first because the main asset is taken from the first catalogue entry.
        for (var i = 0; i < Slideshows.Count; i++)
        {
            Theme(Slideshows[i].Name, ShowToast.slideshow, i, BuiltInSlideshow.Build(Slideshows[i].Look, own, serif.Font, sans.Font));
        }

        for (var i = 0; i < Grids.Count; i++)
        {
            Theme(Grids[i].Name, ShowToast.GridDefaultThem, i, BuiltInGrid.Build(Grids[i].Look, own, serif.Font));
        }

        for (var i = 0; i < Transitions.Count; i++)
        {
            Theme(Transitions[i].Name, ShowToast.TranjectionDefalt, i, TransitionSlideshow.Build(Transitions[i].Style, own));
        }

        for (var i = 0; i < Particles.Count; i++)
        {
            // The style is a function, so its sprite is painted only now and not when the list is
            // created. Overlays go into the catalogue's separate Particles list and carry no kind.
            var root = ParticleOverlay.Build(Particles[i].Style());
            writer.AddTemplate(root.Name, root);
            catalog.Particles.Add(new BuiltInEntry { Name = Particles[i].Name, Index = i, Template = root.Name });
        }

        writer.AddTexture(MotionOn, MotionButton(on: true).Texture);
        writer.AddTexture(MotionOff, MotionButton(on: false).Texture);
        // Added after all the loops, so the catalogue is complete whenever the writer reads it.
        writer.AddData(BuiltInThemes.CatalogAsset, catalog);
        // Needs at least one theme in the lists; as they stand, this is the "Sweet Memories"
        // template.
        writer.MainAsset = catalog.Themes[0].Template;
        // Any warning counts as a failure, and the check comes before Save, so a package already
        // at the path stays as it was.
        if (writer.Warnings.Count > 0)
        {
            throw new InvalidOperationException("the built-in package: " + string.Join("; ", writer.Warnings));
        }

        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer.Save(path);
        // Checks the file as saved, with a fresh set of package types. When this throws, the new
        // file is already at the path and nothing here removes it.
        var problems = PackageValidator.Validate(path, CorePackageTypes.Create());
        if (problems.Count > 0)
        {
            throw new InvalidOperationException("the built-in package does not validate: " + string.Join("; ", problems));
        }

        return catalog;
    }

    /// <summary>
    /// The motion button: a pill with a film-strip sign; on, it glows in the accent colour with motion lines
    /// beside the sign; off, it is plain with the sign struck through.
    /// </summary>
    private static Sprite MotionButton(bool on) => Painter.Paint(on ? MotionOn : MotionOff, 200, 72, c =>
    {
        // The radius of 34 is half the pill's height of 68, which makes the ends full half
        // circles; the 2-pixel margin keeps the edge inside the 200 × 72 picture.
        var rect = new SKRoundRect(new SKRect(2, 2, 198, 70), 34);
        using var fill = new SKPaint { IsAntialias = true, Color = on ? new SKColor(236, 72, 153) : new SKColor(58, 45, 92) };
        c.DrawRoundRect(rect, fill);
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, Color = on ? SKColors.White : new SKColor(190, 180, 220) };
        // The sign sits at the left end, clear of the button's label in the middle.
        var frame = new SKRect(14, 24, 42, 48);
        c.DrawRoundRect(frame, 4, 4, ink);
        // Film holes at x = 17, 26 and 35 along the top and bottom of the frame. The ink only
        // strokes, but its width of 3.5 exceeds the 3 × 2 rectangles, so they come out as solid
        // marks.
        for (var i = 0; i < 3; i++)
        {
            c.DrawRect(new SKRect(17 + (i * 9), 27, 20 + (i * 9), 29), ink);
            c.DrawRect(new SKRect(17 + (i * 9), 43, 20 + (i * 9), 45), ink);
        }

        if (on)
        {
            // Three lines at the pill's right end, all stopping at x = 186. Their starts move from
            // 170 to 174 and 178, so the lengths shrink from 16 to 12 and 8.
            for (var i = 0; i < 3; i++)
            {
                c.DrawLine(170 + (i * 4), 28 + (i * 8), 186, 28 + (i * 8), ink);
            }
        }
        else
        {
            // The stroke runs from lower left to upper right, since y grows downwards here, and
            // reaches past the frame's corners at both ends.
            c.DrawLine(12, 54, 44, 18, ink);
        }
    });
}
