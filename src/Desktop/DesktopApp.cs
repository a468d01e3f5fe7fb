/*
 * Opens the window, runs its frame loop and divides the input between the host's screens and the
 * core. Run builds the session, the pickers and the drivers, then repeats one order: script,
 * input, a core or export step, movie update, texture upload, layout, drawing and pacing. TopLayer
 * names the one screen that takes input in a frame, and Escape, TakeDrops and the Forward methods
 * act by it. The fields are shared with the drawing methods, and many are filled only by Run, so
 * Run has to come first. Scripted steps feed the same paths as the real mouse and keyboard, so a
 * run can be played without a user.
 */
using System.Numerics;
using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using GlimmerlyTunes;
using Raylib_cs;
using Scenery.Audio;
using Scenery.Diagnostics;
using Scenery.Rendering;
using Scenery.Runtime;
using Scenery.Storage;
using Scenery.UI;

namespace Glimmerly.Desktop;

/// <summary>
/// The window: it runs the core on the real-time driver, shows the core's phone-shaped screen in the
/// middle with the movie's panels and photo strip around it, and the host's own screens (pickers, theme
/// store, dialogs, launcher, player, toasts) over it. Escape closes the screen on top, and in the editor it
/// is the device's back key.
/// </summary>
public sealed partial class DesktopApp
{
    private readonly DesktopOptions _options;
    private readonly HostScreens _screens = new();
    private readonly ScriptedPointer _scriptedPointer = new();
    /// <summary>
    /// Paths from "drop" steps; TakeDrops empties the list in the same frame.
    /// </summary>
    private readonly List<string> _scriptedDrops = [];
    private bool _scriptedEscape;
    /// <summary>
    /// Set by a "shot" step before the frame is drawn, and saved and cleared by ScreenshotDue after
    /// it.
    /// </summary>
    private string? _pendingShot;
    /// <summary>
    /// The fields marked null! are assigned in Run before the loop starts, and the methods called
    /// from the loop rely on that.
    /// </summary>
    private PhotoPicker _photoPicker = null!;
    private MusicPicker _musicPicker = null!;
    private ThemeStore _store = null!;
    private BuiltInThemeList _builtIn = BuiltInThemeList.None;
    private readonly TransitionPanel _transitions = new();
    private ThumbnailCache _thumbnails = null!;
    private PhotoStrip _strip = null!;
    private GridPhotoStrip _gridStrip = null!;
    private MusicWindow? _musicWindow;
    private VideoPlayer? _player;
    private MessageBox? _message;
    /// <summary>
    /// Serves theme texts and sticker texts alike; _textEditorForSticker tells which of them the
    /// answer belongs to.
    /// </summary>
    private TextEditor? _textEditor;
    private MovieSession _session = null!;
    private MovieSync _movie = null!;
    private CoreView _view = null!;
    private Log _log = null!;
    private bool _saveQuestionChecked;
    /// <summary>
    /// True from a PointerDown sent for the left button until its PointerUp. It makes sure the core
    /// gets a release for each press, even when another screen opens in between.
    /// </summary>
    private bool _coreHasPointer;
    private (int, int) _loggedSize;

    public DesktopApp(DesktopOptions options) => _options = options;

