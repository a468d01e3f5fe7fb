/*
 * Turns a press on a grid cell's button into the editor's held cell. The press hands the cell's
 * transforms to MovementManager, outside image mode freezes the preview at the cell's moment, then
 * starts a routine that lays this button over the cell's touch marker. The release clears those
 * transforms and has the layout stored.
 */
using System.Collections;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;
using sticker.EditText;

namespace GlimmerlyTunes;

/// <summary>
/// On each of the editor's grid cell buttons: pressing it holds that cell (and the matching still-image
/// cell) for the gestures and shows the moment the cell comes on screen; letting go records the grid's
/// layout for the export.
/// </summary>
public sealed class GetButtonSibling : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The cell this button belongs to (scene setting).</summary>
    public int ImageIndex;

    public void OnPointerDown(PointerEventData eventData) => onImageButtonDown(ImageIndex);

    public void OnPointerUp(PointerEventData eventData) => onImageButtonUp();

    public void onImageButtonDown(int idx)
    {
        if (GetComponent<Toggle>() is { } own)
        {
            own.IsOn = true;
        }

        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        try
        {
            // With no grid this throws, as does an index outside the list; the catch logs it, and
            // the null check below then ends the press.
            var video = grid!.Images_GridVideo[idx];
            grid.NoteHeld(video);
            var gestures = MovementManager.instance.Exists() ? MovementManager.instance : null;
            if (gestures != null)
            {
                gestures.Video_MovementOBJ = video.Transform;
            }

            if (idx < grid.Images_GridImage.Count)
            {
                grid.NoteHeld(grid.Images_GridImage[idx]);
                if (gestures != null)
                {
                    gestures.Image_MovementOBJ = grid.Images_GridImage[idx].Transform;
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT onImageButtonDown : " + e.Message);
        }

        if (grid == null)
        {
            return;
        }

        try
        {
            if (!GridButtons.ImageMode)
            {
                // The cell's moment as a share of the whole length: 4.5 out of 18 gives 0.25,
                // which both the seek display and the frozen clip receive.
                var fraction = grid.imageEnable[idx] / ShowToast.instance!.videoFinalTime;
                videoTimeManager.instance?.ShowFraction(fraction);
                GridButtons.FreezeAt(grid, fraction);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT onImageButtonDown seek : " + e.Message);
        }

        // Also reached after a logged failure above, so FollowCell tests the index against the
        // list lengths itself.
        StartRoutine(FollowCell(grid, idx), nameof(FollowCell));
    }

    public void onImageButtonUp()
    {
        if (MovementManager.instance.Exists())
        {
            MovementManager.instance!.Video_MovementOBJ = null;
            MovementManager.instance.Image_MovementOBJ = null;
        }

        VideoMakerData.instance?.imageRectStore();
    }

    private IEnumerator FollowCell(BWThemeImageLoop grid, int idx)
    {
        yield return new WaitForSeconds(0.01f);
        if (idx < grid.TouchPosition_GridVideo.Count)
        {
            GridButtons.Place(Transform, grid.TouchPosition_GridVideo[idx].Transform, withTurn: false);
        }

        // This second placement overwrites the first, so a cell with a still image leaves the
        // button on the image marker, and otherwise it stays on the video marker. Scale and
        // rotation are left alone.
        if (idx < grid.Images_GridImage.Count && idx < grid.TouchPosition_GridImage.Count)
        {
            GridButtons.Place(Transform, grid.TouchPosition_GridImage[idx].Transform, withTurn: false);
        }
    }
}
