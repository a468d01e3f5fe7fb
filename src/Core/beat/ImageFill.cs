using Scenery.Packages;
using Scenery.SceneGraph;
using Scenery.UI;

namespace AudioSynchronizer;

/// <summary>
/// A level meter of <see cref="_Object"/>.Length segments over an image whose fill a beat member drives:
/// segment i is shown exactly while its threshold (i + 1) / n lies below the image's fill amount, so the bar
/// lights up with the beat. Without an image on its object it leaves the segments as they are.
/// </summary>
public sealed class ImageFill : Component
{
    [PackageData]
    public SceneObject[]? _Object;

    /// <summary>The threshold of each segment, built at start.</summary>
    public float[] _value = [];

    protected override void Start()
    {
        var n = _Object?.Length ?? 0;
        _value = new float[n];
        for (var i = 0; i < n; i++)
        {
            _value[i] = 1f / n * (i + 1);
        }
    }

    protected override void Update()
    {
        if (_Object == null || GetComponent<Image>() is not { } image)
        {
            return;
        }

        var fill = image.FillAmount;
        for (var i = 0; i < _Object.Length && i < _value.Length; i++)
        {
            _Object[i]?.SetActive(_value[i] < fill);
        }
    }
}