    /// <summary>
    /// Returns 0 after a normal run, 1 when the command line's screenshot could not be saved and 2
    /// for a bad command line. It throws when no window can be opened.
    /// </summary>
    public int Run()
    {
        var settings = DesktopSettings.Load(_options.SettingsFile, Console.Error);
        // A value from the command line wins over the one in the settings file, here and for the
        // other settings below.
        var videos = DesktopSettings.PrepareFolder(_options.VideoDirectory ?? settings.VideoDirectory);
        var pictures = DesktopSettings.PrepareFolder(_options.PictureDirectory ?? settings.PictureDirectory);
        var apiLevel = _options.ApiLevel ?? settings.ApiLevel;

        // Declared before the session and therefore disposed after it, so the session can still
        // log while it closes.
        using var log = new Log(Path.Combine(DesktopSettings.ConfigDirectory(), "glimmerly-desktop.log"));
        _log = log;
        var host = new DesktopHost(_screens, log);
        var themesDir = ThemeCatalog.FindThemesDirectory(_options.ThemesDirectory ?? settings.ThemesDirectory);
        using var session = new MovieSession(new SessionOptions
        {
            Host = host,
            VideoDirectory = videos,
            PictureDirectory = pictures,
            ApiLevel = apiLevel,
            Log = log,
            Preferences = new Preferences(Preferences.DefaultFilePath(), log),
            Music = new MusicPrefetch(),

            // The window keeps drawing the camera's own target while it records, so its preview stays live.
            Settings = new CoreSettings
            {
                DefaultTrackPath = DefaultTrack.Install(log, themesDir),
                BuiltInThemesPath = BuiltInThemeList.PackageIn(themesDir),
                LoveThemePackagePath = themesDir == null ? null : LoveThemeFiles.Package(themesDir),
                LoveMusicPath = themesDir == null ? null : LoveThemeFiles.Song(themesDir),
                ParallelFrames = false,
                PreviewAsPictures = true,
                FfmpegPath = _options.Ffmpeg ?? (string.IsNullOrWhiteSpace(settings.FfmpegPath) ? null : settings.FfmpegPath),
            },
        });
        // Without a themes folder the list is empty and the window still opens.
        var themes = themesDir == null ? [] : ThemeCatalog.Load(themesDir, warning => log.Warning(warning));
        log.Info($"themes folder {themesDir ?? "(none)"}: {themes.Count} themes");
        StartupMovie startup;
        try
        {
            // Checked before the window opens, so a bad argument ends the run with a message and
            // no window flashing up.
            startup = StartupMovie.From(_options, themes, log);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("glimmerly-desktop: " + e.Message);
            return 2;
        }

        var engine = session.Engine;
        _session = session;
        _movie = new MovieSync(session, _screens, log);
        // Needs _session and _log from above, since it subscribes to the session's events and logs
        // the number of styles.
        WireStickers(themesDir);
        session.TextsOffered += texts =>
        {
            _log.Info("text editor opened");
            // Null texts open an editor with no day, no month and no lines.
            _textEditor = new TextEditor(texts ?? new MovieTexts(MovieTexts.None, MovieTexts.None, []));
        };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: where the window's drawing runs on the CPU (software GL: virtual machines, remote
        // desktops, Xvfb) 4x samples doubled the time of every frame, for edges that look the same.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // A requested size below the minimum is raised to it, each side on its own.
        // SetWindowMinSize below holds the same limit when the user resizes.
        var (width, height) = (Math.Max(_options.Size.Width, WindowLayout.MinWidth), Math.Max(_options.Size.Height, WindowLayout.MinHeight));
        Raylib.InitWindow(width, height, "Glimmerly Tunes");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        Raylib.SetWindowMinSize(WindowLayout.MinWidth, WindowLayout.MinHeight);

        // The window paces itself on a 60 Hz grid (Raylib's own target waits a fixed time after each frame,
        // so every late frame would lower the rate for good).
        var pacer = new FramePacer(60);
        // Raylib closes the window on Escape by default. That is switched off because Escape
        // closes the top screen here, or acts as the back key.
        Raylib.SetExitKey(KeyboardKey.Null);
        _screens.ClipboardSink = text => Raylib.SetClipboardText(text);

        // Textures can be loaded only once InitWindow has made the graphics context, so the
        // drawing objects are created after it.
        var ui = new UiKit();
        _view = new CoreView(engine);
        var speakers = new RaylibAudioOutput();
        if (!AudioMixer.For(engine).Attach(speakers))
        {
            log.Warning("no sound device: the preview plays silently");
        }

        _builtIn = BuiltInThemeList.Load(themesDir, warning => log.Warning(warning));
        _store = new ThemeStore(themes, _builtIn.Themes);
        SetUpLoveAndSettings(settings, themesDir);
        _thumbnails = new ThumbnailCache();
        _strip = new PhotoStrip(_thumbnails);
        _gridStrip = new GridPhotoStrip(_thumbnails);
        _photoPicker = new PhotoPicker(_options.PhotoFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), _thumbnails);
        _musicPicker = new MusicPicker(_options.MusicFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyMusic));
        // Both drivers step the same engine. The loop uses just one of them in a frame, chosen by
        // IsExporting.
        var exportDriver = new FixedStepDriver(engine);
        var driver = new RealTimeDriver(engine);
        // One pointer step anywhere in the script puts the whole run on the scripted pointer, and
        // the real mouse is ignored from the first frame. The "click", "drop" and "key" steps do
        // not count.
        var scripted = _options.Script.Any(s => s.Action is "down" or "move" or "up" or "coredown" or "coreup" or "wheel" or "rdown" or "rup");
        var frame = 0;
        var exitCode = 0;
        var stats = new FrameStats();
        // The movie's clock is checked against the wall while the figures are timed, from the first step after
        // the figures start (the step before may have been long) to the last: pacing must not slow it.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var resetsBefore = 0;
        (double Movie, double Wall)? clockFrom = null;
        var clockTo = (Movie: 0.0, Wall: 0.0);
        var clockPending = false;
        // The handler only marks the clock as pending; the next real-time step takes the starting
        // reading.
        startup.Settled += () =>
        {
            stats.Restart("when the movie of the command line had loaded");
            resetsBefore = pacer.Resets;
            clockPending = true;
        };

        while (!Raylib.WindowShouldClose())
        {
            stats.BeginFrame();
            _thumbnails.Update();
            // The script goes before TopLayer and BeginFrame, so its presses and clicks already
            // count in this frame.
            RunScript(frame, ui);
            // Taken once for the whole frame. If Escape closes a screen below, the drops and typed
            // keys of this frame are still judged by the old top and don't fall through to the
            // screen beneath.
            var top = TopLayer();
            ui.BeginFrame(scripted ? _scriptedPointer.TakeFrame() : PointerFrame.FromMouse(), top);

            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || _scriptedEscape)
            {
                _scriptedEscape = false;
                Escape(top, engine);
            }

            TakeDrops(top);
            // Comes before ForwardTouches, which reads the _coreHasPointer value set here.
            ForwardPointer(engine, ui);
            ForwardTouches(engine, ui);
            ForwardKeyboard(engine, top);
            stats.EndStage("input");

            if (_session.IsExporting)
            {
                // The export runs on the fixed step, as many frames as fit in a window frame.
                var budget = System.Diagnostics.Stopwatch.StartNew();
                // At least one step runs, however long it takes, and the time is checked after
                // each. With steps of 8 ms the checks see 8, 16, 24 and 32, so four steps fit in a
                // frame; the window stays responsive in between.
                do
                {
                    exportDriver.Step();
                }
                while (budget.ElapsedMilliseconds < 25 && _session.IsExporting);
            }
            else
            {
                driver.Step();
                // The end reading moves with each real-time step, while the start reading is taken
                // once. Export steps touch neither.
                clockTo = (engine.Time.Time, wall.Elapsed.TotalSeconds);
                if (clockPending)
                {
                    clockPending = false;
                    clockFrom = clockTo;
                }
            }

            host.RunUiWork();
            speakers.Pump();
            startup.Update(_session, _movie);
            _movie.Update();
            SendStoredLanguage();
            stats.EndStage("core");

            _screens.Toasts.Now = Raylib.GetTime();
            // Uploading after the step shows the frame the core has just rendered; a frame that
            // was already copied is skipped.
            _view.Upload();
            stats.EndStage("upload");
            if (_view.LastRasterSeconds is { } raster)
            {
                stats.AddSample("raster (worker)", raster);
            }
            // The size is read each frame because the user can resize the window. The next frame's
            // input is mapped with the area set here, which is the picture the user was looking
            // at.
            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var layout = WindowLayout.For(w, h);
            _view.Layout(layout.Preview);
            LogLayout(w, h, layout);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(UiKit.Backdrop);
            DrawFrame(ui, layout, w, h);
            stats.EndStage("window");
            Raylib.EndDrawing();
            stats.EndStage("present");
            pacer.WaitForNextFrame();
            stats.EndStage("wait");

            // Saving a screenshot takes longer than a frame: that frame is left out of the figures.
            var shooting = _pendingShot != null;
            // This call also saves and clears a scripted shot, so the field had to be read before
            // it.
            if (ScreenshotDue(frame))
            {
                shooting = true;
                // Only the command line's screenshot decides the exit code; the result of a
                // scripted shot is printed but not returned.
                exitCode = SaveScreenshot(_options.Screenshot!) ? 0 : 1;
            }

            if (shooting)
            {
                stats.LeaveOut();
            }

            frame++;
            // Frames count from 0 and the counter has just moved on, so a limit of 3 runs frames
            // 0, 1 and 2.
            if (_options.Frames is { } limit && frame >= limit)
            {
                break;
            }
        }

        stats.Finish();
        stats.Note($"the pacing grid started again {pacer.Resets - resetsBefore} times after frames fell behind");
        // Stays null when the startup movie never settled or no real-time step followed, and then
        // there is no clock figure to report.
        if (clockFrom is { } from)
        {
            stats.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the movie's clock ran {clockTo.Movie - from.Movie:0.000} s in {clockTo.Wall - from.Wall:0.000} s of wall time"));
        }
        stats.Note($"{ScreenSurface.For(engine).DroppedShownFrames} pictures of the screen dropped while the workers were busy");
        // The summary can span several lines and is joined into a single log entry.
        log.Info("frames: " + stats.Summary().Replace('\n', ' '));
        if (_options.Frames != null)
        {
            Console.WriteLine(stats.Summary());
        }

        // GPU and sound resources go before the window that owns them.
        _player?.Dispose();
        // The mixer lets go of the output before it is disposed, so it can't write to a closed
        // device.
        AudioMixer.For(engine).Detach();
        speakers.Dispose();
        _store.Dispose();
        _thumbnails.Dispose();
        _view.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        // The session and then the log are disposed on the way out, after the window has closed.
        return exitCode;
    }

    /// <summary>The screen on top, which alone takes input this frame.</summary>
    private string TopLayer() =>
        _player != null || _screens.VideoToPlay != null ? Layers.Player
        : _screens.LauncherShown ? Layers.Launcher
        : _screens.LeaveDialogOpen ? Layers.Leave
        : _message != null ? Layers.Message
        : _textEditor != null ? Layers.TextEditor
        : _stylePicker.IsOpen ? StickerStylePicker.Layer
        : _screens.Watermark != WatermarkQuestion.None ? Layers.Watermark
        : _musicWindow != null ? Layers.MusicWindow
        : _musicPicker.IsOpen ? Layers.MusicPicker
        : _photoPicker.IsOpen ? Layers.PhotoPicker
        : _settings.IsOpen ? Layers.Settings
        : _store.IsOpen ? Layers.ThemeStore
        : _session.IsExporting ? Layers.Export
        : Layers.Editor;

    /// <summary>Escape closes the screen on top; in the editor it is the device's back key.</summary>
    private void Escape(string top, Engine engine)
    {
        // The launcher has no case, so Escape leaves it open.
        switch (top)
        {
            case Layers.Message:
                _message = null;
                break;
            case Layers.TextEditor:
                // Goes through AnswerTexts instead of clearing the field, so that the sticker flag
                // is reset too.
                AnswerTexts(TextEditorAnswer.Cancel);
                break;
            case Layers.MusicWindow:
                // Dropping the window without a SetMusic call keeps the current music.
                _musicWindow = null;
                break;
            case StickerStylePicker.Layer:
                _stylePicker.Close();
                break;
            case Layers.MusicPicker:
                _musicPicker.Close();
                break;
            case Layers.PhotoPicker:
                // Replacing and ForLove are not cleared here: DrawDialogs finds them on the closed
                // picker and tells the core that no photo came.
                _photoPicker.Close();
                break;
            case Layers.ThemeStore:
                _store.IsOpen = false;
                break;
            case Layers.Settings:
                _settings.IsOpen = false;
                break;
            case Layers.Watermark:
                // Escape takes the answer that changes least: it cancels a save, and for other
                // questions it keeps the watermark.
                AnswerWatermark(_screens.Watermark == WatermarkQuestion.OnSave ? WatermarkAnswer.Cancel : WatermarkAnswer.Keep);
                break;
            case Layers.Leave:
                AnswerLeave(stay: true);
                break;
            case Layers.Player:
                ClosePlayer();
                break;
            case Layers.Export:
                _movie.CancelExport();
                break;
            case Layers.Editor:
                // The key is handed to the engine's input, to be seen by the core's step later in
                // this frame.
                engine.Input.PressKey(Scenery.Input.Key.Escape);
                break;
        }
    }

    /// <summary>Files and folders dropped on the window join the movie's photos while the editor is on top.</summary>
    private void TakeDrops(string top)
    {
        var dropped = new List<string>(_scriptedDrops);
        // Cleared whether or not the drop is accepted, so refused files don't turn up again in a
        // later frame.
        _scriptedDrops.Clear();
        if (Raylib.IsFileDropped())
        {
            dropped.AddRange(Raylib.GetDroppedFiles());
        }

        if (dropped.Count == 0)
        {
            return;
        }

        // Files dropped over the open photo picker go straight to the movie, not into the picker's
        // selection.
        if (top is Layers.Editor or Layers.PhotoPicker)
        {
            _log.Info("dropped: " + string.Join(", ", dropped.Select(Path.GetFileName)));
            _movie.AddPhotos(dropped);
        }
        else
        {
            _screens.Toasts.Show("Photos can be dropped while the editor is shown.", 4);
        }
    }

    /// <summary>
    /// The mouse stands for touch on the core's screen while the editor is on top. A touch starts only with a
    /// press on the core's screen, so a press taken by a host control, or one that closed a dialog, never
    /// reaches the core.
    /// </summary>
    private void ForwardPointer(Engine engine, UiKit ui)
    {
        var events = EventSystem.For(engine);
        var pointer = ui.Pointer;
        var point = _view.ToScreen(pointer.Position);
        if (ui.ActiveLayer != Layers.Editor)
        {
            // A screen that opens during a touch ends it with a release at (-1, -1), outside the
            // core's screen. Otherwise the core would be left with a finger down.
            if (_coreHasPointer)
            {
                events.PointerUp(-1, -1);
                _coreHasPointer = false;
            }

            return;
        }

        // TakePress stands last, so the press is claimed only when it lies on the core's screen,
        // and it starts a touch only if no host control took it first.
        if (pointer.Pressed && point is { } down && ui.TakePress(_view.Area))
        {
            events.PointerDown(down.X, down.Y);
            _coreHasPointer = true;
        }
        else if (pointer.Released && _coreHasPointer)
        {
            // A release outside the screen has no mapped point, so (-1, -1) is sent and the touch
            // still ends.
            var up = point ?? new Vector2(-1, -1);
            events.PointerUp(up.X, up.Y);
            _coreHasPointer = false;
            ui.TakeRelease();
        }
        else if (_coreHasPointer && point is { } moved)
        {
            // Moves outside the screen are not sent; the core keeps the last point until the
            // pointer comes back or is released.
            events.PointerMove(moved.X, moved.Y);
        }
    }

    /// <summary>
    /// Typed text goes to the core's selected text field while the editor is on top, as a device keyboard
    /// would type it; Backspace and Enter with it. The host's own screens read the keyboard themselves.
    /// </summary>
    private void ForwardKeyboard(Engine engine, string top)
    {
        if (top != Layers.Editor)
        {
            return;
        }

        var events = EventSystem.For(engine);
        // Raylib queues typed characters and returns 0 when the queue is empty, so the loop
        // collects all those typed since the last frame. They are Unicode code points: 0x1F600,
        // for instance, becomes a string of two chars.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            events.TypeText(char.ConvertFromUtf32(c));
        }

        // The repeat check lets a held Backspace go on deleting.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            events.KeyBackspace();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            events.KeySubmit();
        }
    }

    /// <summary>Each new window size is logged with where the parts went, so that a run can be checked afterwards.</summary>
    private void LogLayout(int w, int h, WindowLayout layout)
    {
        // _loggedSize starts at (0, 0), so the first frame is logged as well.
        if ((w, h) == _loggedSize)
        {
            return;
        }

        _loggedSize = (w, h);
        static string R(Rectangle r) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X:0},{r.Y:0},{r.Width:0},{r.Height:0}");
        _log.Info($"layout {w}x{h}: left {R(layout.Left)} right {R(layout.Right)} strip {R(layout.Strip)} preview {R(_view.Area)}");
    }

    /// <summary>
    /// Runs the steps set for this frame in the order they were given; an unknown action matches no
    /// case and does nothing.
    /// </summary>
    private void RunScript(int frame, UiKit ui)
    {
        foreach (var step in _options.Script.Where(s => s.Frame == frame))
        {
            // Only pointer actions carry numbers; other arguments are text such as a path or a
            // label and must not be parsed. Positions need two numbers, the wheel one.
            var n = step.Action is "down" or "move" or "up" or "coredown" or "coreup" or "wheel" or "rdown" or "rup" ? step.Numbers() : [];
            switch (step.Action)
            {
                case "key" when step.Argument.Equals("escape", StringComparison.OrdinalIgnoreCase):
                    _scriptedEscape = true;
                    break;
                case "click":
                    ui.PendingClick = step.Argument;
                    break;
                case "down":
                    _scriptedPointer.Press(new Vector2(n[0], n[1]));
                    break;
                case "move":
                    _scriptedPointer.MoveTo(new Vector2(n[0], n[1]));
                    break;
                case "up":
                    _scriptedPointer.Release(new Vector2(n[0], n[1]));
                    break;
                case "coredown":
                    // The point is given in the core's screen pixels and mapped with the area of
                    // the last Layout, which first runs late in frame 0. These steps therefore
                    // make sense from frame 1 on.
                    _scriptedPointer.Press(_view.ToWindow(new Vector2(n[0], n[1])));
                    break;
                case "coreup":
                    _scriptedPointer.Release(_view.ToWindow(new Vector2(n[0], n[1])));
                    break;
                case "wheel":
                    _scriptedPointer.Scroll(n[0]);
                    break;
                case "rdown":
                    _scriptedPointer.PressRight(new Vector2(n[0], n[1]));
                    break;
                case "rup":
                    _scriptedPointer.ReleaseRight(new Vector2(n[0], n[1]));
                    break;
                case "drop":
                    _scriptedDrops.Add(step.Argument);
                    break;
                case "shot":
                    _pendingShot = step.Argument;
                    break;
                // An open text editor gets the typed text; without one, the next "type" case sends
                // it to the core's selected field. "backspace" and "field" do nothing without an
                // editor.
                case "type" when _textEditor != null:
                    _textEditor.Type(step.Argument);
                    break;
                case "type":
                    EventSystem.For(_session.Engine).TypeText(step.Argument);
                    break;
                case "backspace" when _textEditor != null:
                    _textEditor.Backspace();
                    break;
                case "field" when _textEditor != null && int.TryParse(step.Argument, out var field):
                    _textEditor.FocusOn(field);
                    break;
            }
        }
    }

    /// <summary>
    /// Does two jobs: it saves a waiting scripted shot at once, and it tells the caller whether the
    /// command line's screenshot is due.
    /// </summary>
    private bool ScreenshotDue(int frame)
    {
        if (_pendingShot != null)
        {
            SaveScreenshot(_pendingShot);
            _pendingShot = null;
        }

        // That screenshot belongs to the last frame: with a limit of 120 it is taken at frame 119.
        // Without a limit there is no last frame to know of, and none is taken.
        return _options.Screenshot != null && _options.Frames is { } limit && frame == limit - 1;
    }

    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        // The folder is created first so that the export has a place to write to.
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        // Raylib holds the image in unmanaged memory, which the garbage collector doesn't free.
        Raylib.UnloadImage(image);
        Console.WriteLine(ok ? $"screenshot: {full}" : $"screenshot failed: {full}");
        return ok;
    }
}
