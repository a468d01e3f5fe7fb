using System.Globalization;
using Glimmerly.Cli.Hosting;
using Glimmerly.Desktop.Screens;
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
    private bool _themeShown;
    private PhotoPicker _musicPicker = null!;
    private MusicWindow? _musicWindow;
    private VideoPlayer? _player;

    public DesktopApp(DesktopOptions options) => _options = options;

    public int Run()
    {
        var settings = DesktopSettings.Load(_options.SettingsFile, Console.Error);
        var videos = DesktopSettings.PrepareFolder(_options.VideoDirectory ?? settings.VideoDirectory);
        var pictures = DesktopSettings.PrepareFolder(_options.PictureDirectory ?? settings.PictureDirectory);
        var apiLevel = _options.ApiLevel ?? settings.ApiLevel;

        using var log = new Log(Path.Combine(DesktopSettings.ConfigDirectory(), "glimmerly-desktop.log"));
        var host = new DesktopHost(_screens, log);
        using var engine = new Engine(new EngineOptions
        {
            Host = host,
            Log = log,
            Preferences = new Preferences(Preferences.DefaultFilePath(), log),
        });
        engine.Screen.SetResolution(720, 1280, false);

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

        MusicSettings.DefaultTrackPath = DefaultTrack.Install(log);
        Glimmerly.RecorderSettings.ParallelFrames = false;
        var themesDir = ThemeCatalog.FindThemesDirectory(_options.ThemesDirectory ?? settings.ThemesDirectory);
        var themes = themesDir == null ? [] : ThemeCatalog.Load(themesDir, warning => log.Warning(warning));
        log.Info($"themes folder {themesDir ?? "(none)"}: {themes.Count} themes");
        _store = new ThemeStore(themes);
        _picker = new PhotoPicker(_options.PhotoFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
        _musicPicker = new PhotoPicker(_options.MusicFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyMusic), music: true);
        var exportDriver = new FixedStepDriver(engine);
        var driver = new RealTimeDriver(engine);
        CoreScenes.Start(engine);
        var startupSent = false;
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
                    UsePhotos(engine, dropped);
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

            // The start-up values go to the editor once it has told the host it is ready.
            if (_screens.CoreReady && !startupSent)
            {
                engine.Messages.Send("SplaceDataDownload", "saveDirectoryPath", videos);
                engine.Messages.Send("SplaceDataDownload", "SaveImageDirectoryPath", pictures);
                engine.Messages.Send("SplaceDataDownload", "checkAndroidVersion", apiLevel.ToString(CultureInfo.InvariantCulture));
                startupSent = true;
            }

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
            _player = new VideoPlayer(movie);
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
                engine.Messages.Send("MovieBundelDow", "changePreviewSize", code);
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
                    engine.Messages.Send("VideoMakerData", "RemoveWatermarkOnSave");
                    break;
                case PanelAction.PauseSound:
                    engine.Messages.Send("VideoMakerData", "pauseSound");
                    break;
                case PanelAction.ResumeSound:
                    engine.Messages.Send("VideoMakerData", "resumeSound");
                    break;
            }

            if (_musicPicker.IsOpen && _musicPicker.Draw(ui, w, h) is { Count: > 0 } tracks)
            {
                _musicWindow = new MusicWindow(tracks[^1]);
            }

            if (_musicWindow != null && _musicWindow.Draw(ui, w, h) is { } window)
            {
                if (window.Length > 0)
                {
                    engine.Messages.Send("MusicSelectFromSDCard", "GetSelectedMusicPath", window);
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
                UsePhotos(engine, picked);
            }

            if (_store.IsOpen && _store.Draw(ui, w, h) is { } theme)
            {
                ChooseTheme(engine, theme);
            }

            if (_screens.LeaveDialogOpen && LeaveDialog.Draw(ui, w, h) is { } answer)
            {
                // The dialog closes on the user's choice; the core only hears the answer.
                _screens.LeaveDialogOpen = false;
                engine.Messages.Send("SplaceDataDownload", answer);
            }
        }

        if (_screens.ProgressShown && !_screens.LauncherShown)
        {
            Overlays.Progress(ui, view.Area, Raylib.GetTime());
        }

        Overlays.Toasts(ui, _screens.Toasts.Visible, w, h);
    }

    /// <summary>Hands the chosen photos to the core: a first choice sets the list, later ones reselect.</summary>
    private void UsePhotos(Engine engine, IReadOnlyList<string> photos)
    {
        _photos.Clear();
        _photos.AddRange(photos.Select(Path.GetFullPath));
        var list = string.Join('?', _photos);
        if (_themeShown)
        {
            engine.Messages.Send("MovieBundelDow", "reselectedImagesPath", list);
        }
        else
        {
            engine.Messages.Send("MovieBundelDow", "SetPath", list);
        }
    }

    /// <summary>The first theme is selected; later ones switch while photos stay loaded.</summary>
    private void ChooseTheme(Engine engine, InstalledTheme theme)
    {
        var operation = _themeShown && _photos.Count > 0 ? "changeTheme" : "selectThemeFromAndroidStorage";
        engine.Messages.Send("MovieBundelDow", operation, theme.DescriptorJson());
        _themeName = theme.Name;
        _themeShown = true;
        _shapeCode = theme.Kind switch
        {
            "8" or "9" => "0",
            "6" or "7" => "7",
            _ => "1",
        };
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
