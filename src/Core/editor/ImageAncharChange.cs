using System.Numerics;
using Scenery.SceneGraph;
using Scenery.UI;

namespace GlimmerlyTunes;

/// <summary>
/// Carried by grid cells in theme packages: when the cell starts, a landscape or portrait picture makes the
/// element square on the picture's longer side, placed so that the picture's top-left corner meets the
/// cell's. A square picture changes nothing. The element's size before the change is kept.
/// </summary>
public sealed class ImageAncharChange : Component
{
    public bool isLandscapeImg;
    public float ImageWidth_ChnageWidth;
    public float ImageHeigth_ChangeWidth;
    public float ImageWidth_ChnageHeigth;
    public float ImageHeigth_ChangeHeigth;

    protected override void Start() => setImageposition();

    public void setImageposition()
    {
        try
        {
            var sprite = GetComponent<Image>()?.Sprite ?? throw new InvalidOperationException("the element shows no picture");
            var (w, h) = (sprite.Width, sprite.Height);
            var before = Transform.Size;
            if (w > h)
            {
                isLandscapeImg = true;
                (ImageWidth_ChnageWidth, ImageHeigth_ChangeWidth) = (before.X, before.Y);
                Fit(w, w, h, before);
            }
            else if (h > w)
            {
                isLandscapeImg = false;
                (ImageWidth_ChnageHeigth, ImageHeigth_ChangeHeigth) = (before.X, before.Y);
                Fit(h, w, h, before);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Info("KVT setImageposition : " + e.Message);
        }
    }

    private void Fit(float side, float w, float h, Vector2 before)
    {
        Transform.SetSize(side, side);
        Transform.AnchoredPosition = new Vector2((w / 2) - (before.X / 2), (before.Y / 2) - (h / 2));
    }
}
