/*
 * Draws one window frame and acts at once on what the user did in it: a screen's Draw call returns
 * an answer, and the method that called it passes that answer to the movie, the session or a
 * picker. DrawFrame shows the player, the launcher, or the editor with its dialogs, and the first
 * two end the frame early. TopLayer has already decided earlier in the frame which layer takes
 * input, so the drawing order in DrawDialogs has to mirror the order there. Open screens live in
 * shared fields such as _message, _textEditor and _screens, which are cleared when they are
 * answered.
 */
using System.Numerics;
using Glimmerly.Desktop.Screens;
using Raylib_cs;

namespace Glimmerly.Desktop;

/// <summary>The window's screens, drawn from the editor at the bottom to the player on top.</summary>
public sealed partial class DesktopApp
{
    /// <summary>
    /// Runs between BeginDrawing and EndDrawing, after the view's Layout, so _view.Area already
    /// fits the window size given here.
    /// </summary>
    private void DrawFrame(UiKit ui, WindowLayout layout, int w, int h)
    {
        // A box that is already open keeps its place; the pending slot is emptied in either case.
        _message ??= _movie.PendingMessage;
        _movie.PendingMessage = null;
        // Comparing the paths builds a player once per movie. Without it, each frame would dispose
        // the player and start a new one.
        if (_screens.VideoToPlay is { } movie && _player?.Path_ != movie)
        {
            _player?.Dispose();
            // GetDirectoryName gives null for a root such as "/", and then the path itself stands
            // in for its folder.
            var folder = Path.GetDirectoryName(movie) ?? movie;
            _player = new VideoPlayer(movie, _session.Settings.FfmpegPath, FileManager.CanOpen(folder));
            _log.Info("player: " + movie);
        }

        if (_player != null)
        {
            ui.Layer = Layers.Player;
            // The Back action disposes the player and sets _player to null, so nothing after this
            // call may use the field.
            PlayerControls(_player.Draw(ui, w, h));
            Overlays.Toasts(ui, _screens.Toasts.Visible, w, h - 24);
            return;
        }

        // Returning from here leaves waiting dialogs, such as a pending grid pick, untouched until
        // the launcher is gone.
        if (_screens.LauncherShown)
        {
            ui.Layer = Layers.Launcher;
            if (LauncherScreen.Draw(ui, w, h))
            {
                // A new movie starts in the editor, which is waiting behind the launcher.
                _screens.LauncherShown = false;
            }

            Overlays.Toasts(ui, _screens.Toasts.Visible, w, h - 24);
            return;
        }

        DrawEditor(ui, layout);
        // The progress picture sets no layer and TopLayer doesn't know it, so it takes no input
        // away from the editor.
        if (_screens.ProgressShown)
        {
            Overlays.Progress(ui, _view.Area, Raylib.GetTime());
        }

        DrawDialogs(ui, w, h);
        Overlays.Toasts(ui, _screens.Toasts.Visible, w, layout.Strip.Y - 10);
    }

