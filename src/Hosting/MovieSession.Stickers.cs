using System.Globalization;
using Scenery.Json;
using sticker.EditText;

namespace Glimmerly.Hosting;

/// <summary>
/// The text stickers as a host drives them: adding and restyling with a style package, the sticker's own
/// edit and delete controls, and what the core tells the host of them (the selected sticker through
/// "openTextController", "getStickerIndex" and "closeTextController", the text to edit through
/// "GoToTextEdit" with a sticker record).
/// </summary>
public sealed partial class MovieSession
{
    /// <summary>The sticker the core last reported as selected; none before any or after a delete.</summary>
    public int? SelectedSticker { get; private set; }

    /// <summary>The core selected a sticker (its index) or closed the host's sticker controller (none).</summary>
    public event Action<int?>? StickerSelected;

    /// <summary>The core opens the host's text editor for the selected sticker, with its text.</summary>
    public event Action<string>? StickerTextOffered;

    /// <summary>The texts of the stickers in the editor, in sticker order.</summary>
    public IReadOnlyList<string> StickerTexts => [.. LoadText.instance?._TextString ?? []];

    /// <summary>Gives the current sticker the style of another package; its text stays.</summary>
    public void RestyleSticker(string stylePath) => Send("TextControll", "changeThemeStyle", stylePath);

    /// <summary>Presses the current sticker's edit control: the core answers with <see cref="StickerTextOffered"/>.</summary>
    public bool EditSticker() => WithCurrentButton(button => button.EditTextdata());

    /// <summary>Presses the current sticker's delete control.</summary>
    public bool DeleteSticker() => WithCurrentButton(button => button.DeleteSticker());

    /// <summary>Shows (true) or hides the stickers and their buttons over the preview.</summary>
    public void ShowStickers(bool shown) => Send("TextControll", shown ? "AddTextOn" : "AddTextOff");

    /// <summary>The current sticker's move button, pressed as the user would press its control; false without one.</summary>
    private static bool WithCurrentButton(Action<EditTextButtonClick> press)
    {
        var stickers = LoadText.instance;
        var c = TextControll.instance?._CurrentTextIndex ?? -1;
        if (stickers?._MoveButtonParant is not { } buttons || c < 0 || c >= buttons.Children.Count
            || buttons.Children[c].GetComponent<EditTextButtonClick>() is not { } button)
        {
            return false;
        }

        press(button);
        return true;
    }

    /// <summary>Reads the host calls of the sticker controller; true when the call was one of them.</summary>
    private bool OnStickerCall(string method, string[] args)
    {
        switch (method)
        {
            case "openTextController" or "getStickerIndex":
                SetSelected(args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index >= 0 ? index : null);
                return true;
            case "closeTextController":
                SetSelected(null);
                return true;
            case "GoToTextEdit" when args.Length > 0 && StickerRecord(args[0]) is { } record:
                StickerTextOffered?.Invoke(record.data.Count > 0 ? record.data[0] : string.Empty);
                return true;
            default:
                return false;
        }
    }

    private void SetSelected(int? index)
    {
        SelectedSticker = index;
        StickerSelected?.Invoke(index);
    }

    /// <summary>The record of a sticker's text, or null when the JSON is another record (the theme's texts).</summary>
    private static TextData? StickerRecord(string json)
    {
        try
        {
            var record = JsonRecordMapper.FromJson<TextData>(json);
            return record is { isSticker: true } ? record : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
