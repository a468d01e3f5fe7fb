using Scenery.Animation;
using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>
/// Sits on a slideshow theme's animated object; the theme's clips call its operations at key frames to
/// swap photo batches, follow the background and end the run with "isFade" or "isFinish".
/// </summary>
public sealed class Anim_event : Component
{
    /// <summary>Position of the photo being shown within the current batch, from 1.</summary>
    public int cntImageCount = 1;

    /// <summary>Photos shown so far plus one; index base of the next batch.</summary>
    public int totalImage = 1;

    /// <summary>The last batch is in the slots.</summary>
    public bool isAnimationFinish;

    private AnimationPlayer? OwnAnimation => GetComponent<AnimationPlayer>();

    private static VideoImageLoop? Player => VideoImageLoop.instance.Exists() ? VideoImageLoop.instance : null;

    private static List<Scenery.Rendering.Sprite>? Photos => VideoMakerData.Card_GetImages;

    /// <summary>Start of a run: clears the parameters and the counters of the last run.</summary>
    [AnimationEventHandler]
    public void falseValue()
    {
        try
        {
            var player = Player!;
            player.MainpreviewAnim!.SetBool("isLoop", false);
            player.MainpreviewAnim.SetBool("isFade", false);
            player.MainpreviewAnim.SetBool("isFinish", false);
            isAnimationFinish = false;
            totalImage = 1;
            player.bgImage!.Color = VideoImageLoop.BackgroundTint;
            player.bgImage.Sprite = Photos![0];
        }
        catch (Exception)
        {
            // A theme without a background or photos starts all the same.
        }
    }

    /// <summary>A theme without photos ends after its own pictures.</summary>
    [AnimationEventHandler]
    public void DefaultImagePreview()
    {
        if (Photos is not { Count: > 0 })
        {
            OwnAnimation?.SetBool("isFinish", true);
        }
    }

    [AnimationEventHandler]
    public void BGChange()
    {
        var photos = Photos;
        var player = Player;
        if (photos != null && totalImage <= photos.Count && player?.bgImage != null)
        {
            player.bgImage.Sprite = photos[totalImage - 1];
        }
    }

    [AnimationEventHandler]
    public void isVideoFinish() => OwnAnimation?.SetBool("isFinish", true);

    /// <summary>Called once per photo shown: swaps in the next batch and decides how the run ends.</summary>
    [AnimationEventHandler]
    public void CheckImageCount()
    {
        var photos = Photos;
        if (photos is not { Count: > 0 })
        {
            return;
        }

        var player = Player!;
        var p = photos.Count;
        var s = player.VideoImg.Count;
        if (s < p && !isAnimationFinish && cntImageCount == s)
        {
            if (player.remImage > s)
            {
                for (var i = 0; i < s; i++)
                {
                    VideoImageLoop.ShowPhoto(player.VideoImg[i], photos[i + totalImage]);
                }

                player.remImage -= s;
            }
            else
            {
                for (var i = 0; i < player.remImage; i++)
                {
                    VideoImageLoop.ShowPhoto(player.VideoImg[i], photos[i + totalImage]);
                }

                isAnimationFinish = true;
                VideoImageLoop.ShowPhoto(player.fadeImg, player.VideoImg[player.remImage - 1].Sprite);
            }

            cntImageCount = 0;
        }

        if (cntImageCount == p)
        {
            EndRun(s);
        }

        if (isAnimationFinish && cntImageCount == player.remImage)
        {
            EndRun(s);
        }

        cntImageCount += 1;
        totalImage += 1;
    }

    private void EndRun(int slots)
    {
        OwnAnimation?.SetBool(cntImageCount == slots ? "isFinish" : "isFade", true);
        cntImageCount = 0;
    }
}