    private void DrawEditor(UiKit ui, WindowLayout layout)
    {
        Raylib.DrawRectangleRec(layout.Title, UiKit.Panel);
        ui.Label("Glimmerly Tunes", new Vector2(24, 11), 28, UiKit.Ink);
        const string hint = "Esc: back";
        ui.Label(hint, new Vector2(layout.Title.Width - 24 - ui.Measure(hint, 20).X, 16), 20, UiKit.Muted);
        DrawLoveAndLanguage(ui, layout, layout.Title.Width - 24 - ui.Measure(hint, 20).X - 16);
        _view.Draw();

        // Read once, so the panels of one frame agree even if cancelling the export changes the
        // session in between.
        var exporting = _session.IsExporting;
        ui.Layer = Layers.Editor;
        // The left panel has three faces. The export is tested first, so its cancel button also
        // shows while a love calculator movie is being saved.
        if (exporting)
        {
            // TopLayer reports Export during an export, so only this panel is drawn on the layer
            // that takes input; the panels after it go back to the editor's layer.
            ui.Layer = Layers.Export;
            var what = _movie.Draft.ThemeName is { } t ? $"{t}, {_movie.Draft.UsableCount} photos" : "Your movie";
            if (ExportPanel.Draw(ui, layout.Left, _movie.ExportPercent, what, _movie.Cancelling, _movie.IsRecording))
            {
                _movie.CancelExport();
            }

            ui.Layer = Layers.Editor;
        }
        else if (_session.IsLoveCalculator)
        {
            DrawLovePanel(ui, layout.Left);
        }
        else
        {
            // Busy can be a plain false because this branch is reached only when no export runs.
            var state = new PanelState(_movie.Draft.ThemeName, _movie.MusicName, _movie.MusicPart, _movie.MusicStopped, Busy: false);
            switch (EditorPanels.DrawMovie(ui, StickerPanel.MovieArea(layout.Left), state))
            {
                case PanelAction.ChooseTheme:
                    // This only raises a flag. DrawDialogs draws the store later in this same
                    // frame, and TopLayer gives it the input from the next frame on.
                    _store.IsOpen = true;
                    break;
                case PanelAction.PickMusic:
                    _musicPicker.Show();
                    break;
                case PanelAction.StopMusic:
                    _movie.StopMusic();
                    break;
                case PanelAction.PlayMusic:
                    _movie.PlayMusic();
                    break;
                case PanelAction.EditTexts:
                    _log.Info("edit texts");
                    // No editor is opened here: the session answers through TextsOffered, whose
                    // handler in Run creates it.
                    _session.AskForTexts();
                    break;
            }
        }

        if (EditorPanels.DrawShapes(ui, layout.Right, _movie.Draft.ShapeCode, exporting) is { } shape)
        {
            _movie.SetShape(shape);
        }

        var template = _session.IsTemplate ? new TemplateState(_session.IsMirrored) : null;
        if (EditorPanels.DrawTemplate(ui, layout.Right, layout.Strip.Y - 16, template, exporting) && template != null)
        {
            // The state still holds the value from before the click: Mirrored true logs "unmirror
            // photo" and sends false.
            _log.Info(template.Mirrored ? "unmirror photo" : "mirror photo");
            _session.SetMirrored(!template.Mirrored);
        }

        // The strip is drawn only when GridStripShown is true, since && stops before Draw
        // otherwise.
        if (_movie.GridStripShown && _gridStrip.Draw(ui, GridPhotoStrip.Area(layout), _movie.GridPhotos) is { } tapped)
        {
            _movie.TapGridPhoto(tapped);
        }

        DrawTransitionPanel(ui, layout, exporting);
        DrawStickerPanel(ui, layout, exporting);

        // During an export AddPhotos matches no case and is dropped, while Changed is still passed
        // on.
        switch (_strip.Draw(ui, layout.Strip, _movie.Draft))
        {
            case StripAction.AddPhotos when !exporting:
                _photoPicker.Show();
                break;
            case StripAction.Changed:
                _movie.PhotosChanged();
                break;
        }
    }

    /// <summary>Below the shapes, for a transition slideshow: the transition, the overlay and the seconds per photo.</summary>
    private void DrawTransitionPanel(UiKit ui, WindowLayout layout, bool exporting)
    {
        var draft = _movie.Draft;
        // Built-in themes of kind 10 or 11 and installed themes of kind 11 get this panel. Only
        // the built-in ones come with a list of transitions and a selected index; an installed
        // theme gets an empty list and null.
        var builtIn = draft.BuiltIn is { Kind: "10" or "11" };
        if (!builtIn && draft.Theme is not { Kind: "11" })
        {
            return;
        }

        // The panel fills the gap between the right panel and the photo strip, less one margin at
        // each end. With a margin of 16, a right panel ending at 360 and a strip starting at 700,
        // top is 376 and the height is 700 - 16 - 376 = 308.
        var top = layout.Right.Y + layout.Right.Height + WindowLayout.Margin;
        var area = new Rectangle(layout.Right.X, top, layout.Right.Width, layout.Strip.Y - WindowLayout.Margin - top);
        var (seconds, min, max) = _session.PhotoDuration;
        var state = new TransitionState(
            builtIn ? _builtIn.Transitions.ToList() : [],
            _builtIn.Particles,
            builtIn ? draft.BuiltIn!.Index : null,
            _session.ShownParticle,
            seconds,
            min,
            max,
            exporting);
        if (_transitions.Draw(ui, area, state) is { } change)
        {
            // The list the panel was drawn with goes along, so the change is applied to the same
            // transitions the user saw.
            _movie.ChangeTransition(change, state.Transitions);
        }
    }

