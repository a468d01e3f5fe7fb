using System.Globalization;
using Glimmerly.Desktop.Screens;
using GlimmerlyTunes.Scenes;
using Raylib_cs;
using Scenery.Diagnostics;
using Scenery.Runtime;
using Scenery.Storage;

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
                engine.Input.PressKey(Scenery.Input.Key.Escape);
            }

            driver.Step();
            host.RunUiWork();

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

        // GPU resources go before the window that owns them.
        view.Dispose();
        ui.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private void DrawFrame(UiKit ui, CoreView view, Engine engine, int w, int h)
    {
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
            if (_screens.LeaveDialogOpen && LeaveDialog.Draw(ui, w, h) is { } answer)
            {
                // The dialog closes on the user's choice; the core only hears the answer.
                _screens.LeaveDialogOpen = false;
                engine.Messages.Send("SplaceDataDownload", answer);
            }
        }

        if (_screens.ProgressShown)
        {
            Overlays.Progress(ui, w, h, Raylib.GetTime());
        }

        Overlays.Toasts(ui, _screens.Toasts.Visible, w, h);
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
