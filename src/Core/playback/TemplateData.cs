using System.Globalization;
using System.Numerics;
using GlimmerlyTunes;
using Scenery.Animation;
using Scenery.Packages;
using Scenery.Rendering;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Tessary;

/// <summary>The frame shape a template was made for; the loader shows only insta-portrait templates.</summary>
public enum ThemeResolution
{
    InstaPortrait = 0,
    Portrait = 1,
    Square = 2,
}

/// <summary>A template's photo elements and the size limit of its moveable photo.</summary>
[Serializable]
public sealed class ImagesList
{
    /// <summary>The moveable photo's elements in the video layout.</summary>
    public List<Image> _VideoInstaPortraitImage = [];

    /// <summary>The moveable photo's elements in the image layout.</summary>
    public List<Image> _ImageInstaPortraitImage = [];

    public int MaximumWidth_Moveable = 400;
    public int MaximumHeight_Moveable = 800;

    /// <summary>Where both moveable holders start, as a local position.</summary>
    public Vector2 Position;

    /// <summary>The photo's other copies (backgrounds, frames) in the video layout.</summary>
    public List<Image> _VideoInstaPortraitNonMoveableImage = [];

    public List<Image> _ImageInstaPortraitNonMoveableImage = [];

    /// <summary>Every photo element, in the order the fitting and the mirror visit them.</summary>
    internal IEnumerable<Image> MirrorOrder() =>
        _VideoInstaPortraitImage.Concat(_VideoInstaPortraitNonMoveableImage).Concat(_ImageInstaPortraitImage).Concat(_ImageInstaPortraitNonMoveableImage);
}

/// <summary>The text elements that show one free text of the movie text record.</summary>
[Serializable]
public sealed class UserTextList
{
    public List<Text> _Text = [];

    public List<RichText> _TextMeshPro = [];
}

/// <summary>
/// The data on a template theme's root. A template is one insta-portrait design around one photo, in two
/// layouts: a video layout, animated and recorded, and an image layout, saved as a still. In each the photo
/// is one moveable copy the user can place and any number of fixed copies. This component names the parts
/// the editor and the export switch and place, fills the template's texts, and fits the first photo into
/// every photo element.
/// </summary>
public sealed class TemplateData : Component
{
    [ThreadStatic]
    public static TemplateData? instance;

    [PackageData]
    public SceneObject? _720X900Video;

    [PackageData]
    public SceneObject? _720x900Image;

    /// <summary>The video layout's animation; its state "0" is the layout's start.</summary>
    [PackageData]
    public AnimationPlayer? _720x900;

    public bool isReadyToShare;

    /// <summary>Cameras a template may carry; the loader points them at the insta-portrait preview target.</summary>
    public List<Camera> _Cameras = [];

    [PackageData]
    public List<Text> Date = [];

    [PackageData]
    public List<Text> Date_TextMesh = [];

    [PackageData]
    public List<Text> Month = [];

    [PackageData]
    public List<Text> Month_TextMesh = [];

    /// <summary>Group i shows text i of the movie text record.</summary>
    [PackageData]
    public List<UserTextList> EditableText = [];