    /// <summary>
    /// Several dialogs can be open at once and are drawn from the lowest to the highest. To move a
    /// block, change TopLayer too, or the screen seen on top would not be the one taking input.
    /// </summary>
    private void DrawDialogs(UiKit ui, int w, int h)
    {
        if (_movie.PendingGridPick is { } cell)
        {
            // The core froze the grid at the photo and asks for a new one: the picker opens for that place.
            _movie.PendingGridPick = null;
            var grid = _movie.GridPhotos;
            // A place past the end has no current photo: cell 4 in a grid of 4 photos passes null
            // instead of reading beyond the list.
            _photoPicker.ShowToReplace(cell, cell < grid.Count ? grid[cell] : null, _movie.Draft.Paths);
        }

        if (_store.IsOpen)
        {
            ui.Layer = Layers.ThemeStore;
            // The current choice is marked by the installed theme's id, else the built-in theme's
            // name, else null. A null answer from Draw matches neither case.
            switch (_store.Draw(ui, w, h, _movie.Draft.Theme?.Id ?? _movie.Draft.BuiltIn?.Name))
            {
                case { Installed: { } theme }:
                    _movie.ChooseTheme(theme);
                    break;
                case { BuiltIn: { } builtIn }:
                    _movie.ChooseBuiltInTheme(builtIn);
                    break;
            }
        }

        DrawSettings(ui, w, h);

        if (_screens.LovePhotoWanted)
        {
            // The core asked for the love calculator's gallery: one photo, for the pending place.
            _screens.LovePhotoWanted = false;
            // With no pending side known, the photo counts as yours.
            _photoPicker.ShowForLove(_session.PendingLovePhotoIsYours ?? true);
        }

        if (_photoPicker.IsOpen)
        {
            ui.Layer = Layers.PhotoPicker;
            // Both are copied before the Forget calls below clear them, because the copies decide
            // where the picked photo goes.
            var replacing = _photoPicker.Replacing;
            var forLove = _photoPicker.ForLove;
            if (_photoPicker.Draw(ui, w, h) is { } picked)
            {
                _photoPicker.ForgetReplacing();
                _photoPicker.ForgetLove();
                // The love calculator is tested first, then a grid place, and a plain pick adds to
                // the movie. The first two use picked[0], so a non-null answer must hold at least
                // one photo.
                if (forLove != null)
                {
                    _session.GiveLovePhotos(picked[0]);
                }
                else if (replacing is { } place)
                {
                    _movie.ReplaceGridPhoto(place, picked[0]);
                }
                else
                {
                    _movie.AddPhotos(picked);
                }
            }
        }

        // A successful pick has already called ForgetLove above, so a closed picker that still has
        // ForLove set was left without a choice.
        if (!_photoPicker.IsOpen && _photoPicker.ForLove != null)
        {
            // Closed without a photo: the core hears that the gallery was cancelled.
            _photoPicker.ForgetLove();
            _session.CancelLovePhoto();
        }

        if (!_photoPicker.IsOpen && _photoPicker.Replacing != null)
        {
            // Closed by Cancel or Escape: the grid keeps its photo.
            _photoPicker.ForgetReplacing();
            _movie.KeepGridPhotos();
        }

        if (_musicPicker.IsOpen)
        {
            ui.Layer = Layers.MusicPicker;
            if (_musicPicker.Draw(ui, w, h) is { } track)
            {
                // Picking a track doesn't set the music yet. The music window opens for it, and
                // only a Choice from there reaches SetMusic.
                _musicWindow = new MusicWindow(track);
            }
        }

        if (_musicWindow != null)
        {
            ui.Layer = Layers.MusicWindow;
            // A non-null result means the window is done; a null Choice inside it keeps the music
            // as it was.
            if (_musicWindow.Draw(ui, w, h) is { } result)
            {
                if (result.Choice is { } choice)
                {
                    _movie.SetMusic(choice);
                }

                _musicWindow = null;
            }
        }

        // The flag makes AllowSaveQuestion run once per save question instead of once per frame.
        // It is reset here when no question is open, ready for the next one.
        if (_screens.Watermark == WatermarkQuestion.None)
        {
            _saveQuestionChecked = false;
        }
        else if (_screens.Watermark == WatermarkQuestion.OnSave && !_saveQuestionChecked)
        {
            _saveQuestionChecked = true;
            if (!_movie.AllowSaveQuestion())
            {
                _screens.Watermark = WatermarkQuestion.None;
                // DrawFrame has already collected messages for this frame, so the refusal is taken
                // over here to be drawn below without a frame's delay.
                _message = _movie.PendingMessage;
                _movie.PendingMessage = null;
            }
        }

        if (_screens.Watermark != WatermarkQuestion.None)
        {
            ui.Layer = Layers.Watermark;
            if (WatermarkDialog.Draw(ui, _screens.Watermark, w, h) is { } answer)
            {
                AnswerWatermark(answer);
            }
        }

        DrawStylePicker(ui, w, h);
        if (_textEditor != null)
        {
            ui.Layer = Layers.TextEditor;
            // An answer from the keyboard skips Draw for this frame; without one, Draw gives the
            // answer or null.
            var answer = (ui.IsLive ? _textEditor.TakeKeyboard() : null) ?? _textEditor.Draw(ui, w, h);
            if (answer != null)
            {
                AnswerTexts(answer.Value);
            }
        }

        if (_message != null)
        {
            ui.Layer = Layers.Message;
            if (_message.Draw(ui, w, h))
            {
                _message = null;
            }
        }

        if (_screens.LeaveDialogOpen)
        {
            ui.Layer = Layers.Leave;
            // Null means not answered yet; false is an answer too, the one for leaving.
            if (LeaveDialog.Draw(ui, w, h) is { } stay)
            {
                AnswerLeave(stay);
            }
        }
    }

