/*
 * Loads a built theme through its descriptor and package, puts the given photos into it and saves
 * a frame for each requested time. One renderer serves all the frames and is run forward from each
 * time to the next, so the times are sorted first. The photo textures belong to this code and are
 * released after the renderer, also when a frame fails.
 */
using System.Globalization;
using Glimmerly.ThemeKit.Authoring;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Pictures;
using Scenery.Rendering;

namespace Glimmerly.ThemeKit;

/// <summary>Renders frames of a built theme at chosen times to PNG files, to look at a theme while authoring it.</summary>
public static class Preview
{
    /// <summary>Writes one PNG per time into <paramref name="outputDirectory"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Render(string themeDirectory, IReadOnlyList<string> photoPaths, IReadOnlyList<float> seconds,
        int width, int height, string outputDirectory)
    {
        // Parse returns null for the JSON literal null, which is reported here as an empty
        // descriptor.
        var descriptor = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(themeDirectory, ThemeWriter.DescriptorFileName)))
            ?? throw new InvalidDataException("the descriptor is empty");
        var packageFile = (string?)descriptor["mAssetFileName"] ?? throw new InvalidDataException("the descriptor names no package");
        var rootName = (string?)descriptor["GameobjectName"] ?? throw new InvalidDataException("the descriptor names no root object");
        // Just the file name is used, so the package is looked up in the theme's own folder
        // whatever path the descriptor holds.
        using var package = AssetPackage.Open(Path.Combine(themeDirectory, Path.GetFileName(packageFile)), CorePackageTypes.Create());
        var template = package.LoadTemplate(rootName);
        var loader = new GalleryImageLoader();
        // ToList loads each photo once, so the sprites disposed at the end are the same ones that
        // were drawn.
        var photos = photoPaths.Select(p => new Sprite(loader.Load(p, 1080).Texture, name: Path.GetFileName(p))).ToList();
        Directory.CreateDirectory(outputDirectory);
        var written = new List<string>();
        try
        {
            using var renderer = new ThemeRenderer(template, photos, width, height);
            // The returned paths follow this order, not the caller's.
            foreach (var t in seconds.Order())
            {
                renderer.RunTo(t);
                using var frame = renderer.Capture();
                // Five photos at 5 s give "golden-hour-5p-720x1280-05.0s.png". Times are told
                // apart to a tenth of a second.
                var path = Path.Combine(outputDirectory,
                    $"{Path.GetFileName(themeDirectory.TrimEnd('/'))}-{photos.Count}p-{width}x{height}-{t.ToString("00.0", CultureInfo.InvariantCulture)}s.png");
                Files.WriteAtomic(path, ThemeRenderer.Png(frame));
                written.Add(path);
            }
        }
        finally
        {
            foreach (var p in photos)
            {
                p.Texture.Dispose();
            }
        }

        return written;
    }
}
