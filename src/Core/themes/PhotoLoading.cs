using Scenery.Pictures;
using Scenery.Rendering;

namespace GlimmerlyTunes;

/// <summary>A loaded photo: its picture, and for a damaged file that decoded only in part, what the user is told.</summary>
public sealed record PhotoPicture(Texture2D Texture, string? Damage = null);

/// <summary>The gallery image loader as the photo list uses it: a texture of at most the given size.</summary>
internal static class PhotoLoading
{
    private static readonly GalleryImageLoader Loader = new();

    public static PhotoPicture Load(string path, int maxSize)
    {
        var picture = Loader.Load(path, maxSize);
        if (picture.Partial && Scenery.Runtime.Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Info("KVT photo '" + path + "' : " + picture.Note);
        }

        return new PhotoPicture(picture.Texture, picture.Damage);
    }

    /// <summary>Why a photo could not be used, in a few words for the user.</summary>
    public static string Reason(Exception e) => e is PictureLoadException refused ? refused.Summary : e.Message;
}