    private void AnswerWatermark(WatermarkAnswer answer)
    {
        var question = _screens.Watermark;
        // The question is kept in a local and cleared before Answer runs, so clearing can't wipe
        // out a question raised during that call.
        _screens.Watermark = WatermarkQuestion.None;
        _log.Info($"watermark question {question}: {answer}");
        _movie.Answer(question, answer);
    }

    /// <summary>OK sends the edited texts to the core, which restarts the preview with them; Cancel sends nothing.</summary>
    private void AnswerTexts(TextEditorAnswer answer)
    {
        var editor = _textEditor;
        _textEditor = null;
        // The same editor field serves stickers and theme texts. This call returns true when the
        // editor was opened for a sticker, and then the theme's texts must stay untouched.
        if (AnswerStickerText(editor, answer))
        {
            return;
        }

        // An editor without fields has nothing to send, so OK then counts as no change.
        if (answer == TextEditorAnswer.Ok && editor is { HasFields: true })
        {
            var texts = editor.Edited();
            _log.Info($"texts edited: day {texts.Day}, month {texts.Month}, {texts.Lines.Count} lines");
            _session.SetTexts(texts);
        }
        else
        {
            _log.Info("texts not changed");
        }
    }

    private void AnswerLeave(bool stay)
    {
        // The dialog closes on the user's choice; the core only hears the answer.
        _screens.LeaveDialogOpen = false;
        _session.AnswerLeave(stay);
    }

    /// <summary>
    /// Called only while _player is set.
    /// </summary>
    private void PlayerControls(PlayerAction action)
    {
        var path = _player!.Path_;
        switch (action)
        {
            case PlayerAction.Back:
                ClosePlayer();
                break;
            case PlayerAction.ShowInFolder:
                var folder = Path.GetDirectoryName(path) ?? path;
                _log.Info("show in folder: " + folder);
                FileManager.Open(folder);
                _screens.Toasts.Show("Opening " + folder, 3);
                break;
            case PlayerAction.CopyPath:
                _screens.SetClipboard("movie", path);
                _log.Info("copied: " + path);
                _screens.Toasts.Show("Copied: " + path, 4);
                break;
        }
    }

    /// <summary>
    /// Reached from the player's Back action and from Escape. Escape can come before DrawFrame has
    /// built the player, hence the null check. VideoToPlay has to be cleared as well, or the next
    /// DrawFrame would open the same movie again.
    /// </summary>
    private void ClosePlayer()
    {
        _player?.Dispose();
        _player = null;
        _screens.VideoToPlay = null;
        _movie.PlayerClosed();
    }
}
