/*
 * Connects the love calculator's panel, the settings screen and their two title bar buttons to the
 * session. SetUpLoveAndSettings runs once before the window's loop and fills the fields;
 * SendStoredLanguage is called each frame but acts only once. The panel and the settings screen
 * return the user's choice from Draw, and it goes to the session in the same frame. A chosen
 * language is also written to _settingsFile, from which a later run can send it to the core.
 */
using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop;

/// <summary>The love calculator's panel and the settings with the interface language.</summary>
public sealed partial class DesktopApp
{
    private readonly SettingsScreen _settings = new();
    /// <summary>
    /// An empty screen stands here until SetUpLoveAndSettings replaces it, so the field is never
    /// null.
    /// </summary>
    private LoveScreen _love = new([], null);
    private DesktopSettings _desktopSettings = new();
    private string _settingsFile = string.Empty;
    /// <summary>
    /// Set in the first frame in which the core is ready, whether or not a language had to be sent.
    /// </summary>
    private bool _languageSent;

    private void SetUpLoveAndSettings(DesktopSettings settings, string? themesDir)
    {
        _desktopSettings = settings;
        _settingsFile = _options.SettingsFile ?? DesktopSettings.DefaultPath();
        // Without a themes folder the calculator gets an empty list of designs.
        _love = new LoveScreen(themesDir == null ? [] : LoveThemeFiles.Installed(themesDir), themesDir);
    }

    /// <summary>The language chosen in an earlier run, told to the core once its editor is ready; it holds for every scene after.</summary>
    private void SendStoredLanguage()
    {
        if (_languageSent || !_screens.CoreReady)
        {
            return;
        }

        _languageSent = true;
        // An unresolved language, or one the session already uses, sends nothing, and the flag set
        // above keeps later frames from trying again.
        if (Languages.Resolve(_desktopSettings.Language) is { } language && language != _session.Language)
        {
            _log.Info("language " + language + " (from the settings)");
            _session.ChangeLanguage(language);
        }
    }

    /// <summary>In the title bar, right to left: the settings, then the love calculator.</summary>
    private void DrawLoveAndLanguage(UiKit ui, WindowLayout layout, float right)
    {
        if (_session.IsExporting)
        {
            return;
        }

        var y = layout.Title.Y + 8;
        var h = layout.Title.Height - 16;
        // The buttons are laid out leftwards from right. With right at 1170, the settings button
        // spans 1030 to 1170 and the love button 844 to 1020, which leaves a gap of 10.
        var settings = new Rectangle(right - 140, y, 140, h);
        if (ui.Button(SettingsScreen.OpenLabel, settings, primary: false))
        {
            _settings.IsOpen = true;
        }

        if (ui.Button(LoveLabel, new Rectangle(settings.X - 186, y, 176, h), primary: _session.IsLoveCalculator))
        {
            _log.Info("love calculator");
            _session.EnterLoveCalculator();
        }
    }

    public const string LoveLabel = "Love calculator";

    /// <summary>The love calculator's panel on the left, in place of the movie's, while the calculator is the movie.</summary>
    private void DrawLovePanel(UiKit ui, Rectangle panel)
    {
        var (yours, beloved) = _session.LoveNames;
        // This snapshot is taken before Draw, and the checks below use it. A session without a
        // counter shows 0.
        var state = new LoveState(_session.IsLoveInputOpen, _session.HasYourLovePhoto, _session.HasBelovedLovePhoto, yours, beloved, _session.LovePercentage, _session.LoveCounter ?? 0);
        var action = _love.Draw(ui, panel, state, busy: false);
        // A new design is handled before the action, so a Calculate in the same frame already
        // works with it.
        if (_love.DesignChanged is { } design)
        {
            _log.Info("love design " + _love.Design!.Name);
            _session.ChooseLoveDesign(design.Package, design.Song);
            if (state.Percentage != null && !state.InputOpen)
            {
                // The result on the screen takes the new design at once.
                _session.CalculateLove(out _);
            }
        }

        switch (action)
        {
            case LoveAction.PickYours or LoveAction.PickBeloved:
                _session.PickLovePhoto(action == LoveAction.PickYours);
                break;
            case LoveAction.Calculate:
                // On failure, reason holds the text for both the log and the toast.
                if (_session.CalculateLove(out var reason))
                {
                    _log.Info("love calculated: " + yours + " and " + beloved);
                }
                else
                {
                    _log.Info("love not calculated: " + reason);
                    _screens.Toasts.Show(reason, 3);
                }

                break;
            case LoveAction.ChangeInput:
                _session.EnterLoveCalculator();
                break;
            case LoveAction.SaveAsPicture or LoveAction.SaveAsVideo:
                var picture = action == LoveAction.SaveAsPicture;
                _log.Info(picture ? "love saved as a picture" : "love saved as a video");
                // The kind of file has to be chosen before Save starts.
                _session.SaveLoveAs(picture);
                _session.Save();
                break;
            case LoveAction.ChooseTheme:
                _store.IsOpen = true;
                break;
        }
    }

    private void DrawSettings(UiKit ui, int w, int h)
    {
        if (!_settings.IsOpen)
        {
            return;
        }

        ui.Layer = Layers.Settings;
        if (_settings.Draw(ui, w, h, _session.Language, _session.VideoDirectory, _session.PictureDirectory) is { } language)
        {
            _log.Info("language " + language);
            // The session changes first, so the new language holds for this run even when writing
            // the file fails.
            _session.ChangeLanguage(language);
            _desktopSettings.Language = language;
            try
            {
                // Only file and permission errors are caught here, and they cost no more than the
                // stored choice; other exceptions go on to the caller.
                DesktopSettings.SaveLanguage(_settingsFile, language);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"the settings could not be saved to {_settingsFile}: {e.Message}");
                _screens.Toasts.Show("The language holds until the window closes: the settings could not be saved.", 4);
            }
        }
    }
}
