/*
 * Adds, restyles, places, resizes and exports stickers by working on the lists that LoadText
 * keeps, where one index stands for the same sticker in each list used here. Host requests catch
 * their own exceptions and log them, so a bad argument or a missing selection does not reach the
 * caller. StickerRenderTexture sets the frame size that dragging limits and later clamping depend
 * on, and Export turns the live stickers into plain records in the app state.
 */
using System.Globalization;
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Messaging;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace sticker.EditText;

/// <summary>
/// The sticker subsystem's entry point: the host's add and restyle requests, the sticker layer, the current
/// sticker index and the sticker frame size, fitting the stickers to a new frame, and the export of every
/// sticker into the app state for the export scene.
/// </summary>
public sealed class TextControll : Component
{
    [ThreadStatic]
    public static TextControll? instance;

    public RawImage? _RawImage;
    public SceneObject? TempGameObject;
    public RawImage? _GridButtonRawImage;
    public SceneObject? GridTempGameObject;
    public SceneObject? DripTempGamObject;
    public RenderTexture? _9X16_RenderTexture;
    public RenderTexture? _1X1_RenderTexture;
    public RenderTexture? _16X9_RenderTexture;
    /// <summary>
    /// The defaults are the portrait frame. MovementManager halves these two values for a sticker's
    /// drag limits, so 720 by 1280 lets it move ±360 across and ±640 up or down.
    /// </summary>
    public int _ScreenHeight = 1280;
    public int _ScreenWidth = 720;
    public Camera? MainCamera;
    public Canvas? _TextControllCanvas;
    public Canvas? _TextCanvas;
    public bool isSetSize;
    public SceneObject? _TextParent;
    public Vector3 _9x16_Scale = Vector3.One;
    public Vector3 _16x9_Scale = Vector3.One;
    public Vector3 _1x1_Scale = Vector3.One;
    public bool isTextadd;
    public int _CurrentTextIndex;
    /// <summary>
    /// A field rather than a local: when a sticker has no text in group zero to measure, Export
    /// writes the value already held here.
    /// </summary>
    public int tempTextSize;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still points here, so destroying an older component does not
        // unregister one that woke later.
        if (instance == this)
        {
            instance = null;
        }
    }

    [MessageHandler]
    public void AddText(string stylePath)
    {
        try
        {
            LoadText.instance!.EditTextStylePath(stylePath, "Asset");
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT AddText : " + e.Message);
        }
    }

    [MessageHandler]
    public void changeThemeStyle(string stylePath)
    {
        try
        {
            var stickers = LoadText.instance!;
            var c = stickers.CurrentIndex();
            if (c < 0)
            {
                throw new InvalidOperationException("no sticker is selected");
            }

            // Iterates over a copy, so the loop does not depend on how destroying a child alters
            // the live list. The index check comes first, so nothing is destroyed when no sticker
            // is selected.
            foreach (var child in stickers._EditTextChildParentList[c].Children.ToArray())
            {
                Engine.Destroy(child);
            }

            stickers.EditTextStylePath(stylePath, "Style");
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT changeThemeStyle : " + e.Message);
        }
    }

    [MessageHandler]
    public void AddTextOn() => ShowLayers(true);

    [MessageHandler]
    public void AddTextOff() => ShowLayers(false);

    private void ShowLayers(bool shown)
    {
        _TextCanvas?.SceneObject.SetActive(shown);
        _TextControllCanvas?.SceneObject.SetActive(shown);
    }

    /// <summary>Tells the host which sticker is selected; the argument is not read.</summary>
    [MessageHandler]
    public void currentSelectedSticker(string Temp)
    {
        try
        {
            HostCalls.Call("getStickerIndex", (ShowToast.instance?.currentSelectedSticker ?? 0).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT getStickerIndex : " + e.Message);
        }
    }

    /// <summary>
    /// Puts the current sticker at "x,y" in the sticker frame's layout units (the frame's centre is 0,0,
    /// y upwards), as a drag that ends there would; its move button goes with it.
    /// </summary>
    [MessageHandler]
    public void placeSticker(string position)
    {
        try
        {
            var parts = position.Split(',');
            // The invariant culture makes the point the decimal sign, leaving the comma as
            // separator: "12.5,-40" gives (12.5, -40), while "12,5,-40" splits into three parts
            // and is refused. The finite check is needed because TryParse accepts "NaN" and
            // infinities, which would otherwise end up in the transform.
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.IsFinite(x) || !float.IsFinite(y))
            {
                throw new FormatException($"'{position}' is not a position x,y");
            }

            var stickers = LoadText.instance!;
            var c = stickers.CurrentIndex();
            if (c < 0)
            {
                throw new InvalidOperationException("no sticker is selected");
            }

            var at = new Vector3(x, y, 0);
            stickers._EditTextChildParentList[c].Transform.LocalPosition = at;
            // The outline list may be shorter than the sticker list; the sticker is then moved
            // alone instead of the index throwing.
            if (c < stickers._EditTextOutline.Count)
            {
                stickers._EditTextOutline[c].LocalPosition = at;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT placeSticker : " + e.Message);
        }
    }

    /// <summary>
    /// Rebuilds the app state's sticker list from the stickers on screen, in sticker order. A sticker that
    /// cannot be read is left out with a log line; the ones after it are still exported.
    /// </summary>
    public void Export()
    {
        if (ShowToast.instance is not { } app || LoadText.instance is not { } stickers)
        {
            return;
        }

        app.textData = [];
        for (var i = 0; i < stickers._EditTextList.Count; i++)
        {
            // The try sits inside the loop, so a failure costs one sticker only. The record is
            // added after all its values have been read, so no half-filled entry remains, but
            // later entries then sit at a lower position than their sticker index.
            try
            {
                var styled = stickers._EditTextList[i];
                var data = styled.GetComponent<EditTextData>();
                if (data != null && data._Text.Count > 0)
                {
                    if (data.GroupZeroHasStandard)
                    {
                        tempTextSize = (int)data._Text[0]._Text[0].FontSize;
                    }

                    // Checked after the standard text, so the rich size wins when group zero has
                    // both. The standard size is cut to a whole number (36.9 gives 36), while the
                    // rich one is rounded with halves going to even (36.5 gives 36, 37.5 gives
                    // 38).
                    if (data.GroupZeroHasRich)
                    {
                        tempTextSize = (int)Math.Round(data._Text[0]._TextMeshPro[0].FontSize, MidpointRounding.ToEven);
                    }
                }

                var container = stickers._EditTextParent!.Children[i];
                app.textData.Add(new TextExportData
                {
                    textPosition = new Vector2(container.Transform.LocalPosition.X, container.Transform.LocalPosition.Y),
                    textSize = container.Transform.Size,
                    Rotation = container.Transform.LocalRotation,
                    localScale = container.Transform.LocalScale,
                    textObject = stickers._TextAssetList[i],
                    _TextSize = tempTextSize,
                    _TextString = stickers._TextString[i],
                    FontName = data?.StandardText()?.Font,
                });
            }
            catch (Exception e)
            {
                Engine.Log.Info($"KVT Export sticker {i} : " + e.Message);
            }
        }
    }

    /// <summary>
    /// Fits the stickers into a frame: "0" portrait, "1" landscape, "2" square. A move button beyond ±360
    /// along a clamped axis is pulled in to ±280 and its sticker's text object follows.
    /// </summary>
    public void StickerRenderTexture(string sizeFlag)
    {
        // Anything but 0, 1 or 2 returns before any state changes, so frame size, buttons and
        // stored flag stay in step.
        if (!int.TryParse(sizeFlag, NumberStyles.Integer, CultureInfo.InvariantCulture, out var flag) || flag is < 0 or > 2)
        {
            return;
        }

        _RawImage?.SceneObject.SetActive(true);
        (_ScreenWidth, _ScreenHeight) = flag switch { 0 => (720, 1280), 1 => (1280, 720), _ => (720, 720) };
        var stickers = LoadText.instance;
        // With no sticker subsystem or button parent the array is empty, and the frame size,
        // pictures and flag are still updated.
        var buttons = stickers?._MoveButtonParant?.Children.ToArray() ?? [];
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button.GetComponent<EditTextButtonClick>() is { } click)
            {
                click.screenHeight = _ScreenHeight;
                click.screenWidth = _ScreenWidth;
            }

            // Only an axis that is 720 units long is clamped, since ±360 is half of it: x in
            // portrait, y in landscape, both in square. In a square frame a button at (400, -500)
            // becomes (280, -500) here and (280, -280) in the next step, which reads the position
            // again.
            if (flag is 0 or 2)
            {
                ClampAxis(button, i, 0);
            }

            if (flag is 1 or 2)
            {
                ClampAxis(button, i, 1);
            }
        }

        // Portrait leaves the size and scale of both pictures untouched; only landscape and square
        // set them.
        if (flag is 1 or 2)
        {
            var (width, height, scale) = flag == 1 ? (1280f, 720f, _16x9_Scale) : (720f, 720f, _1x1_Scale);
            foreach (var raw in new[] { _RawImage, _GridButtonRawImage })
            {
                if (raw != null)
                {
                    raw.Transform.SetSize(width, height);
                    raw.Transform.LocalScale = scale;
                }
            }
        }

        if (ShowToast.instance is { } app)
        {
            app._SizeFlag = flag;
        }
    }

    private static void ClampAxis(SceneObject button, int index, int axis)
    {
        var position = button.Transform.LocalPosition;
        var value = axis == 0 ? position.X : position.Y;
        // The limits themselves are allowed: 360 stays, 361 becomes 280. Null means the button is
        // within range, and the method returns without touching the button or the sticker's text.
        float? pulled = value < -360 ? -280 : value > 360 ? 280 : null;
        if (pulled is not { } v)
        {
            return;
        }

        position = axis == 0 ? position with { X = v } : position with { Y = v };
        button.Transform.LocalPosition = position;
        // The button's child index doubles as the sticker index, so the order of both must match.
        // Inactive objects are searched too, so a hidden sticker also follows its button.
        if (LoadText.instance is { } stickers && index < stickers._EditTextChildParentList.Count
            && stickers._EditTextChildParentList[index].GetComponentInChildren<EditTextData>(includeInactive: true)?._TextStyleGameObject is { } style)
        {
            style.Transform.LocalPosition = position;
        }
    }
}
