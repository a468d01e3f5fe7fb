using System.Globalization;
using Scenery.Animation;
using Scenery.Mathematics;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The slideshow theme player, carried by slideshow theme packages: it puts the photos into the theme's
/// slots, computes the video length and publishes it, fills the name, day and month texts, and pauses and
/// resumes the theme's animation.
/// </summary>
public sealed class VideoImageLoop : Component
{
    [ThreadStatic]
    public static VideoImageLoop? instance;

    [PackageData]
    public List<Image> VideoImg = [];

    [PackageData]
    public AnimationPlayer? MainpreviewAnim;

    [PackageData]
    public List<Text> YourName_BDay_video = [];

    [PackageData]
    public List<Text> Date_Bday_video = [];

    [PackageData]
    public List<Text> Month_Bday_video = [];

    public string[] FullMonth =
    [
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November ", "December",
    ];

    /// <summary>Photos still to be shown after the batch that is in the slots.</summary>
    public int remImage;

    /// <summary>The photo list is repeated until it fills every slot.</summary>
    [PackageData]
    public bool isSpecialTheme;

    [PackageData]
    public Image? fadeImg;

    [PackageData]
    public Image? bgImage;

    [PackageData]
    public List<AnimationClip> anim = [];

    /// <summary>Showing time of each slot, in slot order.</summary>
    [PackageData]
    public List<float> imgLength = [];

    /// <summary>Length of the finished video; the package's value is an offset the computation adds.</summary>
    [PackageData]
    public float TotalTime;

    /// <summary>Wrap counter of the length computation; not reset between computations.</summary>
    public int initilizeIndex;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        var editor = VideoMakerData.instance;
        if (Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu && editor.Exists())
        {
            editor!.Save_Text?.SetActive(true);
            editor.DefaultSave_Txt?.SetActive(false);
        }

