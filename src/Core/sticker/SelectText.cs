/*
 * Takes the text record the host sends as JSON, keeps the raw string here and in the app state,
 * and writes its texts into the selected sticker. EditText parses the record and hands the list to
 * LoadTextData, which relies on LoadText for the current index and the sticker lists. With no
 * sticker selected, no sticker changes and a log line says so.
 */
using GlimmerlyTunes;
using Scenery.Json;
using Scenery.Messaging;
using Scenery.SceneGraph;

namespace sticker.EditText;

/// <summary>Receives the edited text record of the current sticker from the host's text editor.</summary>
public sealed class SelectText : Component
{
    [ThreadStatic]
    public static SelectText? instance;

    public string? _JsonNameString;
    public string? path;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    [MessageHandler]
    public void EditText(string json)
    {
        try
        {
            _JsonNameString = json;
            if (ShowToast.instance is { } app)
            {
                // Stored before parsing, so the app state holds the raw string even when the JSON
                // cannot be read and the catch only logs.
                app.textJsonString = json;
            }

            var stickers = LoadText.instance!;
            stickers._NewTextData = JsonRecordMapper.FromJson<TextData>(json);
            LoadTextData(stickers._NewTextData.data);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditText : " + e.Message);
        }
    }

    /// <summary>Writes the texts into the current sticker: text i into group i; entry 0 is the sticker's text.</summary>
    public void LoadTextData(List<string> texts)
    {
        var stickers = LoadText.instance!;
        var c = stickers.CurrentIndex();
        if (c < 0)
        {
            Engine.Log.Info("KVT LoadTextData : no sticker is selected");
            return;
        }

        stickers._EditTextList[c].GetComponent<EditTextData>()?.Fill(texts);
        // An empty list leaves the stored string, which the export reads, as it was.
        if (texts.Count > 0)
        {
            stickers._TextString[c] = texts[0];
        }

        stickers.ReSetButtonSize();
    }

    public void setStickerText() => EditText("{\"Bdate\":\"\",\"Bmonth\":\"\",\"isSticker\":true,\"data\":[\"Happy Birthday\"]}");
}