    public string[] FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    ];

    [PackageData]
    public ImagesList ImageList = new();

    [PackageData]
    public SceneObject? _VideoInstapotraitMoveableObj;

    [PackageData]
    public SceneObject? _ImageInstapotraitMoveableObj;

    public bool DripSlideShowOver;
    public float CurrentMusicDuration;
    public float TotalMusicLength;
    public string? monthVar;
    public string? DateVar;

    [PackageData]
    public ThemeResolution _themeRes = ThemeResolution.InstaPortrait;

    /// <summary>The template on the preview (or in the export), if one is showing.</summary>
    internal static TemplateData? Showing => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        instance = this;
        Engine.Time.TimeScale = 1;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        ShowPlayLabels();
        ApplyMovieTexts(VideoMakerData.moviedata);
        ShowPlayLabels();

        var photos = VideoMakerData.Card_GetImages;
        if (photos is { Count: > 0 })
        {
            LoadSprite(photos[0]);
        }
    }

    /// <summary>
    /// Fits the photo into the template: every photo element shows it, the moveable copies at the size the
    /// limits give, back at their start placement, the fixed copies at the 720 × 880 size, centred. A
    /// template uses the first photo only.
    /// </summary>
    public void LoadSprite(Sprite ImageToLoad)
    {
        if (VideoMakerData.Card_GetImages is not { Count: > 0 } || ImageToLoad == null)
        {
            return;
        }

        var list = ImageList;
        foreach (var image in list._ImageInstaPortraitImage.Concat(list._VideoInstaPortraitImage)
                     .Concat(list._ImageInstaPortraitNonMoveableImage).Concat(list._VideoInstaPortraitNonMoveableImage))
        {
            image.Sprite = ImageToLoad;
            image.SetNativeSize();
        }

        var (width, height) = (ImageToLoad.Texture.Width, ImageToLoad.Texture.Height);
        var moveable = TemplateFitting.Moveable(width, height, list.MaximumWidth_Moveable, list.MaximumHeight_Moveable);
        if (VideoMakerData.instance != null)
        {
            VideoMakerData.instance._InstaportraitMoveable = new Vector2(moveable.Width, moveable.Height);
        }

        var z = _ImageInstapotraitMoveableObj?.Transform.LocalPosition.Z ?? 0;
        foreach (var holder in new[] { _ImageInstapotraitMoveableObj, _VideoInstapotraitMoveableObj })
        {
            if (holder == null)
            {
                continue;
            }

            holder.Transform.LocalPosition = new Vector3(list.Position.X, list.Position.Y, z);
            holder.Transform.LocalRotation = Quaternion.Identity;
            holder.Transform.LocalScale = Vector3.One;
        }

        foreach (var image in list._ImageInstaPortraitImage.Concat(list._VideoInstaPortraitImage))
        {
            image.Transform.SetSize(moveable.Width, moveable.Height);
        }

        var fixedSize = TemplateFitting.NonMoveable(width, height);
        foreach (var image in list._ImageInstaPortraitNonMoveableImage.Concat(list._VideoInstaPortraitNonMoveableImage))
        {
            image.Transform.SetSize(fixedSize.Width, fixedSize.Height);
            image.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Writes the movie texts: group i of the free texts, plain and rich elements alike, shows entry i (a
    /// group beyond the list keeps its text); the day and month texts show the record's day and month, or
    /// today's without a record. The rich elements are written here too, so that the export's fresh copy of
    /// the template shows what the editor showed.
    /// </summary>
    public void ApplyMovieTexts(moviedetails? texts)
    {
        try
        {
            if (texts?.data is { Count: > 0 } data)
            {
                for (var i = 0; i < EditableText.Count && i < data.Count; i++)
                {
                    foreach (var element in Elements(EditableText[i]))
                    {
                        element.Value = data[i];
                    }
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT TemplateData texts : " + e.Message);
        }

        var today = CoreSettings.Of(Engine).Clock();
        var day = today.Day.ToString(CultureInfo.InvariantCulture);
        SetAll(Date.Concat(Date_TextMesh), texts?.Bdate ?? day, day);
        var month = FullMonth[today.Month - 1];
        SetAll(Month.Concat(Month_TextMesh), texts?.Bmonth ?? month, month);
    }

    /// <summary>
    /// Reads the template's texts into a record: one entry per group of free texts (the group's last
    /// element's text, as every element of a group shows the same), the day and the month.
    /// </summary>
    public void CollectMovieTexts(moviedetails record)
    {
        var list = new List<string>();
        foreach (var group in EditableText)
        {
            var value = string.Empty;
            foreach (var element in Elements(group))
            {
                value = element.Value;
            }

            list.Add(value);
        }

        record.data = list;
        foreach (var month in Month.Concat(Month_TextMesh))
        {
            record.Bmonth = month.Value;
        }

        foreach (var date in Date.Concat(Date_TextMesh))
        {
            record.Bdate = date.Value;
        }
    }

    /// <summary>The holders of the moveable photo, video layout first.</summary>
    internal IEnumerable<SceneObject> MoveableHolders()
    {
        if (_VideoInstapotraitMoveableObj != null)
        {
            yield return _VideoInstapotraitMoveableObj;
        }

        if (_ImageInstapotraitMoveableObj != null)
        {
            yield return _ImageInstapotraitMoveableObj;
        }
    }

    private static IEnumerable<Text> Elements(UserTextList group) =>
        group._Text.Concat<Text>(group._TextMeshPro).Where(t => t != null);

    private void ShowPlayLabels()
    {
        if (Engine.SceneManager.ActiveScene.Name != SceneNames.MainMenu || VideoMakerData.instance is not { } editor || !editor.Exists())
        {
            return;
        }

        editor.Save_Text?.SetActive(true);
        editor.DefaultSave_Txt?.SetActive(false);
    }

    private void SetAll(IEnumerable<Text> texts, string value, string fallback)
    {
        foreach (var text in texts)
        {
            try
            {
                text.Value = value;
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT TemplateData date : " + e.Message);
                text.Value = fallback;
            }
        }
    }
}
