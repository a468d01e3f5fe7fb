using Glimmerly;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;

namespace GlimmerlyDefault;

/// <summary>
/// Feeds the photos of one template into its slides as the animation asks for them, reusing the slides in
/// order when the animation repeats, and ends the show when the slide clock has run out.
/// </summary>
public sealed class ImagesManager : Component
{
    [PackageData]
    public SlideShowManager? _MySlideShowManager;

    /// <summary>The number of photos; the layout sets it to the photo count.</summary>
    public int TotalNoOfImage;
    public int CurrentImage;
    public bool IsSlideShowCompleted;
    public int CurrentSlide;
    public bool CalledSlideshowOver;

    /// <summary>Restarts the feed from the first photo and the animation from its beginning.</summary>
    public void RestartSlideshow()
    {
        Engine.Time.TimeScale = 1;
        var scene = Engine.SceneManager.ActiveScene.Name;
        if (scene == SceneNames.CardSlideScene && ShowToast.instance is { } app)
        {
            app.startProgress = true;
        }
        else if (scene == SceneNames.MainMenu)
        {
            videoTimeManager.instance?.StartSeekBaars();
            SetResolution.instance?.setSlider();
        }

        CalledSlideshowOver = false;
        IsSlideShowCompleted = false;
        if (SlideManager.instance is { } slides)
        {
            slides.IsSlideshowStarted = true;
        }

        CurrentImage = 0;
        CurrentSlide = 0;
        _MySlideShowManager?._Animator?.Play(SlideShowManager.StartState, 0, 0f);
    }

    /// <summary>Animation event: the next photo goes into the next slide.</summary>
    [AnimationEventHandler]
    public void SetNextImage(int AnimationValue)
    {
        if (CurrentImage >= TotalNoOfImage)
        {
            IsSlideShowCompleted = true;
            return;
        }

        var slides = _MySlideShowManager?.ImageList ?? [];
        var photos = VideoMakerData.Card_GetImages;
        if (CurrentSlide >= slides.Count || photos == null || CurrentImage >= photos.Count)
        {
            return;
        }

        foreach (var image in slides[CurrentSlide].ImageList)
        {
            if (image != null)
            {
                image.Sprite = photos[CurrentImage];
            }
        }

        CurrentImage += 1;
        CurrentSlide += 1;
    }

    /// <summary>Animation event at the start of "Repeat": the slides are filled from the first again.</summary>
    [AnimationEventHandler]
    public void RepeatAnimation() => CurrentSlide = 0;

    /// <summary>The show has run its time: the editor offers a replay, the export stops its recording.</summary>
    public void SlideShowOver()
    {
        var app = ShowToast.instance;
        if (CalledSlideshowOver || app is not { IsLoadedAllSlideshowData: true })
        {
            return;
        }

        CalledSlideshowOver = true;
        var exporting = Engine.SceneManager.ActiveScene.Name == SceneNames.CardSlideScene;
        try
        {
            if (exporting)
            {
                if (_MySlideShowManager?._Animator is { } animator)
                {
                    animator.Enabled = false;
                }
            }
            else if (VideoMakerData.instance is { } editor)
            {
                editor.replayPanal?.SetActive(true);
                Engine.Time.TimeScale = 0;
                editor.MovieAudioFromSDCard?.Stop();
                if (MusicSelectFromSDCard.instance is { } music)
                {
                    music.isSoundPlaying = false;
                }

                editor.Save_Text?.SetActive(false);
                editor.DefaultSave_Txt?.SetActive(true);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT SlideShowOver : " + e.Message);
        }

        if (exporting)
        {
            try
            {
                ReplayCam.instance?.StopRecording();
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT SlideShowOver recording : " + e.Message);
            }
        }
    }

    /// <summary>Kept for theme packages that call it; the export starts its recording itself.</summary>
    [AnimationEventHandler]
    public void StartCapture()
    {
    }
}
