using Glimmerly.ThemeKit.Authoring;
using Glimmerly.ThemeKit.BuiltIn;
using Glimmerly.ThemeKit.Music;
using SkiaSharp;
using Color = Scenery.Mathematics.Color;

namespace Glimmerly.ThemeKit.Samples;

/// <summary>
/// "Dealt Memories": a downloadable transition slideshow. Every photo is dealt onto the table like a card,
/// rising from below with a turn while the one before sinks back; warm lamplight glows on a deep green
/// felt. Each photo shows for the per-photo time the user chooses, in portrait, landscape or square.
/// </summary>
public static class DealtMemories
{
    public const string RootName = "DealtMemories";

    public static SongStyle Song => new("Dealt Memories", 98, 60, 16, 61) { PadBrightness = 0.4f, LeadLevel = 0.5f, BellLead = false, Claps = false };

    public static ThemeDefinition Build()
    {
        var textures = new List<ThemeTexture>();
        var own = SampleMotion.OwnPictures("dm", [1, 4, 6, 9, 3], textures);
        var style = new TransitionStyle(RootName, TransitionMove.Deal,
            [new SKColor(10, 36, 28), new SKColor(22, 78, 56), new SKColor(60, 120, 80)], Color.FromBytes(252, 248, 236), Color.FromBytes(255, 214, 150), Tilt: 4)
        {
            Slides = 5,
            TransitionSeconds = 1.0f,
        };

        return new ThemeDefinition
        {
            Folder = "dealt-memories",
            Id = "2011",
            Name = "Dealt Memories",
            Kind = "11",
            Root = TransitionSlideshow.Build(style, own),
            Slots = style.Slides,
            Textures = textures,
            ThumbnailSeconds = 0.8f,
        };
    }
}
