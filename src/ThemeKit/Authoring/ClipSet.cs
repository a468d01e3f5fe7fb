using Scenery.Animation;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly.ThemeKit.Authoring;

/// <summary>
/// The clips of one animated object, completed so that none leaks into another: a player only writes the
/// members of the clip it plays, so each clip gets a constant key, at the template's own value, for every
/// member that another clip of the set animates and it does not.
/// </summary>
public static class ClipSet
{
    public static IReadOnlyList<AnimationClip> Complete(params ClipBuilder[] clips)
    {
        var all = clips.SelectMany(c => c.Tracks).GroupBy(t => (t.Path, t.Component, t.Member)).Select(g => g.First()).ToList();
        foreach (var clip in clips)
        {
            foreach (var track in all)
            {
                if (!clip.Has(track.Path, track.Component, track.Member))
                {
                    clip.TrackFor(track.Target, track.Component, track.Member, track.Width).Set(0, RestValue(track));
                }
            }
        }

        return [.. clips.Select(c => c.Build())];
    }

    /// <summary>The member's value in the template as the numbers of a key.</summary>
    internal static float[] RestValue(ClipBuilder.Track track)
    {
        var o = track.Target;
        var t = o.Transform;
        switch (track.Component, track.Member)
        {
            case ("Transform", nameof(Transform.AnchoredPosition)):
                return [t.AnchoredPosition.X, t.AnchoredPosition.Y];
            case ("Transform", nameof(Transform.LocalPosition)):
                return [t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z];
            case ("Transform", nameof(Transform.LocalScale)):
                return [t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z];
            case ("Transform", nameof(Transform.LocalEulerAngles)):
                var e = t.LocalEulerAngles;
                return [e.X, e.Y, e.Z];
            case ("SceneObject", "Active"):
                return [o.ActiveSelf ? 1f : 0f];
            case (_, nameof(Graphic.Color)):
                var g = o.Components.OfType<Graphic>().FirstOrDefault(c => c.GetType().Name == track.Component)
                    ?? throw new InvalidOperationException($"'{track.Path}' has no {track.Component}");
                return [g.Color.R, g.Color.G, g.Color.B, g.Color.A];
            case (nameof(Image), nameof(Image.FillAmount)):
                return [o.GetComponent<Image>()?.FillAmount ?? 1f];
            default:
                throw new InvalidOperationException($"no rest value is known for {track.Component}.{track.Member}");
        }
    }
}
