using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace sticker.EditText;

/// <summary>One text group of a sticker style: its default text and the elements that show it.</summary>
[Serializable]
public sealed class TextDetails
{
    public string PlaceHolder = string.Empty;
    public List<Text> _Text = [];
    public List<RichText> _TextMeshPro = [];
    public AnimationPlayer? TextAnim;
}

/// <summary>
/// Carried by a sticker style template: the object whose text is the sticker's visible text, and the text
/// groups of the style (group 0 is the sticker's own text).
/// </summary>
public sealed class EditTextData : Component
{
    [PackageData]
    public SceneObject? _TextStyleGameObject;

    [PackageData]
    public List<TextDetails> _Text = [];

    /// <summary>The standard text element of the style object (a rich-text element is not one).</summary>
    internal Text? StandardText() => _TextStyleGameObject?.GetComponents<Text>().FirstOrDefault(t => t is not RichText);

    internal RichText? RichTextElement() => _TextStyleGameObject?.GetComponent<RichText>();

    internal bool GroupZeroHasStandard => _Text.Count > 0 && _Text[0]._Text.Count > 0;

    internal bool GroupZeroHasRich => _Text.Count > 0 && _Text[0]._TextMeshPro.Count > 0;

    /// <summary>Group i shows text i; groups without a text keep theirs.</summary>
    internal void Fill(IReadOnlyList<string> texts)
    {
        for (var i = 0; i < _Text.Count && i < texts.Count; i++)
        {
            foreach (var text in _Text[i]._Text)
            {
                text.Value = texts[i];
            }

            foreach (var text in _Text[i]._TextMeshPro)
            {
                text.Value = texts[i];
            }
        }
    }
}

/// <summary>Gives its own text element the text of another when it starts.</summary>
public sealed class CopyText : Component
{
    [PackageData]
    public Text? originaltext;

    protected override void Start()
    {
        if (SceneObject.GetComponents<Text>().FirstOrDefault(t => t is not RichText) is { } own && originaltext != null)
        {
            own.Value = originaltext.Value;
        }
    }
}

/// <summary>Mirrors a standard text element into its own rich-text element every frame.</summary>
public sealed class CopyTextMesh : Component
{
    [PackageData]
    public Text? simpleText;

    protected override void LateUpdate()
    {
        if (GetComponent<RichText>() is { } own && simpleText != null)
        {
            own.Value = simpleText.Value;
        }
    }
}
