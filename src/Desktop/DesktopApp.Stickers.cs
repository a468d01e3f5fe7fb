using System.Numerics;
using Glimmerly.Desktop.Screens;
using Glimmerly.Hosting;
using Raylib_cs;
using Scenery.Input;
using Scenery.Runtime;
using Scenery.UI;

namespace Glimmerly.Desktop;

/// <summary>
/// The window's part in the text stickers and the gestures: the sticker panel and its style picker, the
/// text editor opened for a sticker, and the mouse standing in for fingers on the core's screen.
/// </summary>
public sealed partial class DesktopApp
{
    private readonly MouseTouches _mouseTouches = new();
    private StickerStylePicker _stylePicker = new([]);
    private bool _textEditorForSticker;
    private bool _coreHasRight;
    private bool _corePressedForGesture;

    /// <summary>The styles of the themes folder, and the core's sticker calls to the window's screens.</summary>
    private void WireStickers(string? themesDir)
    {
        _stylePicker = new StickerStylePicker(StickerStyleList.In(themesDir));
        _log.Info($"sticker styles: {_stylePicker.Styles.Count}");
        _session.StickerTextOffered += text =>
        {
            _log.Info("sticker text editor opened");
            _textEditor = new TextEditor(new MovieTexts(MovieTexts.None, MovieTexts.None, [text]), "Edit the sticker's text");
            _textEditorForSticker = true;
        };
        _session.StickerSelected += index => _log.Info(index is { } i ? $"sticker {i} selected" : "no sticker selected");
    }

    private void DrawStickerPanel(UiKit ui, WindowLayout layout, bool exporting)
    {
        if (StickerPanel.Area(layout.Left) is not { } area || exporting)
        {
            return;
        }

        var state = new StickerPanelState(_session.StickerTexts, _session.SelectedSticker, _stylePicker.Styles.Count > 0, !_session.IsEditorReady);
        switch (StickerPanel.Draw(ui, area, state))
        {
            case StickerAction.Add:
                _stylePicker.Show(restyle: false);
                break;
            case StickerAction.Restyle:
                _stylePicker.Show(restyle: true);
                break;
            case StickerAction.EditText:
                _log.Info("edit sticker text");
                _session.EditSticker();
                break;
            case StickerAction.Delete:
                _log.Info("delete sticker");
                _session.DeleteSticker();
                break;
        }
    }

    private void DrawStylePicker(UiKit ui, int w, int h)
    {
        if (!_stylePicker.IsOpen)
        {
            return;
        }

        ui.Layer = StickerStylePicker.Layer;
        var restyle = _stylePicker.Restyling;
        if (_stylePicker.Draw(ui, w, h) is { } style)
        {
            _log.Info($"{(restyle ? "restyle sticker" : "add sticker")}: {style.Name}");
            if (restyle)
            {
                _session.RestyleSticker(style.Path);
            }
            else
            {
                _session.AddSticker(style.Path);
            }
        }
    }

    /// <summary>The text editor's answer for a sticker goes back to the core as its text; false when the editor was the theme's.</summary>
    private bool AnswerStickerText(TextEditor? editor, TextEditorAnswer answer)
    {
        if (!_textEditorForSticker)
        {
            return false;
        }

        _textEditorForSticker = false;
        if (answer == TextEditorAnswer.Ok && editor is { HasFields: true })
        {
            var text = editor.Edited().Lines[0];
            _log.Info($"sticker text edited: {text}");
            _session.SetStickerText(text);
        }
        else
        {
            _log.Info("sticker text not changed");
        }

        return true;
    }

    /// <summary>
    /// The mouse as fingers on the core's screen, while the editor is on top: a left drag that the core took
    /// is one finger, the wheel over the screen pinches, a right drag (or Ctrl with a left drag) turns. A
    /// pinch or turn presses what lies under the pointer as its first finger would, and lets go of it without
    /// a click at its end.
    /// </summary>
    private void ForwardTouches(Engine engine, UiKit ui)
    {
        var pointer = ui.Pointer;
        var editor = ui.ActiveLayer == Layers.Editor;
        var inside = editor && Raylib.CheckCollisionPointRec(pointer.Position, _view.Area);
        if (pointer.RightPressed && inside)
        {
            _coreHasRight = true;
        }

        if (!pointer.RightDown || !editor)
        {
            _coreHasRight = false;
        }

        var ctrl = pointer.Ctrl;
        var touches = _mouseTouches.Step(ToCoreScreen(engine, pointer.Position), _coreHasPointer && editor, _coreHasRight, ctrl, inside ? pointer.Wheel : 0, inside);
        engine.Input.SetTouches(touches);

        if (_mouseTouches.Began || _mouseTouches.Ended)
        {
            _log.Info($"touch gesture {(_mouseTouches.Began ? "began" : "ended")}: {_mouseTouches.Gesture}, {touches.Count} fingers");
        }

        var events = EventSystem.For(engine);
        if (_mouseTouches.Began && _mouseTouches.Gesture is MouseGesture.Pinch or MouseGesture.Turn && !_coreHasPointer)
        {
            var at = _mouseTouches.Anchor;
            events.PointerDown(at.X, at.Y, GesturePointer);
            _corePressedForGesture = true;
        }

        if (_corePressedForGesture && (_mouseTouches.Ended || _mouseTouches.Gesture == MouseGesture.None))
        {
            events.PointerCancel(GesturePointer);
            _corePressedForGesture = false;
        }
    }

    /// <summary>The pointer id of the presses a pinch or turn makes, apart from the left button's.</summary>
    private const int GesturePointer = 1;

    /// <summary>A window position in the core's screen pixels, also beyond the screen's edge (a drag may leave it).</summary>
    private Vector2 ToCoreScreen(Engine engine, Vector2 window)
    {
        var area = _view.Area;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return new Vector2(-1, -1);
        }

        return new Vector2(
            (window.X - area.X) / area.Width * engine.Screen.Width,
            (window.Y - area.Y) / area.Height * engine.Screen.Height);
    }
}
