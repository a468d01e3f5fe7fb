namespace sticker.EditText;

/// <summary>The sticker text record exchanged with the host's text editor: entry i of data is the text of group i.</summary>
[Serializable]
public sealed class TextData
{
    public string Bdate = string.Empty;
    public string Bmonth = string.Empty;
    public bool isSticker;
    public List<string> data = [];
}

/// <summary>One sticker as the export scene draws it again.</summary>
public sealed class TextExportData
{
    public Scenery.SceneGraph.SceneObject? textObject;
    public System.Numerics.Vector2 textSize;
    public System.Numerics.Vector2 textPosition;
    public int _TextSize;
    public string _TextString = string.Empty;
    public Scenery.Rendering.FontAsset? FontName;
    public System.Numerics.Vector3 localScale = System.Numerics.Vector3.One;
    public System.Numerics.Quaternion Rotation = System.Numerics.Quaternion.Identity;
}
