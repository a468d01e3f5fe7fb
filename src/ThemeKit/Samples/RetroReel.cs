using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.BuiltIn;
using Glimmerly.ThemeKit.Music;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Retro Reel": a downloadable video-effect theme. The photos glide by as cream-bordered prints in sepia
/// warmth, seen through an old film: a dark vignette, a faint flicker, specks of dust and a warm light
/// leak drifting across the frame. It carries the slideshow player.
/// </summary>
public static class RetroReel
{
    public static SongStyle Song => new("Retro Reel", 90, 57, 16, 71) { PadBrightness = 0.25f, LeadLevel = 0.55f, BellLead = false, Claps = false };

    public static ThemeDefinition Build()
    {
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("rr", [6, 0, 3, 7, 2], textures);
        var serif = ThemeFont.FromFile("DejaVuSerif", "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf");
        var sans = ThemeFont.FromFile("DejaVuSans-Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        var look = new SlideshowLook("RetroReel", "Good Old Days",
            [new SKColor(60, 40, 24), new SKColor(120, 86, 52), new SKColor(190, 150, 100)], Color.FromBytes(255, 200, 140), Color.FromBytes(246, 234, 210),
            Color.FromBytes(255, 240, 215), Color.FromBytes(255, 190, 110), new Color(0.55f, 0.42f, 0.3f, 0.6f))
        { Film = true };
        return new ThemeDefinition
        {
            Folder = "retro-reel",
            Id = "2012",
            Name = "Retro Reel",
            Kind = "12",
            Root = BuiltInSlideshow.Build(look, own, serif.Font, sans.Font),
            Slots = BuiltInSlideshow.SlotLengths.Length,
            Fonts = [serif, sans],
            Textures = textures,
            ThumbnailSeconds = BuiltInSlideshow.IntroLength + 1.2f,
        };
    }
}