        loadImage1();
        UpdateAnimClipTimes();
        Engine.Time.TimeScale = 1;
        ApplyMovieTexts(VideoMakerData.moviedata);
    }

    /// <summary>Fills the free, day and month texts; each under its own guard.</summary>
    internal void ApplyMovieTexts(moviedetails? texts)
    {
        try
        {
            if (YourName_BDay_video.Count > 0 && texts?.data is { Count: > 0 } data)
            {
                for (var i = 0; i < YourName_BDay_video.Count && i < data.Count; i++)
                {
                    YourName_BDay_video[i].Value = data[i];
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT VideoImageLoop names : " + e.Message);
        }

        try
        {
            var day = texts?.Bdate ?? CoreSettings.Of(Engine).Clock().Day.ToString(CultureInfo.InvariantCulture);
            foreach (var t in Date_Bday_video)
            {
                t.Value = day;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT VideoImageLoop day : " + e.Message);
        }

        try
        {
            var month = texts?.Bmonth ?? FullMonth[CoreSettings.Of(Engine).Clock().Month - 1];
            foreach (var t in Month_Bday_video)
            {
                t.Value = month;
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT VideoImageLoop month : " + e.Message);
        }
    }

    /// <summary>Puts the photos into the slots; a special theme repeats them until every slot is filled.</summary>
    public void loadImage1()
    {
        try
        {
            var photos = VideoMakerData.Card_GetImages;
            if (photos == null || photos.Count == 0)
            {
                return;
            }

            var slots = VideoImg.Count;
            if (isSpecialTheme && photos.Count < slots)
            {
                for (var i = 0; photos.Count < slots; i++)
                {
                    photos.Add(photos[i]);
                }
            }

            var count = photos.Count;
            remImage = count;
            if (count < slots)
            {
                for (var k = 0; k < count; k++)
                {
                    ShowPhoto(VideoImg[k], photos[k]);
                }

                ShowPhoto(fadeImg, VideoImg[count - 1].Sprite);
                remImage = 0;
            }
            else
            {
                for (var k = 0; k < slots; k++)
                {
                    ShowPhoto(VideoImg[k], photos[k]);
                }

                remImage = count - slots;
            }
        }
        catch (Exception e)
        {
            ShowToast.instance?.ToAndroidClipBoard("VIdeoLoop : " + e.Message);
        }
    }

    /// <summary>Computes the video length from the clips and slot lengths and publishes it.</summary>
    public void UpdateAnimClipTimes() => ComputeLength(alsoSizeSeekBar: false);

    /// <summary>The same computation that also sizes the seek bar; reachable by name.</summary>
    public void UpdateAnimClipTimes1() => ComputeLength(alsoSizeSeekBar: true);

    public void MovieAnimPause()
    {
        try
        {
            MainpreviewAnim!.Enabled = false;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT MovieAnimPause : " + e.Message);
        }
    }

    public void ResumeMovieAnim()
    {
        try
        {
            MainpreviewAnim!.Enabled = true;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT ResumeMovieAnim : " + e.Message);
        }
    }

    /// <summary>Shows a photo in a slot and in each of the slot's child images.</summary>
    internal static void ShowPhoto(Image? slot, Scenery.Rendering.Sprite? photo)
    {
        if (slot == null)
        {
            return;
        }

        slot.Sprite = photo;
        foreach (var child in slot.SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            child.Sprite = photo;
        }
    }

    private void ComputeLength(bool alsoSizeSeekBar)
    {
        try
        {
            var sumAll = 0f;
            foreach (var clip in anim)
            {
                if (MainpreviewAnim?.Controller == null)
                {
                    ShowToast.instance?.ToAndroidClipBoard("Anim  : " + anim.Count);
                    continue;
                }

                sumAll += clip.Length;
            }

            float a0 = anim[0].Length, a1 = anim[1].Length, a2 = anim[2].Length;
            var photos = VideoMakerData.Card_GetImages;
            var p = photos?.Count ?? 0;
            var s = VideoImg.Count;
            var n = imgLength.Count;
            if (p >= 1)
            {
                float t = 0, subtracted;
                if (isSpecialTheme && p > s)
                {
                    for (var k = 0; k < p; k++)
                    {
                        t += imgLength[k % n];
                    }

                    subtracted = a1;
                }
                else if (isSpecialTheme || p == s)
                {
                    // The index wraps to 0 once after the last slot length.
                    for (var k = 0; k < p; k++)
                    {
                        t += imgLength[k < n ? k : k - n];
                    }

                    subtracted = a2;
                }
                else
                {
                    var j = 0;
                    for (var k = 0; k < p; k++)
                    {
                        var wrap = initilizeIndex == n - 1;
                        t += imgLength[j];
                        if (wrap)
                        {
                            initilizeIndex = 0;
                            j = 0;
                        }
                        else
                        {
                            initilizeIndex++;
                            j++;
                        }
                    }

                    subtracted = a1;
                }

                TotalTime = t + (sumAll + TotalTime - a0) - subtracted;
            }
            else
            {
                var slotsTime = 0f;
                for (var k = 0; k < s; k++)
                {
                    slotsTime += imgLength[k];
                }

                TotalTime = a1 + slotsTime + anim[3].Length;
            }

            PublishLength(TotalTime);
            var scene = Engine.SceneManager.ActiveScene.Name;
            if (scene == SceneNames.CardSlideScene)
            {
                ShowToast.instance!.startProgress = true;
            }

            if (scene == SceneNames.MainMenu)
            {
                videoTimeManager.instance?.StartSeekBaars();
                if (alsoSizeSeekBar)
                {
                    SetResolution.instance?.setSlider();
                }
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT UpdateAnimClipTimes : " + e.Message);
        }
    }

    /// <summary>Whole minutes and the remaining whole seconds of a length, both truncated.</summary>
    internal static void PublishLength(float totalSeconds)
    {
        var app = ShowToast.instance!;
        app.VideoMinutes = (int)MathF.Floor(totalSeconds / 60);
        app.VideoSeconds = (int)(totalSeconds % 60);
    }

    internal static readonly Color BackgroundTint = Color.FromBytes(50, 50, 50);
}
