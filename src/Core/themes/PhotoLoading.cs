using Scenery.Pictures;
using Scenery.Rendering;

namespace GlimmerlyTunes;

/// <summary>
/// A loaded photo: its picture, and for a damaged file that decoded only in part, what the user is told and
/// what the log says.
/// </summary>
public sealed record PhotoPicture(Texture2D Texture, string? Damage = null, string? Note = null);

/// <summary>The gallery image loader as the photo list uses it: a texture of at most the given size.</summary>
internal static class PhotoLoading
{
    // Photos are held compressed: fifty photos of 1080 px would otherwise take 175 MB, while a theme shows a few at a time.
    private static readonly GalleryImageLoader Loader = new() { Compress = true };

    public static PhotoPicture Load(string path, int maxSize)
    {
        // Runs on a worker thread: what there is to log goes back with the photo.
        var picture = Loader.Load(path, maxSize);
        return new PhotoPicture(picture.Texture, picture.Damage, picture.Note);
    }

    /// <summary>Why a photo could not be used, in a few words for the user.</summary>
    public static string Reason(Exception e) => e is PictureLoadException refused ? refused.Summary : e.Message;
}
