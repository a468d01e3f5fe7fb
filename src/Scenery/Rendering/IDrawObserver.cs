using Scenery.UI;
using SkiaSharp;

namespace Scenery.Rendering;

/// <summary>
/// Told around each graphic as it is drawn, with the canvas it draws on; for profiling where a frame's
/// drawing time goes. Observing changes nothing that is drawn.
/// </summary>
public interface IDrawObserver
{
    void BeforeDraw(Graphic graphic, SKCanvas canvas);

    void AfterDraw(Graphic graphic, SKCanvas canvas);
}
