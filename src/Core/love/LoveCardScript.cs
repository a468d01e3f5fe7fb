using Scenery.Effects;
using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>The counter of love card themes: it runs from creation towards a random 90 to 99 and stays there.</summary>
public sealed class LoveCardScript : Component
{
    [ThreadStatic]
    public static LoveCardScript? instance;

    [PackageData]
    public Image? loadingbar;

    [PackageData]
    public Text? LoaderCounterText;

    [PackageData]
    public List<float> Speed = [];

    [PackageData]
    public List<float> loderProgress = [];

    public float CurruntAmount;
    public int counter_loderProgress;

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
        // Seeded by the card's place in its tree: the preview and the export of a card end on the same number.
        var number = new Random(StableSeed.For(this)).Next(90, 100);
        Speed.Add(10);
        loderProgress.Add(number);
    }

    protected override void Update()
    {
        LoveCounter.Advance(Speed, loderProgress, ref CurruntAmount, ref counter_loderProgress, Engine.Time.DeltaTime);
        Show();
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
}
