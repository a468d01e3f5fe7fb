using System.Globalization;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Scenery.Diagnostics;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.Storage;

namespace Glimmerly.Hosting;

/// <summary>
/// The core as a host drives it, typed: each command is the host message the core expects, and each outcome
/// the core knows (a theme or music loaded or failed, a recording or still finished or failed, progress) is
/// an event. Both hosts run the core through a session; the host messages and host calls stay exactly as
/// the core speaks them. The session also does the host's part that every host shares: the start-up
/// handshake, and adding the music on devices that record without sound.
/// </summary>
public sealed partial class MovieSession : IDisposable
{
    private readonly SessionOptions _options;
    private readonly Dictionary<string, PhotoState> _photoStates = new(StringComparer.Ordinal);
    private string[]? _songForVideo;
    private bool _themeShown;
    private bool _restoreOnReturn;
    private MovieChoices? _restoreWithTheme;

    public MovieSession(SessionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        Log = options.Log ?? new Log();
        Engine = new Engine(new EngineOptions
        {
            Host = new SessionHost(options.Host, OnHostCall),
            Log = Log,
            Preferences = options.Preferences ?? new Preferences(log: Log),
            Extend = extensions => extensions.Set(options.Music is { } music
                ? options.Settings with { RequestMusic = path => music.TryTake(path) ?? options.Settings.RequestMusic(path) }
                : options.Settings),
        });
        Engine.Screen.SetResolution(options.Screen.Width, options.Screen.Height, false);
        Wire(CoreEvents.Of(Engine));
        CoreScenes.Start(Engine);
    }

    public Engine Engine { get; }

    public Log Log { get; }

    public CoreSettings Settings => CoreSettings.Of(Engine);

    /// <summary>The core said it is ready and has been given the folders and the device.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// The editor is up with its preview frames given their targets (in its first frames): a movie sent now
    /// shows in the preview. One sent before plays where nobody sees it.
    /// </summary>
    public bool IsEditorReady => IsStarted && Projector.instance is { _myRenderTexture_Portrait: not null, MainCamera: not null };

    /// <summary>A recording is being made in the export scene.</summary>
    public bool IsRecording => Glimmerly.ReplayCam.instance is { IsRecording: true };

    /// <summary>The export scene is running (recording, still, or the return from it).</summary>
    public bool IsExporting => Engine.SceneManager.ActiveScene.Name == SceneNames.CardSlideScene;

    public event Action? Started;

    /// <summary>A photo could not be used (or, with used true, only in part): its path and the reason in words.</summary>
    public event Action<string, string, bool>? PhotoProblem;

    /// <summary>The photo list is loaded: how many photos are used of how many were given.</summary>
    public event Action<int, int>? PhotosLoaded;

    /// <summary>The export was cancelled; its temporary files are removed and the editor comes back.</summary>
    public event Action? ExportCancelled;

    /// <summary>A movie was saved and the editor came back empty, as the core starts a new movie after a save.</summary>
    public event Action? MovieCleared;

    public event Action<string>? ThemeLoaded;

    public event Action<string>? ThemeFailed;

    public event Action<string>? MusicLoaded;

    public event Action<string>? MusicFailed;

    /// <summary>The finished MP4, with its music: its path.</summary>
    public event Action<string>? RecordingFinished;

    public event Action<string>? RecordingFailed;

    public event Action<string>? StillSaved;

    public event Action<string>? StillFailed;

    public event Action<int>? Progress;

    /// <summary>The core opens the host's text editor with the theme's texts (none when it sent no readable record).</summary>
    public event Action<MovieTexts?>? TextsOffered;
    /// <summary>The core asks the host to show (true) or hide its strip of the grid's photos.</summary>
    public event Action<bool>? GridStripChanged;

    /// <summary>The user tapped grid photo i and the core asks the host for a photo to put in its place.</summary>
    public event Action<int>? GridPhotoRequested;

    /// <summary>The host's strip of grid photos is to be shown (the core said so last).</summary>
    public bool GridStripShown { get; private set; }

    /// <summary>
    /// The photos the grid shows, in the core's order: the usable photos of the list, as many as the grid has
    /// cells (photo i is in cell i). Empty when no grid theme plays.
    /// </summary>
    public IReadOnlyList<string> GridPhotos => [.. GridPositions().Select(i => Movie.Photos[i])];

