using System.Collections;
using System.Globalization;
using System.Numerics;
using Scenery.Audio;
using Scenery.Messaging;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Tessary;

namespace GlimmerlyTunes;

/// <summary>
/// Loads the movie's music (the user's file, else the theme's song), plays it between the window's start
/// and end time, and restarts the window at its end for as long as the preview runs.
/// </summary>
public sealed class MusicSelectFromSDCard : Component
{
    [ThreadStatic]
    public static MusicSelectFromSDCard? instance;

    public AudioClip? MoviemusicClips;
    public string moviemusicDir = string.Empty;

    /// <summary>The window loop is running.</summary>
    public bool isSoundPlaying;

    /// <summary>The loop's own play-position counter, advanced by scaled frame time.</summary>
    public float CurrentSoundTime;

    protected override void Awake()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static VideoMakerData Editor => VideoMakerData.instance!;

    /// <summary>Loads and plays the current track.</summary>
    public void LoadMovieMusic() => StartRoutine(LoadRoutine(), nameof(LoadMovieMusic));

    [MessageHandler]
    public void LoadDefaultMusic() => LoadMovieMusic();

    [MessageHandler]
    public void GetSelectedMusicPath(string musicPath)
    {
        var app = ShowToast.instance!;
        var editor = Editor;
        app.androidDisplayProgress("0");
        var fields = (musicPath ?? string.Empty).Split('?');

        // The argument is checked before anything is torn down: a bad one leaves the movie playing as it was.
        if (RefusedWindow(fields) is { } refusal)
        {
            Engine.Log.Info("KVT GetSelectedMusicPath : " + refusal);
            app.androidDisplayProgress("1");
            CoreEvents.Of(Engine).OnMusicFailed(refusal);
            return;
        }

        MemoryOptimize.CleanMomory();
        editor.ResetSoundBtn?.SetActive(true);
        editor.replayPanal?.SetActive(false);

        // A grid or a template theme stays and is restarted in place; any other theme is made again.
        if (!BWThemeImageLoop.instance.Exists() && TemplateData.Showing == null)
        {
            try
            {
                VideoMakerData.DestroyPreview();
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT GetSelectedMusicPath destroy : " + e.Message);
            }
        }

        try
        {
            editor.MovieAudioFromSDCard?.Stop();
            editor.SDcardAudioPath = fields[0];
            editor.AudiostartTime = ParseSeconds(fields, 1);
            editor.AudioendTime = ParseSeconds(fields, 2);
            if (TemplateData.Showing != null)
            {
                MovieBundelDow.PublishTemplateLength(editor.AudioendTime - editor.AudiostartTime);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GetSelectedMusicPath : " + e.Message);

            // The host's indicator was shown above; leaving it spinning would block the user forever.
            app.androidDisplayProgress("1");
            return;
        }

        moviemusicDir = editor.SDcardAudioPath;
        StartRoutine(PickRoutine(), nameof(GetSelectedMusicPath));
    }

    /// <summary>(Re)starts the track at the window's start and starts the window loop.</summary>
    public void PlayAudio()
    {
        var editor = Editor;
        videoTimeManager.instance?.disableGridEditImageButton();
        var player = editor.MovieAudioFromSDCard;
        if (player != null)
        {
            player.Stop();
            player.Time = editor.AudiostartTime;
            player.Play();
        }

        CurrentSoundTime = editor.AudiostartTime;
        isSoundPlaying = true;
    }

    protected override void Update()
    {
        if (!isSoundPlaying || !VideoMakerData.instance.Exists())
        {
            return;
        }

        if (CurrentSoundTime >= Editor.AudioendTime)
        {
            PlayAudio();
        }
        else
        {
            CurrentSoundTime += Engine.Time.DeltaTime;
        }
    }

    /// <summary>Puts a grid theme back to its start without re-creating it.</summary>
    public static void RestartGrid(BWThemeImageLoop grid)
    {
        var engine = grid.Engine;
        engine.Time.TimeScale = 1;
        var seek = videoTimeManager.instance;
        seek?.disableGridEditImageButton();
        grid.GridImagecount = 0;
        seek?.RestartBar();
        if (grid.ThemeAnimator is { } animator && animator.CurrentState(0) is { } state)
        {
            animator.Speed = 1;
            animator.Play(state, 0, 0f);
        }

        if (seek != null)
        {
            seek.startCalculation = true;
        }
    }

    private IEnumerator LoadRoutine()
    {
        var app = ShowToast.instance!;
        var editor = Editor;
        moviemusicDir = editor.MovieAudioPath ?? string.Empty;
        var path = string.IsNullOrEmpty(editor.SDcardAudioPath) ? editor.MovieAudioPath ?? string.Empty : editor.SDcardAudioPath;
        moviemusicDir = path;

        var request = Request(path, "KVT LoadMovieMusic : ");
        if (request == null)
        {
            CoreEvents.Of(Engine).OnMusicFailed($"the music {path} could not be read");
            yield break;
        }

        while (!request.IsDone)
        {
            yield return null;
        }

        try
        {
            TakeClip(request);
            if (string.IsNullOrEmpty(editor.SDcardAudioPath))
            {
                editor.AudiostartTime = 0;
                editor.AudioendTime = MoviemusicClips?.Length ?? 0;
            }

            // A template lasts as long as the music's window; its seek bar starts again for it.
            if (TemplateData.Showing != null)
            {
                MovieBundelDow.PublishTemplateLength(editor.AudioendTime - editor.AudiostartTime);
                MovieBundelDow.instance?.DripVideoSlidermanage();
            }

            app.FinalAudioClip = MoviemusicClips;
            FallBackWhenMissing();
            PlayAudio();
            TellMusic(request, path);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoadMovieMusic : " + e.Message);
            CoreEvents.Of(Engine).OnMusicFailed($"the music {path} could not be played: {e.Message}");
        }

        app.androidDisplayProgress("1");
        editor.replayPanal?.SetActive(false);
        editor.previewLoader?.SetActive(false);
    }

    private IEnumerator PickRoutine()
    {
        var app = ShowToast.instance!;
        var editor = Editor;
        var request = Request(editor.SDcardAudioPath, "KVT GetSelectedMusicPath load : ");
        if (request == null)
        {
            CoreEvents.Of(Engine).OnMusicFailed($"the music {editor.SDcardAudioPath} could not be read");
            yield break;
        }

        while (!request.IsDone)
        {
            yield return null;
        }

        try
        {
            // The picked file was checked to exist: the theme's own song stays the theme's whatever happens here.
            TakeClip(request);
            app.FinalAudioClip = MoviemusicClips;
            PlayAudio();
            app.androidDisplayProgress("1");
            RestartPreview(app, editor);
            TellMusic(request, editor.SDcardAudioPath);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GetSelectedMusicPath load : " + e.Message);
            app.androidDisplayProgress("1");
            CoreEvents.Of(Engine).OnMusicFailed($"the music {editor.SDcardAudioPath} could not be played: {e.Message}");
            yield break;
        }

        editor.replayPanal?.SetActive(false);
        editor.previewLoader?.SetActive(false);
        MemoryOptimize.CleanMomory();
        app.androidDisplayProgress("1");
    }

    /// <summary>Starts the theme again so that theme and music start together.</summary>
    private void RestartPreview(ShowToast app, VideoMakerData editor)
    {
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        var loader = MovieBundelDow.instance;
        if (app.DownloadAsset)
        {
            if (grid != null)
            {
                RestartGrid(grid);
            }
            else if (TemplateData.Showing != null)
            {
                Engine.Time.TimeScale = 1;
                loader?.DripThemeDataload();
                loader?.DripVideoSlidermanage();
            }
            else if (app.SpamMovieTheme != null && loader != null)
            {
                app.showPreview = loader.InstantiateUnderCanvas(app.SpamMovieTheme);
            }

            return;
        }

        switch (app.CurrentThemeNo)
        {
            case ShowToast.slideshow when loader != null:
                app.showPreview = loader.InstantiateUnderCanvas(editor.DefalutAppMovie[app.NewThemeFlag]);
                break;
            case ShowToast.GridDefaultThem when grid != null:
                RestartGrid(grid);
                break;
            case ShowToast.TranjectionDefalt when loader != null:
                app.showPreview = loader.InstantiateUnderCanvas(editor.DefalutSlideshowTranjection[app.NewThemeFlag]);
                if (app.isParticle)
                {
                    app.particlePrefab = ThemeInstances.Under(Engine, editor.DefalutSlideshowParticle[app.ParticleIdx], SceneNames.ParticleTag);
                }

                loader.changeButtonSizeUpdate();
                break;
        }
    }

    /// <summary>Starts reading a music file; a failure is logged and hides the progress indicator.</summary>
    private MusicFileRequest? Request(string path, string failureTag)
    {
        try
        {
            return CoreSettings.Of(Engine).RequestMusic(path);
        }
        catch (Exception e)
        {
            Engine.Log.Info(failureTag + e.Message);
            ShowToast.instance?.androidDisplayProgress("1");
            return null;
        }
    }

    private void TakeClip(MusicFileRequest request)
    {
        if (request.Error != null)
        {
            Engine.Log.Info("KVT music file '" + moviemusicDir + "' : " + request.Error);
        }

        MoviemusicClips = request.Clip;
        Editor.MovieAudioFromSDCard!.Clip = request.Clip;
    }

    /// <summary>
    /// Why a "path?start?end" argument cannot be played: a missing file, times that are not numbers, not
    /// finite or negative, or a window that ends at or before its start (which would restart the music every
    /// frame). None when it is fine.
    /// </summary>
    internal static string? RefusedWindow(string[] fields)
    {
        if (fields.Length < 3 || string.IsNullOrWhiteSpace(fields[0]))
        {
            return "the music choice needs a file, a start and an end";
        }

        if (!File.Exists(fields[0]))
        {
            return $"the music file {fields[0]} does not exist";
        }

        if (!float.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var start)
            || !float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var end)
            || !float.IsFinite(start) || !float.IsFinite(end) || start < 0)
        {
            return $"the music window '{fields[1]}' to '{fields[2]}' is not a pair of times in seconds";
        }

        return end <= start ? $"the music window {start:0.##} s to {end:0.##} s is empty" : null;
    }

    /// <summary>Tells the host, typed, whether the track it chose is what plays.</summary>
    private void TellMusic(MusicFileRequest request, string path)
    {
        if (request.Clip != null)
        {
            CoreEvents.Of(Engine).OnMusicLoaded(path);
        }
        else
        {
            CoreEvents.Of(Engine).OnMusicFailed($"the music {path} could not be played: {request.Error ?? "no sound in it"}");
        }
    }

    private void FallBackWhenMissing()
    {
        if (!File.Exists(moviemusicDir))
        {
            Editor.MovieAudioPath = CoreSettings.Of(Engine).DefaultTrackPath;
        }
    }

    private static float ParseSeconds(string[] fields, int index) =>
        float.Parse(fields[index], NumberStyles.Float, CultureInfo.InvariantCulture);
}
