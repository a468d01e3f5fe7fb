using System.Collections;
using Glimmerly;
using Scenery.Packages;
using Scenery.Runtime;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// The player of the love result theme: shows the two photos and names, computes the love percentage from
/// the names and runs the counter towards it. In the export scene the counter's run is recorded, or a still
/// is taken when it stops.
/// </summary>
public sealed class LoveCalculatorResult : Component
{
    [ThreadStatic]
    public static LoveCalculatorResult? instance;

    /// <summary>The size of the still that the love result is saved as.</summary>
    public const int StillWidth = 720;
    public const int StillHeight = 1280;

    public string LOVE = "love";
    public int firstSum;
    public int secondSum;
    public int loveSum;
    public int totalSum;
    public float finalResult;

    [PackageData]
    public Image? loadingbar;

    [PackageData]
    public Text? LoaderCounterText;

    [PackageData]
    public List<float> Speed = [];

    [PackageData]
    public List<float> loderProgress = [];

    public float CurruntAmount;
    public int counter_loaderProgress;
    public bool Loaderstar;

    [PackageData]
    public Image? yourImage;

    [PackageData]
    public Image? BeloveImage;

    [PackageData]
    public Text? YourText;

    [PackageData]
    public Text? beloveText;

    /// <summary>The running time of the result theme, in seconds.</summary>
    [PackageData]
    public float themeTime;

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
        var app = ShowToast.instance!;
        var scene = Engine.SceneManager.ActiveScene.Name;
        try
        {
            app.VideoMinutes = (int)Math.Floor(themeTime / 60);
            app.VideoSeconds = (int)(themeTime % 60);
            if (scene == SceneNames.CardSlideScene)
            {
                app.startProgress = true;
            }

            if (scene == SceneNames.MainMenu)
            {
                videoTimeManager.instance?.StartSeekBaars();
                SetResolution.instance?.setSlider();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoveCalculatorResult time : " + e.Message);
        }

        try
        {
            var input = predictionDataManage.Chosen;
            YourText!.Value = input.YourName;
            beloveText!.Value = input.BeloveName;
            yourImage!.Sprite = input.YourPicture;
            BeloveImage!.Sprite = input.BelovePicture;
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoveCalculatorResult input : " + e.Message);
        }

        main();
    }

    /// <summary>Computes the love percentage from the names and starts the counter; runs once per theme instance.</summary>
    public void main()
    {
        var app = ShowToast.instance!;

        // The invariant culture lowers the same way on every machine (no dotless i on a Turkish one).
        var first = (YourText?.Value ?? string.Empty).ToLowerInvariant();
        var second = (beloveText?.Value ?? string.Empty).ToLowerInvariant();
        if (YourText != null)
        {
            YourText.Value = first;
        }

        if (beloveText != null)
        {
            beloveText.Value = second;
        }

        firstSum += CodeUnitSum(first);
        secondSum += CodeUnitSum(second);
        loveSum += CodeUnitSum(LOVE);
        var total = findSum(firstSum + secondSum);
        totalSum = total;
        var word = findSum(loveSum);
        loveSum = word;
        if (word < total)
        {
            total = (2 * word) - total;
            totalSum = total;
        }

        finalResult = Percentage(total, word);

        Speed.Add(10);
        StartRoutine(StartCounter(), nameof(StartCounter));
        loderProgress.Add(finalResult);

        if (!app.isLoveSaveAsImage && Engine.SceneManager.ActiveScene.Name != SceneNames.MainMenu)
        {
            Glimmerly.ReplayCam.instance?.StartRecording();
        }
    }

    /// <summary>The digit sum of a number in a single pass: 99 gives 18, not 9; nothing below 1 gives 0.</summary>
    public static int findSum(int no)
    {
        if (no <= 0)
        {
            return 0;
        }

        var sum = 0;
        var n = no;
        while (true)
        {
            sum += n % 10;
            if (n <= 9)
            {
                return sum;
            }

            n /= 10;
        }
    }

    /// <summary>
    /// T × 100 / K, truncated, kept within 0 to 100: very long names fold the total below zero, and an empty
    /// reference word has no digit sum to divide by.
    /// </summary>
    public static float Percentage(int total, int word) =>
        word <= 0 ? 0 : Math.Clamp((int)((long)total * 100 / word), 0, 100);

    /// <summary>The sum of a text's UTF-16 code units, saturating instead of wrapping for texts of millions of letters.</summary>
    internal static int CodeUnitSum(string text)
    {
        long sum = 0;
        foreach (var unit in text)
        {
            sum += unit;
        }

        return (int)Math.Min(sum, int.MaxValue / 2);
    }

    protected override void Update()
    {
        if (!Loaderstar)
        {
            return;
        }

        var finished = LoveCounter.Advance(Speed, loderProgress, ref CurruntAmount, ref counter_loaderProgress, Engine.Time.DeltaTime);
        Show();
        if (finished)
        {
            Loaderstar = false;
            StartRoutine(EndAfterHold(), nameof(EndAfterHold));
        }
    }

    /// <summary>How long the final percentage stays on screen before the recording stops or the still is taken.</summary>
    public const float FinalHold = 1f;

    // Stopping on the very frame the counter arrives loses that frame: the movie ended one percent short.
    private IEnumerator EndAfterHold()
    {
        yield return new WaitForSeconds(FinalHold);
        EndOfCount();
    }

    private IEnumerator StartCounter()
    {
        yield return new WaitForSeconds(1.5f);
        Loaderstar = true;
    }

    private void Show()
    {
        if (LoaderCounterText != null)
        {
            LoaderCounterText.Value = LoveCounter.Label(CurruntAmount);
        }

        if (loadingbar != null)
        {
            loadingbar.FillAmount = CurruntAmount / 100f;
        }
    }

    /// <summary>Outside the editor the counter's end is the end of the export: a still, or the recording stops.</summary>
    private void EndOfCount()
    {
        if (Engine.SceneManager.ActiveScene.Name == SceneNames.MainMenu)
        {
            return;
        }

        try
        {
            if (ShowToast.instance!.isLoveSaveAsImage)
            {
                SaveImageData.instance?.TakeScreenShot_Static(StillWidth, StillHeight);
            }
            else
            {
                Glimmerly.ReplayCam.instance?.StopRecording();
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT LoveCalculatorResult end : " + e.Message);
        }
    }
}