    /// <summary>What the user has chosen for the movie so far, as the session sent it.</summary>
    public MovieChoices Movie { get; private set; } = MovieChoices.Empty;

    /// <summary>What the core said of each photo of the current list, by path.</summary>
    public IReadOnlyDictionary<string, PhotoState> Photos => _photoStates;

    /// <summary>How many photos of the current list are in the movie; none until the list has loaded.</summary>
    public int? UsablePhotos { get; private set; }

    /// <summary>The user's photos: the first list is set, later ones replace it while the theme plays.</summary>
    public void SetPhotos(IEnumerable<string> paths)
    {
        var full = paths.Select(Path.GetFullPath).ToList();
        Movie = Movie with { Photos = full };
        _photoStates.Clear();
        UsablePhotos = null;
        Send("MovieBundelDow", _themeShown ? "reselectedImagesPath" : "SetPath", string.Join('?', full));
    }

    /// <summary>An installed theme: the first is selected, later ones switch while the photos stay loaded.</summary>
    public void ChooseTheme(InstalledTheme theme, bool hasPhotos)
    {
        ArgumentNullException.ThrowIfNull(theme);
        _restoreWithTheme = null;

        // A new theme starts with its own texts, as the core drops the edited ones.
        Movie = Movie with { Theme = theme, BuiltInTheme = null, Texts = null, Mirrored = false };
        if (theme.SongPath is { Length: > 0 } song)
        {
            _options.Music?.Start(song);
        }

        Send("MovieBundelDow", _themeShown && hasPhotos ? "changeTheme" : "selectThemeFromAndroidStorage", theme.DescriptorJson());
        _themeShown = true;
    }

    /// <summary>A theme of the editor's built-in lists: its kind code and index.</summary>
    public void ChooseBuiltInTheme(string kind, int index)
    {
        _restoreWithTheme = null;
        Movie = Movie with { Theme = null, BuiltInTheme = (kind, index), Texts = null, Mirrored = false };
        Send("MovieBundelDow", "selectDefaultTheme", kind + "?" + index.ToString(CultureInfo.InvariantCulture));
        _themeShown = true;
    }

