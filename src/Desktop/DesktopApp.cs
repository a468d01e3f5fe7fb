using System.Globalization;
using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using GlimmerlyTunes;
using GlimmerlyTunes.Scenes;
using Raylib_cs;
using Scenery.Audio;
using Scenery.Diagnostics;
using Scenery.Runtime;
using Scenery.Storage;
using Scenery.UI;

namespace Glimmerly.Desktop;

/// <summary>
/// The window: it runs the core on the real-time driver, shows the core's phone-shaped screen in the
/// middle and the host's own screens (leave dialog, launcher, progress, toasts) over it. Escape is the
/// device's back key.
/// </summary>
public sealed class DesktopApp
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 900;
    private const float TitleBarHeight = 56;

    private readonly DesktopOptions _options;
    private readonly HostScreens _screens = new();
    private readonly List<string> _photos = [];
    private PhotoPicker _picker = null!;
    private ThemeStore _store = null!;
    private string? _themeName;
    private string? _shapeCode = "1";
    private PhotoPicker _musicPicker = null!;
    private MusicWindow? _musicWindow;
    private VideoPlayer? _player;
    private MovieSession? _session;

    public DesktopApp(DesktopOptions options) => _options = options;

    public int Run()
    {
        var settings = DesktopSettings.Load(_options.SettingsFile, Console.Error);
        var videos = DesktopSettings.PrepareFolder(_options.VideoDirectory ?? settings.VideoDirectory);
        var pictures = DesktopSettings.PrepareFolder(_options.PictureDirectory ?? settings.PictureDirectory);
        var apiLevel = _options.ApiLevel ?? settings.ApiLevel;

        using var log = new Log(Path.Combine(DesktopSettings.ConfigDirectory(), "glimmerly-desktop.log"));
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

            // The window keeps drawing the camera's own target while it records, so its preview stays live.
            Settings = new CoreSettings
            {
                DefaultTrackPath = DefaultTrack.Install(log, themesDir),
                ParallelFrames = false,
                FfmpegPath = _options.Ffmpeg ?? (string.IsNullOrWhiteSpace(settings.FfmpegPath) ? null : settings.FfmpegPath),
            },
        });
        var engine = session.Engine;
        _session = session;
        TellFailures(session, log);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Glimmerly Tunes");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }

        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        _screens.ClipboardSink = text => Raylib.SetClipboardText(text);

        var ui = new UiKit();
        var view = new CoreView(engine);
        var speakers = new RaylibAudioOutput();
        if (!AudioMixer.For(engine).Attach(speakers))
        {
            log.Warning("no sound device: the preview plays silently");
        }

        var themes = themesDir == null ? [] : ThemeCatalog.Load(themesDir, warning => log.Warning(warning));
        log.Info($"themes folder {themesDir ?? "(none)"}: {themes.Count} themes");
        _store = new ThemeStore(themes);
        _picker = new PhotoPicker(_options.PhotoFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
        _musicPicker = new PhotoPicker(_options.MusicFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyMusic), music: true);
        var exportDriver = new FixedStepDriver(engine);
        var driver = new RealTimeDriver(engine);
        var frame = 0;
        var exitCode = 0;

        while (!Raylib.WindowShouldClose())
        {
            ui.BeginFrame();
            RunScript(frame, engine, ui);

            if (Raylib.IsKeyPressed(KeyboardKey.Escape) && !_screens.LauncherShown)
            {
                if (_picker.IsOpen || _store.IsOpen || _musicPicker.IsOpen)
                {
                    _picker.IsOpen = _store.IsOpen = _musicPicker.IsOpen = false;
                }
                else
                {
                    engine.Input.PressKey(Scenery.Input.Key.Escape);
                }
            }

            if (Raylib.IsFileDropped())
            {
                var dropped = Raylib.GetDroppedFiles().Where(PhotoPicker.IsPicture).ToList();
                if (dropped.Count > 0)
                {
                    UsePhotos(dropped);
                }
            }

            ForwardPointer(engine, view);

            if (engine.SceneManager.ActiveScene.Name == GlimmerlyTunes.SceneNames.CardSlideScene)
            {
                // The export runs on the fixed step, as many frames as fit in a window frame.
                var budget = System.Diagnostics.Stopwatch.StartNew();
                do
                {
                    exportDriver.Step();
                }
                while (budget.ElapsedMilliseconds < 25 && engine.SceneManager.ActiveScene.Name == GlimmerlyTunes.SceneNames.CardSlideScene);
            }
            else
            {
                driver.Step();
            }

            host.RunUiWork();
            speakers.Pump();

            _screens.Toasts.Now = Raylib.GetTime();
            view.Upload();
            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            view.Layout(w, h, TitleBarHeight);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(UiKit.Backdrop);
            DrawFrame(ui, view, engine, w, h);
            Raylib.EndDrawing();

            if (ScreenshotDue(frame))
            {
                exitCode = SaveScreenshot(_options.Screenshot!) ? 0 : 1;
            }

            frame++;
            if (_options.Frames is { } limit && frame >= limit)
            {
                break;
            }
        }

        // GPU and sound resources go before the window that owns them.
        _player?.Dispose();
        AudioMixer.For(engine).Detach();
        speakers.Dispose();
        _store.Dispose();
        view.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private void DrawFrame(UiKit ui, CoreView view, Engine engine, int w, int h)
    {
        if (_screens.VideoToPlay is { } movie && _player?.Path_ != movie)
        {
            _player?.Dispose();
            _player = new VideoPlayer(movie, Session.Settings.FfmpegPath);
        }

        if (_player != null)
        {
            if (_player.Draw(ui, w, h))
            {
                _player.Dispose();
                _player = null;
                _screens.VideoToPlay = null;
            }

            Overlays.Toasts(ui, _screens.Toasts.Visible, w, h);
            return;
        }

        if (_screens.LauncherShown)
        {
            if (LauncherScreen.Draw(ui, w, h))
            {
                // A new movie starts in the editor, which is waiting behind the launcher.
                _screens.LauncherShown = false;
            }
        }
        else
        {
            Raylib.DrawRectangle(0, 0, w, (int)TitleBarHeight, UiKit.Panel);
            ui.Label("Glimmerly Tunes", new System.Numerics.Vector2(24, 12), 30, UiKit.Ink);
            ui.Label("Esc: back", new System.Numerics.Vector2(w - 150, 16), 22, UiKit.Muted);
            view.Draw();
            var action = EditorPanels.Draw(ui, TitleBarHeight, _photos.Count, _themeName, _shapeCode, w, code =>
            {
                _shapeCode = code;
                Session.SetShape(int.Parse(code, CultureInfo.InvariantCulture));
            });
            switch (action)
            {
                case PanelAction.PickPhotos:
                    _picker.IsOpen = true;
                    break;
                case PanelAction.ChooseTheme:
                    _store.IsOpen = true;
                    break;
                case PanelAction.PickMusic:
                    _musicPicker.IsOpen = true;
                    break;
                case PanelAction.Save:
                    Session.Save();
                    break;
                case PanelAction.PauseSound:
                    Session.PauseSound();
                    break;
                case PanelAction.ResumeSound:
                    Session.ResumeSound();
                    break;
            }

            if (_musicPicker.IsOpen && _musicPicker.Draw(ui, w, h) is { Count: > 0 } tracks)
            {
                _musicWindow = new MusicWindow(tracks[^1]);
            }

            if (_musicWindow != null && _musicWindow.Draw(ui, w, h) is { } window)
            {
                if (window.Choice is var (track, start, end))
                {
                    Session.SetMusic(track, start, end);
                }

                _musicWindow = null;
            }

            if (_screens.Watermark != WatermarkQuestion.None && WatermarkDialog.Draw(ui, _screens.Watermark, w, h) is { } reply)
            {
                _screens.Watermark = WatermarkQuestion.None;
                engine.Messages.Send("VideoMakerData", reply.Operation, reply.Argument);
            }

            if (_picker.IsOpen && _picker.Draw(ui, w, h) is { } picked)
            {
                UsePhotos(picked);
            }

            if (_store.IsOpen && _store.Draw(ui, w, h) is { } theme)
            {
                ChooseTheme(theme);
            }

            if (_screens.LeaveDialogOpen && LeaveDialog.Draw(ui, w, h) is { } answer)
            {
                // The dialog closes on the user's choice; the core only hears the answer.
                _screens.LeaveDialogOpen = false;
                Session.AnswerLeave(stay: answer == "Stayhere");
            }
        }

        if (_screens.ProgressShown && !_screens.LauncherShown)
        {
            Overlays.Progress(ui, view.Area, Raylib.GetTime());
        }

        Overlays.Toasts(ui, _screens.Toasts.Visible, w, h);
    }

    private MovieSession Session => _session!;

    /// <summary>Hands the chosen photos to the core: a first choice sets the list, later ones reselect.</summary>
    private void UsePhotos(IReadOnlyList<string> photos)
    {
        _photos.Clear();
        _photos.AddRange(photos.Select(Path.GetFullPath));
        Session.SetPhotos(_photos);
    }

    /// <summary>The first theme is selected; later ones switch while photos stay loaded.</summary>
    private void ChooseTheme(InstalledTheme theme)
    {
        Session.ChooseTheme(theme, hasPhotos: _photos.Count > 0);
        _themeName = theme.Name;
        _shapeCode = OutputShapes.SizeCodeForThemeKind(theme.Kind);
    }

    /// <summary>What the core could not do reaches the user as a toast; a failed export is already back in the editor.</summary>
    private void TellFailures(MovieSession session, Log log)
    {
        void Tell(string text)
        {
            log.Warning("toast: " + text);
            _screens.Toasts.Show(text, 6);
        }

        session.ThemeFailed += reason => Tell("The theme could not be loaded: " + reason);
        session.MusicFailed += reason => Tell("The music could not be loaded: " + reason);
        session.RecordingFailed += reason => Tell("The movie could not be made: " + reason);
        session.StillFailed += reason => Tell("The picture could not be saved: " + reason);
        session.RecordingFinished += path => _screens.VideoToPlay = path;
    }

    /// <summary>The mouse stands for touch on the core's screen while no host screen is on top.</summary>
    private void ForwardPointer(Engine engine, CoreView view)
    {
        if (_screens.LauncherShown || _screens.LeaveDialogOpen || _picker.IsOpen || _store.IsOpen || _musicPicker.IsOpen || _musicWindow != null || _player != null || _screens.Watermark != WatermarkQuestion.None)
        {
            return;
        }

        var events = EventSystem.For(engine);
        var mouse = Raylib.GetMousePosition();
        if (view.ToScreen(mouse) is not { } point)
        {
            if (events.IsPointerDown() && Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                events.PointerUp(-1, -1);
            }

            return;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            events.PointerDown(point.X, point.Y);
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            events.PointerUp(point.X, point.Y);
        }
        else if (events.IsPointerDown())
        {
            events.PointerMove(point.X, point.Y);
        }
    }

    private void RunScript(int frame, Engine engine, UiKit ui)
    {
        foreach (var step in _options.Script.Where(s => s.Frame == frame))
        {
            switch (step.Action)
            {
                case "key" when step.Argument.Equals("escape", StringComparison.OrdinalIgnoreCase):
                    engine.Input.PressKey(Scenery.Input.Key.Escape);
                    break;
                case "click":
                    ui.PendingClick = step.Argument;
                    ui.BeginFrame();
                    break;
                case "shot":
                    _pendingShot = step.Argument;
                    break;
            }
        }
    }

    private string? _pendingShot;

    private bool ScreenshotDue(int frame)
    {
        if (_pendingShot != null)
        {
            SaveScreenshot(_pendingShot);
            _pendingShot = null;
        }

        return _options.Screenshot != null && _options.Frames is { } limit && frame == limit - 1;
    }

    private static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Console.WriteLine(ok ? $"screenshot: {full}" : $"screenshot failed: {full}");
        return ok;
    }
}
