using Scenery.SceneGraph;

namespace GlimmerlyTunes;

/// <summary>The editor's seek bar and the grid's per-photo edit buttons.</summary>
public sealed class videoTimeManager : Component
{
    public static videoTimeManager? instance;

    /// <summary>Length of the movie in seconds.</summary>
    public float TotalSecond;

    /// <summary>Time left, counting down.</summary>
    public float CurrentSecond;

    /// <summary>Time elapsed, counting up.</summary>
    public float CurrentTimer;

    public bool startCalculation;

    public SceneObject? seekBarGameObj;

    protected override void Awake() => instance = this;

    /// <summary>Hides every per-photo edit button of the grid.</summary>
    public void disableGridEditImageButton()
    {
        var editor = VideoMakerData.instance;
        if (!editor.Exists())
        {
            return;
        }

        foreach (var button in editor!.ImageButton)
        {
            button?.SetActive(false);
        }
    }
}