    /// <summary>The particle overlay above a built-in transition theme, by its list index.</summary>
    public void ChangeParticle(int index)
    {
        Movie = Movie with { Particle = index };
        Send("MovieBundelDow", "ChangeParticle", index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>No particle overlay above the transition theme.</summary>
    public void RemoveParticle()
    {
        Movie = Movie with { Particle = -1 };
        Send("MovieBundelDow", "removeParticle");
    }

    /// <summary>Another built-in transition slideshow under the same overlay, by its list index.</summary>
    public void ChangeTransition(int index)
    {
        if (Movie.BuiltInTheme is var (kind, _))
        {
            Movie = Movie with { BuiltInTheme = (kind, index) };
        }

        Send("MovieBundelDow", "changeDefaultTransaction", index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The per-photo time of transition slideshows, in seconds: the editor's duration slider is moved as the
    /// user would move it, and the core replays the theme at the new pace. False without the slider.
    /// </summary>
    public bool SetPhotoDuration(float seconds)
    {
        if (GlimmerlyDefault.SlideManager.instance is not { TimeSlider: { } slider })
        {
            return false;
        }

        slider.Value = seconds;
        Movie = Movie with { PhotoSeconds = slider.Value };
        Send("SlideManager", "ChangeDuration", slider.Value.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The per-photo time of transition slideshows now, and the slider's range.</summary>
    public (float Seconds, float Min, float Max) PhotoDuration =>
        GlimmerlyDefault.SlideManager.instance is { TimeSlider: { } slider }
            ? (ShowToast.instance?.Duration ?? slider.Value, slider.MinValue, slider.MaxValue)
            : (ShowToast.instance?.Duration ?? 0, 0, 0);

    /// <summary>The camera motion of transition themes is on.</summary>
    public bool IsMotionOn => ShowToast.instance is { IsMotionOn: true };

    /// <summary>The overlay shown now: its list index, or none.</summary>
    public int? ShownParticle => ShowToast.instance is { isParticle: true } app ? app.ParticleIdx : null;

    /// <summary>A music file and the window of it that plays, in seconds.</summary>
    public void SetMusic(string path, double start, double end)
    {
        var full = Path.GetFullPath(path);
        Movie = Movie with { Music = new MusicSelection(full, start, end) };
        Send("MusicSelectFromSDCard", "GetSelectedMusicPath", string.Join('?', full, Seconds(start), Seconds(end)));
    }

    public void UseDefaultMusic()
    {
        Movie = Movie with { Music = null };
        Send("MusicSelectFromSDCard", "LoadDefaultMusic");
    }

    /// <summary>
    /// Whether the movie can be saved now: a theme is shown and at least one photo is usable. The reason
    /// says what is missing, for the user.
    /// </summary>
    public bool CanSave(out string reason)
    {
        // The love calculator's result is the movie: its photos and names are the calculator's own.
        if (IsLoveCalculator)
        {
            reason = IsExporting ? "The movie is being made."
                : LovePercentage == null ? "Calculate the love result first."
                : string.Empty;
            return reason.Length == 0;
        }

        if (Movie.Theme == null && Movie.BuiltInTheme == null)
        {
            reason = "Choose a theme first.";
            return false;
        }

        if (Movie.Photos.Count == 0)
        {
            reason = "Add photos first.";
            return false;
        }

        if (UsablePhotos == 0)
        {
            reason = "None of the photos can be used: " + string.Join("; ", _photoStates.Where(p => !p.Value.Used).Select(p => $"{Path.GetFileName(p.Key)}: {p.Value.Problem}"));
            return false;
        }

        if (IsExporting)
        {
            reason = "The movie is being made.";
            return false;
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Gives up the export now: the recorder stops and removes its temporary files, and the editor comes back
    /// with the movie as it was. The task ends when the recorder has settled (so that no file is left).
    /// </summary>
    public Task CancelExport()
    {
        var cam = Glimmerly.ReplayCam.instance;
        if (!IsExporting || cam == null)
        {
            return Task.CompletedTask;
        }

        _restoreOnReturn = true;
        cam.CancelRecording();
        return cam.Completion is { } done ? done.ContinueWith(_ => { }, TaskScheduler.Default) : Task.CompletedTask;
    }

    /// <summary>The theme's texts: the movie text record as JSON.</summary>
    public void SetTexts(string movieTextJson)
    {
        Movie = Movie with { Texts = MovieTexts.FromJson(movieTextJson ?? string.Empty) };
        Send("VideoMakerData", "EditText", movieTextJson ?? string.Empty);
    }

    /// <summary>The theme's texts, edited: the preview starts again and shows them.</summary>
    public void SetTexts(MovieTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        SetTexts(texts.ToJson());
    }

    /// <summary>Asks the core for the theme's texts; they arrive as <see cref="TextsOffered"/> a few frames later.</summary>
    public void AskForTexts(string stickerStylePath = "") => Send("MovieBundelDow", "getThemeDataFromCore", stickerStylePath);

    /// <summary>The output shape: size code 0 to 7.</summary>
    public void SetShape(int sizeCode)
    {
        Movie = Movie with { SizeCode = sizeCode };
        Send("MovieBundelDow", "changePreviewSize", sizeCode.ToString(CultureInfo.InvariantCulture));

        // A transition theme has a template per shape: the show starts again in the new shape's template.
        if (ShowToast.instance is { CurrentThemeNo: ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload } app && app.showPreview != null)
        {
            Send("VideoMakerData", "replayTheme");
        }
    }

    public void ToggleMotion() => Send("VideoMakerData", "MotionManage");

    /// <summary>
    /// The video/image switch of grid themes: the editor's own switch control is flipped as a tap would flip
    /// it, and its component changes the theme's mode. False when the theme has no such switch or it is
    /// already in that mode.
    /// </summary>
    public bool SetImageMode(bool image)
    {
        if (ToggleTransition.instance is not { toggle: { } control } || control.IsOn == image || !control.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Movie = Movie with { ImageMode = image };
        control.IsOn = image;
        return true;
    }

    /// <summary>The theme shows its still (image mode of a grid theme), so that a save makes a picture.</summary>
    public bool IsImageMode => ShowToast.instance is { IsGridImage: true };

    /// <summary>
    /// The mirror switch of template themes: the editor's own switch control is flipped as a tap would flip
    /// it, so that the export mirrors the photo as the preview does. False when there is no template to
    /// mirror or it already is as asked.
    /// </summary>
    public bool SetMirrored(bool mirrored)
    {
        if (VideoMakerData.instance?.FlipImagetoggle is not { } control || control.IsOn == mirrored || !Scenery.SceneGraph.Lifetime.Exists(Tessary.TemplateData.instance))
        {
            return false;
        }

        Movie = Movie with { Mirrored = mirrored };
        control.IsOn = mirrored;
        return true;
    }

    /// <summary>The template's photo is mirrored.</summary>
    public bool IsMirrored => VideoMakerData.instance?.FlipImagetoggle is { IsOn: true };

    /// <summary>The theme showing has a video and a still layout to switch between (a grid or a template).</summary>
    public bool HasImageMode => ToggleTransition.instance is { toggle: { } control } && control.SceneObject.ActiveInHierarchy;

    /// <summary>The theme showing is a template, whose photo can be mirrored.</summary>
    public bool IsTemplate => Scenery.SceneGraph.Lifetime.Exists(Tessary.TemplateData.instance);
    /// <summary>The user taps grid photo i in the host's strip: the core freezes the grid at it and asks for a new photo.</summary>
    public void TapGridPhoto(int index) => Send("videoTimeManager", "imageClick", index.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The photo the user picked for grid photo i: the core gets the photo list again with that photo
    /// replaced. Returns the position in <see cref="MovieChoices.Photos"/> that changed, or -1 when the
    /// grid has no photo i (nothing is sent).
    /// </summary>
    public int ReplaceGridPhoto(int index, string path)
    {
        var at = index < 0 ? -1 : GridPositions().Skip(index).DefaultIfEmpty(-1).First();
        if (at < 0)
        {
            return -1;
        }

        var photos = Movie.Photos.ToList();
        photos[at] = Path.GetFullPath(path);
        SetPhotos(photos);
        return at;
    }

    /// <summary>The picker of a grid photo closed without a choice: the core hears that the photos did not change.</summary>
    public void KeepGridPhotos() => Send("MovieBundelDow", "reselectedImagesPath", string.Empty);

    public void PauseSound() => Send("VideoMakerData", "pauseSound");

    public void ResumeSound() => Send("VideoMakerData", "resumeSound");

    /// <summary>The answer to the leave dialog: stay in the editor, or leave it.</summary>
    public void AnswerLeave(bool stay) => Send("SplaceDataDownload", stay ? "Stayhere" : "GoBack");

    /// <summary>The user's watermark choice as the host's purchase check reports it.</summary>
    public void SetWatermarkRemoved(bool removed)
    {
        Movie = Movie with { WatermarkRemoved = removed };
        Send("VideoMakerData", "CheckWatermarkStatus", removed ? "True" : "False");
    }

    /// <summary>Save: the core asks about the watermark (a host dialog) unless it is removed, then exports.</summary>
    public void Save() => Send("VideoMakerData", "RemoveWatermarkOnSave");

    /// <summary>The answers of the save dialog's watermark question.</summary>
    public void SaveWithWatermark() => Send("VideoMakerData", "SaveVideoWithWatermark");

    public void SaveWithoutWatermark(bool removed) => Send("VideoMakerData", "SaveVideoWithOutWatermark", removed ? "True" : "False");

    /// <summary>Any other host message, as the host protocol names it.</summary>
    /// <summary>Adds a text sticker in the style package at <paramref name="stylePath"/>; it becomes the current sticker.</summary>
    public void AddSticker(string stylePath) => Send("TextControll", "AddText", stylePath);

    /// <summary>The number of stickers in the editor.</summary>
    public int StickerCount => sticker.EditText.LoadText.instance?._EditTextList.Count ?? 0;

    /// <summary>Gives the current sticker its text, as the host's text editor answers.</summary>
    public void SetStickerText(string text) =>
        Send("SelectText", "EditText", Scenery.Json.JsonRecordMapper.ToJson(new sticker.EditText.TextData { isSticker = true, data = [text] }));

    /// <summary>
    /// Puts the current sticker's centre at a pixel of the movie's frame, counted from its top-left corner.
    /// The sticker layer is a 720 × 1280 layout scaled into the frame (the geometric mean of the two axes'
    /// ratios), so pixels turn into layout units about the frame's centre.
    /// </summary>
    public void PlaceStickerAtPixel(float x, float y)
    {
        var (width, height) = OutputShapes.FrameSize(ShowToast.instance?.videoSizeNumber ?? 1);
        var scale = MathF.Sqrt(width / 720f * (height / 1280f));
        PlaceSticker((x - (width / 2f)) / scale, ((height / 2f) - y) / scale);
    }

    /// <summary>The movie's frame in pixels, for the output size the theme now has.</summary>
    public (int Width, int Height) MovieFrame => OutputShapes.FrameSize(ShowToast.instance?.videoSizeNumber ?? 1);

    /// <summary>Puts the current sticker at (x, y) of the sticker frame: its centre is (0, 0), y upwards.</summary>
    public void PlaceSticker(float x, float y) =>
        Send("TextControll", "placeSticker", string.Create(CultureInfo.InvariantCulture, $"{x},{y}"));

    public void Send(string objectName, string operation, string argument = "") => Engine.Messages.Send(objectName, operation, argument);

    public void Dispose() => Engine.Dispose();

    private void Wire(CoreEvents core)
    {
        core.PhotoProblem += (path, reason, used) =>
        {
            _photoStates[path] = new PhotoState(used, reason);
            PhotoProblem?.Invoke(path, reason, used);
        };
        core.PhotosLoaded += (used, given) =>
        {
            foreach (var path in Movie.Photos.Where(p => !_photoStates.ContainsKey(p)))
            {
                _photoStates[path] = new PhotoState(true, null);
            }

            UsablePhotos = used;
            PhotosLoaded?.Invoke(used, given);
        };
        core.ThemeLoaded += name =>
        {
            RestoreWithTheme();
            ThemeLoaded?.Invoke(name);
        };
        core.ThemeFailed += reason =>
        {
            _restoreWithTheme = null;
            ThemeFailed?.Invoke(reason);
        };
        core.MusicLoaded += path => MusicLoaded?.Invoke(path);
        core.MusicFailed += reason => MusicFailed?.Invoke(reason);
        core.RecordingFinished += (path, withMusic) =>
        {
            // A silent recording is not the movie yet: the host adds the music when the core hands it over.
            if (withMusic)
            {
                RecordingFinished?.Invoke(path);
            }
        };
        core.RecordingFailed += reason =>
        {
            _restoreOnReturn = true;
            RecordingFailed?.Invoke(reason);
        };
        core.RecordingCancelled += () =>
        {
            _restoreOnReturn = true;
            ExportCancelled?.Invoke();
        };
        core.StillSaved += path => StillSaved?.Invoke(path);
        core.StillFailed += reason =>
        {
            _restoreOnReturn = true;
            StillFailed?.Invoke(reason);
        };
        core.ProgressChanged += percent => Progress?.Invoke(percent);
    }

    private void OnHostCall(string method, string[] args)
    {
        if (OnStickerCall(method, args))
        {
            return;
        }

        if (method == "coreLaunchComplete")
        {
            // A new editor scene has no grid in image mode until the core says so.
            ShowGridStrip(false);
        }

        switch (method)
        {
            case "showGridImages" when args.Length >= 1:
                // The core says "true"/"false", and "True"/"False" after a new photo pick.
                ShowGridStrip(bool.TryParse(args[0], out var show) && show);
                break;
            case "GridImageSelect" when args.Length >= 1 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var cell):
                GridPhotoRequested?.Invoke(cell);
                break;
            case "coreLaunchComplete" when !IsStarted:
                SendStartup();
                break;
            case "coreLaunchComplete" when _restoreOnReturn:
                _restoreOnReturn = false;

                // The editor scene is only being built now; its previews get their targets in its first frames.
                DelayedWork.After(Engine, 0.25f, RestoreMovie);
                break;
            case "prepareSongForCreateVideo":
                _songForVideo = args;
                break;
            case "GoToTextEdit":
                TextsOffered?.Invoke(args.Length > 0 ? MovieTexts.FromJson(args[0]) : null);
                break;
            case "completeVideoRecording":
                AddMusic(args);
                break;
            case "GoToVideoPlayer" or "GotoLauncherActivity":
                // The editor comes back without the movie: the next photos start a new one.
                ShowGridStrip(false);
                _themeShown = false;
                Movie = MovieChoices.Empty;
                _photoStates.Clear();
                UsablePhotos = null;
                MovieCleared?.Invoke();
                break;
        }
    }

    private void ShowGridStrip(bool show)
    {
        if (GridStripShown != show)
        {
            GridStripShown = show;
            GridStripChanged?.Invoke(show);
        }
    }

    /// <summary>
    /// The positions in the photo list of the grid's photos: the photos the core could use, in order (the
    /// core's photo indexes), one per cell of the grid on the preview.
    /// </summary>
    private IEnumerable<int> GridPositions()
    {
        var grid = BWThemeImageLoop.instance.Exists() ? BWThemeImageLoop.instance : null;
        return grid == null
            ? []
            : Enumerable.Range(0, Movie.Photos.Count).Where(i => !_photoStates.TryGetValue(Movie.Photos[i], out var state) || state.Used).Take(grid.imageEnable.Count);
    }

    /// <summary>
    /// After an export that made no file the editor scene starts afresh: the session gives it the user's
    /// movie again, so that nothing the user chose is lost.
    /// </summary>
    private void RestoreMovie()
    {
        var movie = Movie;
        _themeShown = false;
        if (movie.Photos.Count > 0)
        {
            SetPhotos(movie.Photos);
        }

        if (movie.Theme != null)
        {
            ChooseTheme(movie.Theme, hasPhotos: movie.Photos.Count > 0);
        }
        else if (movie.BuiltInTheme is var (kind, index))
        {
            ChooseBuiltInTheme(kind, index);

            // The overlay choice goes with the rebuilt transition theme (the per-photo time stays in the app state).
            if (movie.Particle is { } particle)
            {
                if (particle < 0)
                {
                    RemoveParticle();
                }
                else
                {
                    ChangeParticle(particle);
                }
            }
        }

        if (movie.Music is { } music)
        {
            SetMusic(music.Track, music.Start, music.End);
        }

        if (movie.SizeCode is { } size)
        {
            SetShape(size);
        }

        if (movie.WatermarkRemoved is { } removed)
        {
            SetWatermarkRemoved(removed);
        }

        // The texts and the mirror go back on once the theme is shown again; image mode is the user's to
        // choose again.
        _restoreWithTheme = movie.Texts != null || movie.Mirrored ? movie : null;
        Movie = Movie with { ImageMode = false, Texts = movie.Texts, Mirrored = false };
    }

    /// <summary>After an export that did not finish, the theme shown again gets the user's texts and mirror back.</summary>
    private void RestoreWithTheme()
    {
        if (_restoreWithTheme is not { } movie)
        {
            return;
        }

        _restoreWithTheme = null;
        if (movie.Texts is { } texts)
        {
            SetTexts(texts);
        }

        if (movie.Mirrored)
        {
            SetMirrored(true);
        }
    }

    /// <summary>The folders and the device go to the core once it says it is ready.</summary>
    private void SendStartup()
    {
        Send("SplaceDataDownload", "saveDirectoryPath", WithSeparator(_options.VideoDirectory));
        Send("SplaceDataDownload", "SaveImageDirectoryPath", WithSeparator(_options.PictureDirectory));
        Send("SplaceDataDownload", "checkAndroidVersion", _options.ApiLevel.ToString(CultureInfo.InvariantCulture));
        IsStarted = true;
        Started?.Invoke();
    }

    /// <summary>
    /// Older devices record without sound: the core names the silent file and the final name, and the music
    /// window it asked for before the recording; ffmpeg adds it within the call, as the host does on the phone.
    /// </summary>
    private void AddMusic(string[] args)
    {
        var song = _songForVideo;
        if (args.Length < 2 || song is not { Length: >= 5 })
        {
            RecordingFailed?.Invoke("the core did not say which music to add to the silent video");
            return;
        }

        var (silent, final) = (args[0], args[1]);
        var (music, start, end) = (song[4], ParseSeconds(song[2]), ParseSeconds(song[3]));

        // The core goes back to the editor right after this call, so the movie must be complete when it returns.
        var error = MusicMuxer.Mux(silent, music, start, end, final, Settings.FfmpegPath);
        if (error == null)
        {
            File.Delete(silent);
            RecordingFinished?.Invoke(final);
        }
        else
        {
            Log.Error("adding the music failed: " + error);
            RecordingFailed?.Invoke("the music could not be added: " + error);
        }
    }

    private static string Seconds(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static float ParseSeconds(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static string WithSeparator(string dir)
    {
        var full = Path.GetFullPath(dir);
        return full.EndsWith(Path.DirectorySeparatorChar) ? full : full + Path.DirectorySeparatorChar;
    }
}
