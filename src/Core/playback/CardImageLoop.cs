using System.Globalization;
using Scenery.Animation;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The card theme player, carried by card theme packages: a card is one fixed animation of a known length.
/// It fills the card's photo slots once, cyclically from the photos, publishes the card's length, fills the
/// name, day and month texts, pauses and resumes the card, and at the card's last key frame either ends the
/// recording (export scene) or offers a replay (editor).
/// </summary>
public sealed class CardImageLoop : Component
{
    [ThreadStatic]
    public static CardImageLoop? instance;

    [PackageData]
    public AnimationPlayer? MainCardAnim;

    [PackageData]
    public List<Image> CardImgs = [];

    [PackageData]
    public List<Text> YourName_BDay_video = [];

    [PackageData]
    public List<Text> Date_Bday_video = [];

    [PackageData]
    public List<Text> Month_Bday_video = [];

    /// <summary>Length of the card's animation in seconds.</summary>
    [PackageData]
    public float ClipLength;

    public string[] FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November ", "December",
    ];

    protected override void Awake()
    {
        instance = this;
        try
        {
            StartCardloop();
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CardImageLoop : " + e.Message);
        }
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
        var scene = Engine.SceneManager.ActiveScene.Name;
        var editor = VideoMakerData.instance.Exists() ? VideoMakerData.instance : null;
        if (scene == SceneNames.MainMenu && editor != null)
        {
            editor.Save_Text?.SetActive(true);
            editor.DefaultSave_Txt?.SetActive(false);
        }

        Engine.Time.TimeScale = 1;
        try
        {
            VideoImageLoop.PublishLength(ClipLength);
            if (scene == SceneNames.CardSlideScene)
            {
                ShowToast.instance!.startProgress = true;
            }

            if (scene == SceneNames.MainMenu)
            {
                videoTimeManager.instance?.StartSeekBaars();
                SetResolution.instance?.setSlider();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CardImageLoop length : " + e.Message);
        }

        ApplyMovieTexts(VideoMakerData.moviedata);
    }

    /// <summary>Slot i shows photo (i mod P); without photos the slots keep the card's own pictures.</summary>
    public void StartCardloop()
    {
        try
        {
            var photos = VideoMakerData.Card_GetImages;
            var count = photos?.Count ?? 0;
            if (count == 0)
            {
                return;
            }

            for (var i = 0; i < CardImgs.Count; i++)
            {
                CardImgs[i].Sprite = photos![i % count];
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT StartCardloop : " + e.Message);
        }
    }

    /// <summary>The free texts take the record's entries in order; day and month fall back to today.</summary>
    internal void ApplyMovieTexts(moviedetails? texts)
    {
        if (texts?.data is { Count: > 0 } data)
        {
            for (var i = 0; i < YourName_BDay_video.Count && i < data.Count; i++)
            {
                YourName_BDay_video[i].Value = data[i];
            }
        }

        var today = CoreSettings.Of(Engine).Clock();
        var day = today.Day.ToString(CultureInfo.InvariantCulture);
        SetAll(Date_Bday_video, texts?.Bdate ?? day, day);
        var month = FullMonth[today.Month - 1];
        SetAll(Month_Bday_video, texts?.Bmonth ?? month, month);
    }

    /// <summary>Freezes the card where it is (back navigation).</summary>
    public void CardAnimPause()
    {
        try
        {
            MainCardAnim!.Enabled = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CardAnimPause : " + e.Message);
        }
    }

    /// <summary>Lets a paused card go on; no caller in the core.</summary>
    public void ResumeCardAnim()
    {
        try
        {
            MainCardAnim!.Enabled = true;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResumeCardAnim : " + e.Message);
        }
    }

    /// <summary>The card's last key frame: the export ends its recording, the editor offers a replay.</summary>
    [AnimationEventHandler]
    public void stopCaptur()
    {
        bool inEditor;
        try
        {
            inEditor = Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu;
            if (!inEditor)
            {
                Glimmerly.ReplayCam.instance?.StopRecording();
                return;
            }
        }
        catch (Exception e)
        {
            ShowToast.instance?.ToAndroidClipBoard("KVT Ex Sound Stop :" + e.Message);
            return;
        }

        try
        {
            PreviewEnd.Show(Engine);
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT CardImageLoop stopCaptur : " + e.Message);
        }
    }

    private void SetAll(List<Text> texts, string value, string fallback)
    {
        foreach (var text in texts)
        {
            try
            {
                text.Value = value;
            }
            catch (Exception e)
            {
                Engine.Log.Info("KVT CardImageLoop text : " + e.Message);
                text.Value = fallback;
            }
        }
    }
}
