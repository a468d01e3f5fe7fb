using Scenery.Pictures;
using Scenery.Rendering;

namespace GlimmerlyTunes;

/// <summary>The gallery image loader as the photo list uses it: a texture of at most the given size.</summary>
internal static class PhotoLoading
{
    private static readonly GalleryImageLoader Loader = new();

    public static Texture2D Load(string path, int maxSize)
    {
        var picture = Loader.Load(path, maxSize);
        if (picture.Partial && Scenery.Runtime.Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Info("KVT photo '" + path + "' : " + picture.Note);
        }

        return picture.Texture;
    }
}
