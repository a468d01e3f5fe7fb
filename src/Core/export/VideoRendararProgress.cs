using System.Globalization;
using GlimmerlyTunes;
using Scenery.SceneGraph;
using Scenery.UI;

namespace Glimmerly;

/// <summary>The export's progress display: a bar and a percentage that count down the video's length.</summary>
public sealed class VideoRendararProgress : Component
{
    [ThreadStatic]
    public static VideoRendararProgress? instance;

    public Image? FilleImage;
    public Text? displayPerTmpro;
    public Text? messageDisaplyTmpro;
    public float TotalLength;
    public float CurrentTime;

    /// <summary>The last percentage shown, for hosts that draw their own progress.</summary>
    public int Percent { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (FilleImage != null)
        {
            FilleImage.FillAmount = 0;
        }

        SetText(displayPerTmpro, "00%");
        SetText(messageDisaplyTmpro, "Please wait!\nWhile your video being prepared.");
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
        var app = ShowToast.instance!;
        TotalLength = app.VideoSeconds + (60 * app.VideoMinutes);
        CurrentTime = TotalLength;
    }

    protected override void Update()
    {
        var app = ShowToast.instance;
        if (app == null || !app.startProgress)
        {
            return;
        }

        CurrentTime -= Engine.Time.DeltaTime;
        var p = (TotalLength - CurrentTime) * 100 / TotalLength;
        if (FilleImage != null)
        {
            FilleImage.FillAmount = p / 100;
        }

        // A zero length gives NaN or infinity here; both count as complete, as a length of 0 should.
        var whole = float.IsFinite(p) ? (int)p : int.MaxValue;
        var percent = Math.Clamp(whole, 0, 100);
        if (percent != Percent)
        {
            Percent = percent;
            GlimmerlyTunes.CoreEvents.Of(Engine).OnProgressChanged(percent);
        }

        SetText(displayPerTmpro, whole.ToString(CultureInfo.InvariantCulture) + "%");
        if (whole >= 100)
        {
            SetText(displayPerTmpro, "Please Wait...");
            app.startProgress = false;
            SetText(messageDisaplyTmpro, "Your video is almost ready.");

            // A template has no end of its own: its recording ends with the expected length.
            if (Tessary.TemplateData.Showing != null)
            {
                ReplayCam.instance?.StopRecording();
            }
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
