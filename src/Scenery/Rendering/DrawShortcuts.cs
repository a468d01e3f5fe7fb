namespace Scenery.Rendering;

/// <summary>
/// The ways the renderer saves work on a frame. The first two leave every pixel as it would be; the
/// others keep each pixel within a few levels of it, or (smaller copies) draw what a picture shown small
/// looks like rather than its aliased samples. Frames are drawn with all of them; tests turn them off to
/// compare.
/// </summary>
[Flags]
internal enum DrawShortcuts
{
    None = 0,

    /// <summary>Leaves out what a later, fully opaque graphic paints over, and graphics painted over whole.</summary>
    Occlusion = 1,

    /// <summary>Clips a picture to the part with something in it: no clear middle (a ring) or margin is sampled.</summary>
    ClearParts = 2,

    /// <summary>Draws a translucent copy of an opaque picture right over it as one picture of a mixed colour.</summary>
    Folding = 4,

    /// <summary>Draws a picture that is the same at every turn (a soft disc) upright, which Skia draws far faster.</summary>
    Upright = 8,

    /// <summary>Samples a smooth or faint turned picture at its nearest texels.</summary>
    Nearest = 16,

    /// <summary>Samples a picture shown at half its size or less from a halved copy.</summary>
    SmallerCopies = 32,

    /// <summary>Draws a picture whose clip has parts cut out of it in bands of rows, each with a clip of its own rows.</summary>
    Bands = 64,

    All = Occlusion | ClearParts | Folding | Upright | Nearest | SmallerCopies | Bands,
}
