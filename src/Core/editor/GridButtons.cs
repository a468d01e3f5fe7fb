using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>What the grid's cell buttons share: the mode, freezing the grid at a moment, and laying a button over its cell.</summary>
internal static class GridButtons
{
    /// <summary>Image mode: the editor's video/image switch is on.</summary>
    public static bool ImageMode
    {
        get
        {
            var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
            return editor?.BWToggleBtn?.GetComponent<Toggle>()?.IsOn == true;
        }
    }

    /// <summary>Shows the grid's clip on layer 0 at a fraction of its length, standing still.</summary>
    public static void FreezeAt(BWThemeImageLoop grid, float fraction)
    {
        var animator = grid.ThemeAnimator ?? throw new InvalidOperationException("the grid has no animation player");
        animator.Speed = 0;
        if (animator.CurrentState(0) is { } state)
        {
            animator.Play(state, 0, fraction);
        }
    }

    /// <summary>
    /// Lays a button out as a touch marker: anchored position, anchors, offsets and, with the turn, local
    /// scale and rotation. The buttons' parent spans the theme's canvas, as the markers' parent does.
    /// </summary>
    public static void Place(Transform button, Transform marker, bool withTurn)
    {
        button.AnchoredPosition = marker.AnchoredPosition;
        button.AnchorMin = marker.AnchorMin;
        button.AnchorMax = marker.AnchorMax;
        button.OffsetMin = marker.OffsetMin;
        button.OffsetMax = marker.OffsetMax;
        if (withTurn)
        {
            button.LocalScale = marker.LocalScale;
            button.LocalRotation = marker.LocalRotation;
        }
    }
}
