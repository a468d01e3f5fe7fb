using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using GlimmerlyTunes;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using SkiaSharp;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>A font a theme carries, with the bytes of its file.</summary>
public sealed record ThemeFont(string Name, FontAsset Font, byte[] Bytes)
{
    public static ThemeFont FromFile(string name, string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"the font {path} is missing; install the package that holds it (scripts/ensure-deps.sh names them)", path);
        }

        var bytes = File.ReadAllBytes(path);
        return new ThemeFont(name, FontAsset.FromBytes(bytes, name), bytes);
    }
}

/// <summary>A texture a theme carries encoded its own way (JPEG for photo-like pictures).</summary>
public sealed record ThemeTexture(string Name, Texture2D Texture, byte[] Encoded);

/// <summary>Everything one theme folder is made of.</summary>
public sealed class ThemeDefinition
{
    /// <summary>The theme's folder name under the themes folder.</summary>
    public required string Folder { get; init; }

    public required string Id { get; init; }

    public required string Name { get; init; }

    /// <summary>The theme kind code (VideoOrCard).</summary>
    public required string Kind { get; init; }

    /// <summary>The root object; its name is the template name the descriptor gives.</summary>
    public required SceneObject Root { get; init; }

    public required int Slots { get; init; }

    public IReadOnlyList<ThemeFont> Fonts { get; init; } = [];

    public IReadOnlyList<ThemeTexture> Textures { get; init; } = [];

    /// <summary>The theme time the thumbnail shows.</summary>
    public float ThumbnailSeconds { get; init; } = 4.5f;

    /// <summary>The frame the theme is made for (the descriptor's width and height); the thumbnail is half its size.</summary>
    public (int Width, int Height) Frame { get; init; } = (720, 1280);

    public string PackageFile => Folder + ".gtpkg";

    public string SongFile => Folder + ".mp3";

    public const string ThumbnailFile = "thumbnail.png";
}

/// <summary>
/// Writes a theme folder as the host's store keeps it: the package, a thumbnail rendered from the package
/// itself, and the descriptor naming the files relative to the folder. The song is written beside them by
/// the caller. Every file is written whole under a temporary name first.
/// </summary>
public static class ThemeWriter
{
    public const string DescriptorFileName = "descriptor.json";

    public static void WritePackage(ThemeDefinition theme, string path)
    {
        var writer = new PackageWriter(CorePackageTypes.Create()) { MainAsset = theme.Root.Name };
        foreach (var font in theme.Fonts)
        {
            writer.AddFont(font.Name, font.Font, font.Bytes);
        }

        foreach (var texture in theme.Textures)
        {
            writer.AddTexture(texture.Name, texture.Texture, texture.Encoded);
        }

        writer.AddTemplate(theme.Root.Name, theme.Root);
        if (writer.Warnings.Count > 0)
        {
            throw new InvalidOperationException($"theme {theme.Name}: " + string.Join("; ", writer.Warnings));
        }

        writer.Save(path);
        var problems = PackageValidator.Validate(path, CorePackageTypes.Create());
        if (problems.Count > 0)
        {
            throw new InvalidOperationException($"the package of {theme.Name} does not validate: " + string.Join("; ", problems));
        }
    }

    /// <summary>Renders the thumbnail from the written package, as the app would show the theme.</summary>
    public static byte[] RenderThumbnail(ThemeDefinition theme, string packagePath, IReadOnlyList<Sprite> photos)
    {
        using var package = AssetPackage.Open(packagePath, CorePackageTypes.Create());
        var template = package.LoadTemplate(theme.Root.Name);
        using var renderer = new ThemeRenderer(template, photos, theme.Frame.Width, theme.Frame.Height, ThemeRenderer.FixedTexts());
        renderer.RunTo(theme.ThumbnailSeconds);
        using var small = renderer.Capture(theme.Frame.Width / 2, theme.Frame.Height / 2);
        return ThemeRenderer.Png(small);
    }

    /// <summary>The descriptor: every key of the host's theme record, in its order, with this theme's values.</summary>
    public static string Descriptor(ThemeDefinition theme, string soundName)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [nameof(ThemeData_General.Id)] = theme.Id,
            [nameof(ThemeData_General.Cat_Id)] = "1",
            [nameof(ThemeData_General.Application_Id)] = "glimmerly-tunes",
            [nameof(ThemeData_General.App_Version)] = "1",
            [nameof(ThemeData_General.Theme_Name)] = theme.Name,
            [nameof(ThemeData_General.Theme_Bundle)] = theme.PackageFile,
            [nameof(ThemeData_General.SoundName)] = soundName,
            [nameof(ThemeData_General.SoundFile)] = theme.SongFile,
            [nameof(ThemeData_General.NoOfImages)] = theme.Slots.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [nameof(ThemeData_General.Height)] = theme.Frame.Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [nameof(ThemeData_General.Width)] = theme.Frame.Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [nameof(ThemeData_General.VideoOrCard)] = theme.Kind,
            [nameof(ThemeData_General.GameobjectName)] = theme.Root.Name,
            [nameof(ThemeData_General.Is_Preimum)] = "0",
            [nameof(ThemeData_General.Theme_Counter)] = "0",
            [nameof(ThemeData_General.Status)] = "1",
            [nameof(ThemeData_General.isNewRealise)] = "0",
            [nameof(ThemeData_General.CreatedAt)] = "2025-01-01 00:00:00",
            [nameof(ThemeData_General.CreatedBy)] = "ThemeKit",
            [nameof(ThemeData_General.UpdatedAt)] = "2025-01-01 00:00:00",
            [nameof(ThemeData_General.UpdatedBy)] = "ThemeKit",
            [nameof(ThemeData_General.mSongSdcardPath)] = theme.SongFile,
            [nameof(ThemeData_General.mAssetFileName)] = theme.PackageFile,
            [nameof(ThemeData_General.mThumbSdcardPath)] = ThemeDefinition.ThumbnailFile,
            [nameof(ThemeData_General.isOfflineAvailable)] = true,
            [nameof(ThemeData_General.isThemeDownloaded)] = true,
        };

        var record = new JsonObject();
        foreach (var field in typeof(ThemeData_General).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            record[field.Name] = values.TryGetValue(field.Name, out var v)
                ? JsonValue.Create(v)
                : field.FieldType == typeof(bool) ? JsonValue.Create(false) : JsonValue.Create("");
        }

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            record.WriteTo(json);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The package, the thumbnail and the descriptor; the song file must be in the folder already or follow.</summary>
    public static string Write(ThemeDefinition theme, string themesDirectory, string soundName, IReadOnlyList<Sprite> previewPhotos)
    {
        var dir = Path.Combine(themesDirectory, theme.Folder);
        Directory.CreateDirectory(dir);
        var package = Path.Combine(dir, theme.PackageFile);
        WritePackage(theme, package);
        Files.WriteAtomic(Path.Combine(dir, ThemeDefinition.ThumbnailFile), RenderThumbnail(theme, package, previewPhotos));
        Files.WriteAtomic(Path.Combine(dir, DescriptorFileName), System.Text.Encoding.UTF8.GetBytes(Descriptor(theme, soundName)));
        return dir;
    }

    /// <summary>A photo-like picture encoded as JPEG, for a theme's own pictures.</summary>
    public static ThemeTexture Jpeg(string name, SKBitmap bitmap, int quality = 85)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, quality);
        var bytes = data.ToArray();
        var texture = Texture2D.FromBytes(bytes);
        texture.Name = name;
        return new ThemeTexture(name, texture, bytes);
    }
}
