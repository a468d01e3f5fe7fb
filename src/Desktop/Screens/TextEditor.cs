using System.Globalization;
using System.Numerics;
using Glimmerly.Hosting;
using Raylib_cs;

namespace Glimmerly.Desktop.Screens;

/// <summary>What the user did in the text editor this frame.</summary>
public enum TextEditorAnswer
{
    Ok,
    Cancel,
}

/// <summary>
/// The host's text editor for the theme's own texts: one labelled field per entry of the record the core
/// sent (the day, the month, each line), filled with the theme's texts. Typing goes to the field in focus;
/// Tab moves on, Enter is OK, Escape is Cancel. OK gives back the record with the edited entries.
/// </summary>
public sealed class TextEditor
{
    public const string OkLabel = "OK";
    public const string CancelLabel = "Cancel";
    public const string DayLabel = "Day";
    public const string MonthLabel = "Month";

    private const int MaxLength = 200;
    private readonly MovieTexts _record;
    private readonly List<Field> _fields = [];
    private readonly string _title;

    public TextEditor(MovieTexts record, string title = "Edit the theme's texts")
    {
        _record = record;
        _title = title;
        if (record.HasDay)
        {
            _fields.Add(new Field(DayLabel, record.Day, FieldKind.Day, 0));
        }

        if (record.HasMonth)
        {
            _fields.Add(new Field(MonthLabel, record.Month, FieldKind.Month, 0));
        }

        for (var i = 0; i < record.Lines.Count; i++)
        {
            _fields.Add(new Field(record.Lines.Count == 1 ? "Text" : $"Text {i + 1}", record.Lines[i], FieldKind.Line, i));
        }
    }

    /// <summary>The theme has texts to edit.</summary>
    public bool HasFields => _fields.Count > 0;

    public int Focus { get; private set; }

    public IReadOnlyList<(string Label, string Value)> Fields => [.. _fields.Select(f => (f.Label, f.Value))];

    /// <summary>The record with the fields' values in their places.</summary>
    public MovieTexts Edited()
    {
        var lines = _record.Lines.ToList();
        var (day, month) = (_record.Day, _record.Month);
        foreach (var f in _fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Day:
                    day = f.Value;
                    break;
                case FieldKind.Month:
                    month = f.Value;
                    break;
                default:
                    lines[f.Index] = f.Value;
                    break;
            }
        }

        return new MovieTexts(day, month, lines);
    }

    /// <summary>Typed text for the field in focus.</summary>
    public void Type(string text)
    {
        if (_fields.Count == 0 || string.IsNullOrEmpty(text))
        {
            return;
        }

        var f = _fields[Focus];
        var room = MaxLength - new StringInfo(f.Value).LengthInTextElements;
        if (room > 0)
        {
            var info = new StringInfo(text);
            f.Value += info.LengthInTextElements <= room ? text : info.SubstringByTextElements(0, room);
        }
    }

    /// <summary>Removes the last whole character of the field in focus.</summary>
    public void Backspace()
    {
        if (_fields.Count == 0)
        {
            return;
        }

        var f = _fields[Focus];
        var info = new StringInfo(f.Value);
        f.Value = info.LengthInTextElements <= 1 ? string.Empty : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    public void NextField() => Focus = _fields.Count == 0 ? 0 : (Focus + 1) % _fields.Count;

    public void FocusOn(int index) => Focus = Math.Clamp(index, 0, Math.Max(0, _fields.Count - 1));

    /// <summary>Reads the keyboard of this frame: typed characters, Backspace, Tab and Enter.</summary>
    public TextEditorAnswer? TakeKeyboard()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            Type(char.ConvertFromUtf32(c));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            Backspace();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            NextField();
        }

        return Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) ? TextEditorAnswer.Ok : null;
    }

    /// <summary>Draws the editor; the user's answer, if any.</summary>
    public TextEditorAnswer? Draw(UiKit ui, int w, int h)
    {
        const float rowHeight = 84;
        var rows = Math.Max(1, _fields.Count);
        var box = Dialog.Frame(w, h, 640, Math.Min(h - 40, 190 + (rows * rowHeight)), dim: 160);
        ui.LabelCentered(_title, new Rectangle(box.X, box.Y + 20, box.Width, 46), 30, UiKit.Ink);
        var y = box.Y + 76;
        if (_fields.Count == 0)
        {
            ui.Wrapped("This theme has no texts of its own to edit.", new Rectangle(box.X + 32, y, box.Width - 64, rowHeight), 22, UiKit.Muted, centered: true);
        }

        var blink = (int)(Raylib.GetTime() * 2) % 2 == 0;
        for (var i = 0; i < _fields.Count; i++)
        {
            var f = _fields[i];
            ui.Label(f.Label, new Vector2(box.X + 32, y), 18, UiKit.Muted);
            var area = new Rectangle(box.X + 32, y + 24, box.Width - 64, 48);
            var focused = i == Focus;
            Raylib.DrawRectangleRounded(area, 0.25f, 6, new Color(28, 22, 44, 255));
            Raylib.DrawRectangleRoundedLinesEx(area, 0.25f, 6, focused ? 2.5f : 1.2f, focused ? UiKit.Accent : new Color(90, 78, 120, 255));
            var size = 24f;
            var shown = FitEnd(ui, f.Value, size, area.Width - 28);
            ui.Label(shown, new Vector2(area.X + 12, area.Y + 11), size, UiKit.Ink);
            if (focused && blink)
            {
                var x = area.X + 14 + ui.Measure(shown, size).X;
                Raylib.DrawRectangleRec(new Rectangle(x, area.Y + 10, 2, 28), UiKit.Ink);
            }

            if (ui.TakeClick(area))
            {
                Focus = i;
            }

            y += rowHeight;
        }

        var buttons = box.Y + box.Height - 80;
        if (ui.Button(CancelLabel, new Rectangle(box.X + 32, buttons, 180, 56), primary: false))
        {
            return TextEditorAnswer.Cancel;
        }

        return ui.Button(OkLabel, new Rectangle(box.X + box.Width - 212, buttons, 180, 56), enabled: _fields.Count > 0) ? TextEditorAnswer.Ok : null;
    }

    /// <summary>The end of a long text, where the user types, with an ellipsis in front.</summary>
    private static string FitEnd(UiKit ui, string text, float size, float width)
    {
        if (ui.Measure(text, size).X <= width)
        {
            return text;
        }

        var info = new StringInfo(text);
        for (var start = 1; start < info.LengthInTextElements; start++)
        {
            var tail = "…" + info.SubstringByTextElements(start);
            if (ui.Measure(tail, size).X <= width)
            {
                return tail;
            }
        }

        return "…";
    }

    private enum FieldKind
    {
        Day,
        Month,
        Line,
    }

    private sealed class Field(string label, string value, FieldKind kind, int index)
    {
        public string Label { get; } = label;

        public string Value { get; set; } = value;

        public FieldKind Kind { get; } = kind;

        public int Index { get; } = index;
    }
}
