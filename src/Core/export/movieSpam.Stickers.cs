using System.Numerics;
using GlimmerlyTunes;
using Scenery.SceneGraph;
using sticker.EditText;

namespace Glimmerly;

/// <summary>The text stickers of the editor, drawn again where the user left them.</summary>
public sealed partial class movieSpam
{
    /// <summary>
    /// Re-creates every exported sticker under the sticker parent. A sticker that cannot be made is left out
    /// with a log line and the others are still made, so one bad style never drops the stickers after it.
    /// </summary>
    public void ApplayText()
    {
        if (textParent == null || textSizeObject == null || ShowToast.instance is not { } app)
        {
            return;
        }

        textParent.Transform.LocalScale = Vector3.One;
        foreach (var d in app.textData)
        {
            try
            {
                var holder = Engine.Instantiate(textSizeObject, textParent, keepWorldPosition: false);
                holder.Transform.LocalPosition = new Vector3(d.textPosition, 0);
                holder.Transform.LocalRotation = d.Rotation;
                holder.Transform.LocalScale = d.localScale;
                holder.Transform.SetSize(d.textSize);

                var template = d.textObject ?? throw new InvalidOperationException("the sticker has no style template");
                var copy = Engine.Instantiate(template, template.Transform.Position, Quaternion.Identity);
                copy.SetParent(holder, keepWorldPosition: false);
                copy.SetActive(true);

                if (copy.GetComponent<EditTextData>() is { _Text.Count: > 0 } data)
                {
                    if (!data.GroupZeroHasStandard)
                    {
                        if (data.RichTextElement() is { } rich)
                        {
                            rich.FontSize = d._TextSize;
                        }
                    }
                    else if (data.StandardText() is { } text)
                    {
                        text.FontSize = d._TextSize;
                        if (d.FontName != null)
                        {
                            text.Font = d.FontName;
                        }
                    }
                }

                _NewTextData = new TextData { data = [d._TextString] };
                SetText(_NewTextData.data, copy);
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT ApplayText : " + e.Message);
            }
        }
    }

    /// <summary>Group i of the sticker shows string i; groups without a string keep their text.</summary>
    public void SetText(List<string> _myTextList, SceneObject textobject) =>
        textobject.GetComponent<EditTextData>()?.Fill(_myTextList);
}
