/*
 * Turns a style package into stickers on screen. EditTextStylePath starts a routine that waits for
 * the package, then passes its main asset to EditTextSet, which adds a sticker, or to
 * EditTextStyleSet, which restyles the current one. Adding grows six parallel lists by one entry
 * each and creates a move button whose sibling index serves as the sticker index, so lists and
 * buttons must stay in the same order. EditTextClick then stores that index in TextControll, where
 * CurrentIndex reads it back for the later steps. The deletion code in EditTextButtonClick edits
 * the same lists.
 */
using System.Collections;
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace sticker.EditText;

/// <summary>
/// The editor's text stickers: loads a style package and adds a sticker from it or restyles the current one,
/// keeps the per-sticker lists (all indexed by sticker index, the position of the sticker's container under
/// the sticker parent), and shows the selection frame of the stickers' move buttons.
/// </summary>
public sealed class LoadText : Component
{
    public const string EmptyTextPlaceholder = "SomeText..";

    /// <summary>
    /// ThreadStatic gives each thread its own current instance, so code on another thread sees null
    /// here.
    /// </summary>
    [ThreadStatic]
    public static LoadText? instance;

    public SceneObject? _EditTextParent;
    public List<SceneObject> _EditTextList = [];
    /// <summary>
    /// Transforms of the move buttons, one per sticker; EditTextButtonClick copies the held
    /// container's position, rotation and scale onto the current entry.
    /// </summary>
    public List<Transform> _EditTextOutline = [];
    public List<Vector2> btnSize = [];
    public List<SceneObject> _EditTextChildParentList = [];
    public List<SceneObject> _TextAssetList = [];
    /// <summary>
    /// The text recorded for each sticker when it is added; EditTextButtonClick sends the current
    /// entry to the host's editor.
    /// </summary>
    public List<string> _TextString = [];
    public SceneObject? _MoveButtonPrefabe;
    public SceneObject? _MoveButtonParant;
    public int _TempEditTextIndex;
    /// <summary>
    /// Working texts shared by all stickers: adding a style that has groups refills it with their
    /// placeholders, and a restyle shows its entry 0.
    /// </summary>
    public TextData _NewTextData = new();
    public SceneObject? _CurrentTextObject;
    /// <summary>
    /// The object cloned as the container of each new sticker; it must be set before EditTextSet
    /// runs.
    /// </summary>
    public SceneObject? _EditTextChildParent;
    public SceneObject? go;
    /// <summary>
    /// The last measured text size. It keeps its earlier value when a style has nothing to measure.
    /// </summary>
    public Vector2 size;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so a component that woke later
        // stays registered.
        if (instance == this)
        {
            instance = null;
        }
    }

    public void EditTextStylePath(string bundlePath, string state) =>
        StartRoutine(LoadStyle(bundlePath, state));

    private IEnumerator LoadStyle(string path, string state)
    {
        yield return new WaitForSeconds(0.01f);
        StickerPackageRequest? request = null;
        try
        {
            request = CoreSettings.Of(Engine).OpenStickerPackage(path);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextStylePath : WWW download had an error:" + e.Message);
            yield break;
        }

        // The wait stands between two try blocks because C# forbids yield return inside a try that
        // has a catch.
        yield return new WaitUntil(() => request.IsDone);
        try
        {
            if (request.error != null)
            {
                // Thrown so that a failed request ends in the same log line as a failure while
                // building the sticker.
                throw new InvalidOperationException("WWW download had an error:" + request.error);
            }

            if (request.MainAsset is { } template)
            {
                // "Asset" adds a sticker and "Style" restyles the current one; with any other
                // state the loaded template is left unused.
                if (state == "Asset")
                {
                    EditTextSet(template);
                }
                else if (state == "Style")
                {
                    EditTextStyleSet(template);
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextStylePath : " + e.Message);
        }
    }

    /// <summary>Adds a sticker made from the style template and selects it.</summary>
    public void EditTextSet(SceneObject template)
    {
        ReplayIfEnded();
        var container = Engine.Instantiate(_EditTextChildParent!, _EditTextParent, keepWorldPosition: false);
        container.Transform.LocalPosition = Vector3.Zero;
        // The container's list position must match its sibling position under the sticker parent,
        // since deletion uses one index for both.
        _EditTextChildParentList.Add(container);

        var styled = Engine.Instantiate(template, template.Transform.Position, Quaternion.Identity);
        styled.SetParent(container, keepWorldPosition: false);
        // The clone is switched on explicitly, so an inactive template still gives a visible
        // sticker.
        styled.SetActive(true);
        _TextAssetList.Add(template);
        _CurrentTextObject = styled;

        // One text per sticker, whatever the style lists, so that the lists stay in step: a style without
        // groups gets an empty text, one that lists both kinds in group 0 the rich element's.
        var data = styled.GetComponent<EditTextData>();
        string? shown = null;
        if (data != null && data._Text.Count > 0)
        {
            if (data.GroupZeroHasStandard && data.StandardText() is { } text)
            {
                shown = text.Value;
                size = new Vector2(text.PreferredWidth, text.PreferredHeight);
            }

            if (data.GroupZeroHasRich && data.RichTextElement() is { } rich)
            {
                shown = rich.Value;
                size = new Vector2(rich.PreferredWidth, rich.PreferredHeight);
            }
        }

        _TextString.Add(shown ?? string.Empty);
        btnSize.Add(size);
        if (data != null && data._Text.Count > 0)
        {
            // Starts the working texts afresh, one placeholder per group, so entry 0 belongs to
            // group 0 of this style.
            _NewTextData.data.Clear();
            foreach (var group in data._Text)
            {
                _NewTextData.data.Add(group.PlaceHolder);
            }
        }

        if (TextControll.instance is { } controller)
        {
            controller.isTextadd = true;
        }

        DeSelectedEditText();

        var button = Engine.Instantiate(_MoveButtonPrefabe!, Transform.Position, Quaternion.Identity);
        go = button;
        if (button.GetComponent<EditTextButtonClick>() is { } click)
        {
            click.emojiIndex = _TempEditTextIndex;
            if (TextControll.instance is { } c)
            {
                click.screenHeight = c._ScreenHeight;
                click.screenWidth = c._ScreenWidth;
            }
        }

        // Parenting appends the button after the existing ones, which gives it the new sticker's
        // index: with two stickers present, the third button gets index 2.
        button.SetParent(_MoveButtonParant, keepWorldPosition: false);
        _EditTextOutline.Add(button.Transform);
        button.Transform.LocalPosition = styled.Transform.LocalPosition;
        _EditTextList.Add(styled);

        // Must come after all the lists have grown: CurrentIndex rejects an index that has no
        // entry yet, and the button would then not be sized.
        EditTextClick(button.SiblingIndex);
        FitRawImage();
    }

    /// <summary>Puts a sticker of the new style into the emptied container of the current sticker; its text stays.</summary>
    public void EditTextStyleSet(SceneObject template)
    {
        ReplayIfEnded();
        var c = CurrentIndex();
        if (c < 0)
        {
            Engine.Log.Info("KVT EditTextStyleSet : no sticker is selected");
            return;
        }

        var styled = Engine.Instantiate(template, template.Transform.Position, Quaternion.Identity);
        styled.SetParent(_EditTextChildParentList[c], keepWorldPosition: false);
        styled.SetActive(true);
        // Replaced before the closing ReSetButtonSize, which measures whichever object this list
        // holds for the current sticker.
        _EditTextList[c] = styled;
        _TextAssetList[c] = template;
        _CurrentTextObject = styled;

        var data = styled.GetComponent<EditTextData>();
        Measure(data);
        try
        {
            if (data != null)
            {
                // The sticker keeps its own text (entry 0) in the new style; an empty one shows the placeholder.
                foreach (var group in data._Text)
                {
                    // Added at the end, so an existing entry 0 survives: "Hi" plus the placeholder
                    // "Name" gives "Hi", "Name", and "Hi" is shown. If the list was empty, this
                    // makes the entry 0 that ShowEntryZero reads.
                    _NewTextData.data.Add(group.PlaceHolder);
                    // Every element of group 0 shows it, so that an outline or shadow copy keeps up with the face.
                    foreach (var text in data._Text[0]._Text.Concat<Text>(data._Text[0]._TextMeshPro))
                    {
                        ShowEntryZero(text);
                    }
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextStyleSet : " + e.Message);
        }

        // Measures again now that the text has been replaced, so the button fits the words shown
        // and not the template's own.
        ReSetButtonSize();
    }

    private void ShowEntryZero(Text text)
    {
        if (_NewTextData.data[0] == string.Empty)
        {
            // The placeholder is written into the working texts as well, so the elements that
            // follow read the same words.
            _NewTextData.data[0] = EmptyTextPlaceholder;
        }

        text.Value = _NewTextData.data[0];
    }

    private void Measure(EditTextData? data)
    {
        if (data == null || data._Text.Count == 0)
        {
            return;
        }

        if (data.GroupZeroHasStandard && data.StandardText() is { } text)
        {
            size = new Vector2(text.PreferredWidth, text.PreferredHeight);
        }

        // Runs after the standard element, so the rich element's size wins when group 0 lists both
        // kinds.
        if (data.GroupZeroHasRich && data.RichTextElement() is { } rich)
        {
            size = new Vector2(rich.PreferredWidth, rich.PreferredHeight);
        }
    }

    /// <summary>Makes sticker index the current one, shows its frame and opens the host's text controller.</summary>
    public void EditTextClick(int index)
    {
        if (TextControll.instance is { } controller)
        {
            // Set first because SetButtonSize looks up the size through CurrentIndex and not
            // through its own argument.
            controller._CurrentTextIndex = index;
        }

        try
        {
            // Hiding every frame first leaves only the clicked sticker's frame visible.
            DeSelectedEditText();
            ButtonAt(index)?.SetButtonSize(index);
            if (ButtonAt(index) is { } button)
            {
                button.rotateObject?.SetActive(true);
                button.backImage?.SetActive(true);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextClick : " + e.Message);
        }

        // A separate try, so the host is still told of the selection when showing the frame has
        // failed.
        try
        {
            HostCalls.Call("openTextController", index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT openTextController : " + e.Message);
        }
    }

    /// <summary>
    /// Shows a button's frame without changing the current index, hiding other frames or calling
    /// the host.
    /// </summary>
    public void TempEditTextClick(int index, SceneObject? unused)
    {
        if (ButtonAt(index) is { } button)
        {
            button.SetButtonSize(index);
            button.rotateObject?.SetActive(true);
            button.backImage?.SetActive(true);
        }
    }

    public void DeSelectedEditText()
    {
        foreach (var button in Buttons())
        {
            button.rotateObject?.SetActive(false);
            button.backImage?.SetActive(false);
        }
    }

    /// <summary>A tap hides the frame of the button, unless two fingers are down (a pinch or turn is starting).</summary>
    public void RawImageClick(int index)
    {
        var touches = Engine.Input.TouchCount;
        if (touches != 2 && ButtonAt(index) is { } button)
        {
            button.rotateObject?.SetActive(false);
            button.backImage?.SetActive(false);
        }
    }

    /// <summary>
    /// Measures the current sticker's text and writes the result to both btnSize and the button
    /// itself, so a later selection, which sizes from btnSize, gives the same frame.
    /// </summary>
    public void ReSetButtonSize()
    {
        var c = CurrentIndex();
        if (c < 0 || _EditTextList[c].GetComponent<EditTextData>() is not { } data || data._Text.Count == 0)
        {
            return;
        }

        if (data.GroupZeroHasStandard && data.StandardText() is { } text)
        {
            btnSize[c] = new Vector2(text.PreferredWidth, text.PreferredHeight);
            _EditTextOutline[c].SetSize(btnSize[c]);
        }

        if (data.GroupZeroHasRich && data.RichTextElement() is { } rich)
        {
            btnSize[c] = new Vector2(rich.PreferredWidth, rich.PreferredHeight);
            _EditTextOutline[c].SetSize(btnSize[c]);
        }
    }

    public void RemoveAllSticker()
    {
        // Loops over a copy, because destroying a child can change the collection being walked.
        foreach (var child in _EditTextParent?.Children.ToArray() ?? [])
        {
            Engine.Destroy(child);
        }

        foreach (var child in _MoveButtonParant?.Children.ToArray() ?? [])
        {
            Engine.Destroy(child);
        }

        // All six lists are emptied together; CurrentIndex then gives -1 whatever index
        // TextControll still holds.
        _EditTextList.Clear();
        btnSize.Clear();
        _EditTextChildParentList.Clear();
        _TextAssetList.Clear();
        _TextString.Clear();
        _EditTextOutline.Clear();
    }

    /// <summary>The current sticker index when it names a sticker, else -1.</summary>
    internal int CurrentIndex()
    {
        // Without a TextControll there is no current sticker. With three stickers, a stored 2 is
        // returned as is, while 3 becomes -1.
        var c = TextControll.instance?._CurrentTextIndex ?? -1;
        return c >= 0 && c < _EditTextList.Count && c < _EditTextChildParentList.Count ? c : -1;
    }

    /// <summary>
    /// Gives null for an index out of range, a missing parent or a child without the click
    /// component, so callers need only a null check.
    /// </summary>
    private EditTextButtonClick? ButtonAt(int index) =>
        _MoveButtonParant != null && index >= 0 && index < _MoveButtonParant.Children.Count
            ? _MoveButtonParant.Children[index].GetComponent<EditTextButtonClick>()
            : null;

    /// <summary>
    /// OfType drops the nulls that come from children without the click component.
    /// </summary>
    private IEnumerable<EditTextButtonClick> Buttons() =>
        (_MoveButtonParant?.Children ?? []).Select(b => b.GetComponent<EditTextButtonClick>()).OfType<EditTextButtonClick>();

    /// <summary>
    /// While the replay panel is showing, restarts the theme before a sticker is added or restyled.
    /// </summary>
    private static void ReplayIfEnded()
    {
        if (VideoMakerData.instance is { } editor && editor.replayPanal != null && editor.replayPanal.ActiveSelf)
        {
            editor.replayTheme(string.Empty);
        }
    }

    /// <summary>The sticker layer's frame image follows the output size code.</summary>
    private void FitRawImage()
    {
        try
        {
            if (TextControll.instance is not { } controller || controller._RawImage is not { } raw || ShowToast.instance is not { } app)
            {
                return;
            }

            // Codes 0, 1 and 2 give a square, portrait or landscape image; any other code leaves
            // its size and scale alone.
            switch (app.videoSizeNumber)
            {
                case 0:
                    raw.Transform.SetSize(720, 720);
                    raw.Transform.LocalScale = controller._1x1_Scale;
                    break;
                case 1:
                    // Without a SetResolution the width falls back to 720, which makes the scale
                    // 1. The portrait scale is worked out here and stored on the controller, while
                    // the other two are only read from it.
                    var p = SetResolution.instance?.PortpreviewWidth ?? 720;
                    controller._9x16_Scale = new Vector3(p / 720, p / 720, p / 720);
                    raw.Transform.SetSize(720, 1280);
                    raw.Transform.LocalScale = controller._9x16_Scale;
                    break;
                case 2:
                    raw.Transform.SetSize(1280, 720);
                    raw.Transform.LocalScale = controller._16x9_Scale;
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT EditTextSet raw image : " + e.Message);
        }
    }
}
