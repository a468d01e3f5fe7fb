using System.Globalization;
using GlimmerlyTunes;
using Scenery.Json;
using Scenery.SceneGraph;

namespace sticker.EditText;

/// <summary>
/// The move button over a sticker: a press selects the sticker and hands its container to the gestures,
/// the button follows the container while it is moved, the edit control sends the text to the host's
/// editor and the delete control removes the sticker. The button's sibling index is its sticker index.
/// </summary>
public sealed class EditTextButtonClick : Component
{
    [ThreadStatic]
    public static EditTextButtonClick? instance;

    public int screenHeight = 1280;
    public int screenWidth = 720;
    public float tempHeight;
    public float tempWidth;
    public bool click;
    public SceneObject? rotateObject;
    public SceneObject? backImage;
    public int emojiIndex;

    private int Index => SceneObject.SiblingIndex;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void EditTextMoveStart()
    {
        click = true;
        var stickers = LoadText.instance!;
        var k = Index;
        if (MovementManager.instance is { } gestures && k < stickers._EditTextChildParentList.Count)
        {
            gestures.Video_MovementOBJ = stickers._EditTextChildParentList[k].Transform;
        }

        stickers.EditTextClick(k);
        if (ShowToast.instance is { } app)
        {
            app.currentSelectedSticker = k;
        }

        TextControll.instance?.currentSelectedSticker(string.Empty);
    }

    public void EditTextMoveStop()
    {
        if (MovementManager.instance is { } gestures)
        {
            gestures.Video_MovementOBJ = null;
        }

        click = false;
    }

    /// <summary>
    /// The current sticker's button follows the held object while a gesture moves it. It follows after every
    /// update of the frame: in the update it could run before the gesture's and lag one move behind, and a
    /// release would leave it that far beside its sticker.
    /// </summary>
    protected override void LateUpdate()
    {
        if (MovementManager.instance?.Video_MovementOBJ is not { } held || LoadText.instance is not { } stickers)
        {
            return;
        }

        var c = stickers.CurrentIndex();
        if (c < 0 || c >= stickers._EditTextOutline.Count)
        {
            return;
        }

        var button = stickers._EditTextOutline[c];
        button.LocalPosition = held.LocalPosition;
        button.LocalRotation = held.LocalRotation;
        button.LocalScale = held.LocalScale;
    }

    public void SetButtonSize(int index)
    {
        var stickers = LoadText.instance!;
        var c = stickers.CurrentIndex();
        if (stickers._MoveButtonParant is { } parent && index >= 0 && index < parent.Children.Count && c >= 0 && c < stickers.btnSize.Count)
        {
            parent.Children[index].Transform.SetSize(stickers.btnSize[c]);
        }
    }

    public void RawImageClick() => LoadText.instance?.RawImageClick(Index);

    /// <summary>Sends the sticker's text to the host's text editor, which answers with EditText.</summary>
    public void EditTextdata()
    {
        var record = new TextData { isSticker = true };
        try
        {
            var stickers = LoadText.instance!;
            var c = stickers.CurrentIndex();
            if (c >= 0 && stickers._EditTextList[c].GetComponent<EditTextData>() is { _Text.Count: > 0 })
            {
                record.data.Add(stickers._TextString[c]);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextdata : " + e.Message);
        }

        string json;
        try
        {
            json = JsonRecordMapper.ToJson(record);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextdata json : " + e.Message);
            json = string.Empty;
        }

        try
        {
            HostCalls.Call("GoToTextEdit", json);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT GoToTextEdit : " + e.Message);
        }
    }

    /// <summary>
    /// Removes this button's sticker from every list. The current index then follows the sticker it named:
    /// cleared when that sticker is the one deleted, moved down when it came after it, and the host is told.
    /// </summary>
    public void DeleteSticker()
    {
        var stickers = LoadText.instance!;
        var controller = TextControll.instance;
        if (controller != null)
        {
            controller.isTextadd = false;
        }

        var k = Index;
        Engine.Destroy(SceneObject);
        if (stickers._EditTextParent is { } parent && k < parent.Children.Count)
        {
            Engine.Destroy(parent.Children[k]);
        }

        RemoveAt(stickers._EditTextList, k);
        RemoveAt(stickers._EditTextChildParentList, k);
        RemoveAt(stickers.btnSize, k);
        RemoveAt(stickers._EditTextOutline, k);
        RemoveAt(stickers._TextAssetList, k);
        RemoveAt(stickers._TextString, k);

        try
        {
            HostCalls.Call("closeTextController", (ShowToast.instance?.currentSelectedSticker ?? 0).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT closeTextController : " + e.Message);
        }

        if (controller == null)
        {
            return;
        }

        var current = controller._CurrentTextIndex;
        if (current == k)
        {
            controller._CurrentTextIndex = -1;
        }
        else if (current > k)
        {
            controller._CurrentTextIndex = current - 1;
            if (ShowToast.instance is { } app)
            {
                app.currentSelectedSticker = current - 1;
            }

            controller.currentSelectedSticker(string.Empty);
        }

        if (controller._CurrentTextIndex < 0 && ShowToast.instance is { } state)
        {
            state.currentSelectedSticker = -1;
        }
    }

    private static void RemoveAt<T>(List<T> list, int index)
    {
        if (index >= 0 && index < list.Count)
        {
            list.RemoveAt(index);
        }
    }
}
