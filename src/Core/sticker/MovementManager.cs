using System.Numerics;
using GlimmerlyTunes;
using Scenery.Input;
using Scenery.SceneGraph;
using Tessary;

namespace sticker.EditText;

/// <summary>
/// The editor's gestures: one finger pans, two pinch and turn what is held. Other components decide what
/// is held: a sticker's move button its container, a grid cell button a video-grid and an image-grid cell,
/// a template's moveable photo its two holders. Each gesture acts by theme kind; when a template's photo
/// is let go its placement is stored for the export.
/// </summary>
public sealed class MovementManager : Component
{
    /// <summary>The smallest and largest scale a pinch leaves on a grid cell or a sticker.</summary>
    public const float MinFreeScale = 0.2f;
    public const float MaxFreeScale = 5f;

    [ThreadStatic]
    public static MovementManager? instance;

    public Transform? Video_MovementOBJ;
    public Transform? Image_MovementOBJ;
    public bool isRotating;
    public bool isDrag;
    public float _minScale = 4f;
    public float _maxScale = 4f;

    /// <summary>Layout units a held object moves per pixel a finger moves (the host reports touches in the sticker frame's units).</summary>
    public float PanUnitsPerPixel = 1f;

    private readonly GestureRecognizer _gestures = new();

    protected override void Awake()
    {
        instance = this;
        _gestures.Rotated += OnRotation;
        _gestures.Pinched += OnPinch;
        _gestures.Panned += OnPan;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        var touches = Engine.Input.TouchCount;
        isDrag = touches == 1;
        isRotating = touches > 1;
        _gestures.Step(Engine.Input.Touches);
    }

    private static string? Kind => ShowToast.instance?.CurrentThemeNo;

    private static bool IsTemplateKind => Kind is ShowToast.beatsThemePic or ShowToast.beatsDefaultThemePic;

    private static bool Mirrored => VideoMakerData.instance?.FlipImagetoggle?.IsOn == true;

    private IEnumerable<Transform> Held(bool imageFirst = false)
    {
        var order = imageFirst ? new[] { Image_MovementOBJ, Video_MovementOBJ } : [Video_MovementOBJ, Image_MovementOBJ];
        return order.OfType<Transform>();
    }

    /// <summary>Turns each held object about (0, 0, -1) by the change of angle, the video layout's first.</summary>
    public void OnRotation(float degrees)
    {
        if (!isRotating || isDrag)
        {
            return;
        }

        // The recognizer counts counter-clockwise on screen as positive; a turn about (0, 0, -1) by that
        // amount went the other way round from the fingers, so the held object turns by minus it and follows them.
        var turn = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, -degrees * MathF.PI / 180f);
        foreach (var held in Held())
        {
            held.LocalRotation = Quaternion.Normalize(held.LocalRotation * turn);
        }
    }

    public void OnPinch(float d)
    {
        if (!isRotating || isDrag)
        {
            return;
        }

        if (IsTemplateKind)
        {
            if (Video_MovementOBJ != null && Image_MovementOBJ != null)
            {
                PinchTemplate(d);
            }

            return;
        }

        // Without a limit a pinch could take the scale to 0 or below it; it stays within a usable range.
        foreach (var held in Held())
        {
            var old = held.LocalScale;
            var s = old + (Vector3.One * d);
            held.LocalScale = new Vector3(ClampScale(old.X, s.X), ClampScale(old.Y, s.Y), ClampScale(old.Z, s.Z));
        }
    }

    /// <summary>A mirrored axis (negative scale) stays mirrored: the size is limited, never the side.</summary>
    private static float ClampScale(float before, float after) => before < 0
        ? -Math.Clamp(-after, MinFreeScale, MaxFreeScale)
        : Math.Clamp(after, MinFreeScale, MaxFreeScale);

    private void PinchTemplate(float d)
    {
        var f = Mirrored;
        Grow(Image_MovementOBJ!, d, f, mirrorFactor: false);
        Shrink(Image_MovementOBJ!, d, f, mirrorFactor: false);
        Grow(Video_MovementOBJ!, d, f, mirrorFactor: f);
        Shrink(Video_MovementOBJ!, d, f, mirrorFactor: f);
        if (f && (VideoMakerData.Card_GetImages?.Count ?? 0) > 0 && ShowToast.instance is { } app)
        {
            app.BeatImageScale = Video_MovementOBJ!.LocalScale;
        }
    }

    private void Grow(Transform t, float d, bool f, bool mirrorFactor)
    {
        var s = t.LocalScale;
        if (s.X <= _maxScale && s.Y <= _maxScale && s.Z <= _maxScale)
        {
            t.LocalScale = s + (Factor(s, mirrorFactor) * d);
            if (t.LocalScale.Y > 3.5f)
            {
                t.LocalScale = new Vector3(f ? -3.5f : 3.5f, 3.5f, 3.5f);
            }
        }
    }

    private void Shrink(Transform t, float d, bool f, bool mirrorFactor)
    {
        var s = t.LocalScale;
        if (s.X <= _minScale && s.Y <= _minScale && s.Z <= _minScale)
        {
            t.LocalScale = s - (Factor(s, mirrorFactor) * d);
            if (t.LocalScale.Y < 0.5f)
            {
                t.LocalScale = new Vector3(f ? -0.5f : 0.5f, 0.5f, 0.5f);
            }
        }
    }

    private static Vector3 Factor(Vector3 s, bool mirrored) => mirrored ? new Vector3(-MathF.Abs(s.X), s.Y, s.Z) : s;

    /// <summary>The pan delta in screen pixels (y down) as the recognizer reports it.</summary>
    public void OnPan(Vector2 delta)
    {
        if (!isDrag || isRotating)
        {
            return;
        }

        if (Kind is ShowToast.TranjectionDefalt or ShowToast.TranjectionDownload)
        {
            foreach (var held in Held())
            {
                held.LocalPosition += MoveFor(held, delta);
            }
        }
        else if (IsTemplateKind)
        {
            if (Video_MovementOBJ != null && Image_MovementOBJ != null)
            {
                PanTemplate(MoveFor(Image_MovementOBJ, delta));
            }
        }
        else
        {
            foreach (var held in Held())
            {
                PanWithinLimits(held, MoveFor(held, delta));
            }
        }
    }

    /// <summary>
    /// The pan in the held object's own layout units: the finger's point now and one delta before, carried
    /// into the object's parent through the canvases (and the preview picture) that show it, so the object
    /// stays under the finger at any preview size. An object outside any canvas moves by the delta in
    /// <see cref="PanUnitsPerPixel"/> (screen y grows downwards, layout y upwards).
    /// </summary>
    private Vector3 MoveFor(Transform held, Vector2 delta)
    {
        var touches = Engine.Input.Touches;
        if (touches.Count == 1 && held.Parent is { } parent)
        {
            var events = Scenery.UI.EventSystem.For(Engine);
            var now = touches[0];
            if (events.ScreenToLocal(parent, now, out var to) && events.ScreenToLocal(parent, now - delta, out var from))
            {
                return new Vector3(to - from, 0);
            }
        }

        return new Vector3(delta.X, -delta.Y, 0) * PanUnitsPerPixel;
    }

    private void PanTemplate(Vector3 move)
    {
        Image_MovementOBJ!.LocalPosition += move;
        Video_MovementOBJ!.LocalPosition += move;
        var w = Engine.Screen.Width / 2;
        var h = Engine.Screen.Height / 2;
        var p = Image_MovementOBJ.LocalPosition;
        float? x = p.X > w ? w : p.X < -w ? -w : null;
        float? y = p.Y > h ? h : p.Y < -h ? -h : null;
        foreach (var held in new[] { Image_MovementOBJ, Video_MovementOBJ })
        {
            var q = held.LocalPosition;
            held.LocalPosition = new Vector3(x ?? q.X, y ?? q.Y, q.Z);
        }
    }

    /// <summary>
    /// Moves a grid cell or a sticker and keeps it within its limits. An object already outside them (after
    /// a zoom) is put back inside, so it can always be dragged again.
    /// </summary>
    private void PanWithinLimits(Transform held, Vector3 move)
    {
        var (lx, ly) = Limits(held);
        var p = held.LocalPosition + move;
        var z = Transform.Position.Z;
        var x = Math.Clamp(p.X, -lx, lx);
        var y = Math.Clamp(p.Y, -ly, ly);
        held.LocalPosition = new Vector3(x, y, x != p.X || y != p.Y ? z : p.Z);
    }

    /// <summary>
    /// A grid cell may move by half its picture and half its frame less a tenth; a sticker anywhere within
    /// its sticker frame.
    /// </summary>
    private static (float X, float Y) Limits(Transform held)
    {
        var fitting = held.Owner.GetComponent<ImageAncharChange>();
        var picture = held.Owner.GetComponent<Scenery.UI.Image>()?.Sprite?.Texture;
        if (fitting == null || picture == null)
        {
            var frame = TextControll.instance;
            return ((frame?._ScreenWidth ?? 720) / 2f, (frame?._ScreenHeight ?? 1280) / 2f);
        }

        var (a, b) = fitting.isLandscapeImg
            ? (fitting.ImageWidth_ChnageWidth, fitting.ImageHeigth_ChangeWidth)
            : (fitting.ImageWidth_ChnageHeigth, fitting.ImageHeigth_ChangeHeigth);
        return (((0.5f * picture.Width) + (0.5f * a)) * 0.9f, ((0.5f * picture.Height) + (0.5f * b)) * 0.9f);
    }

    /// <summary>Holds the template's moveable photo in both layouts.</summary>
    public void OnClickObject(TemplateData MoveableObject)
    {
        Video_MovementOBJ = MoveableObject._VideoInstapotraitMoveableObj?.Transform;
        Image_MovementOBJ = MoveableObject._ImageInstapotraitMoveableObj?.Transform;
    }

    public void OnReleaseObject()
    {
        Video_MovementOBJ = null;
        Image_MovementOBJ = null;
        beatThemeImagePositionStore();
    }

    /// <summary>
    /// Stores the template photo's placement for the export: the local position, turn and scale of its
    /// holder (the image layout's while the mirror is on, else the video layout's). The export puts both
    /// holders at that local position, so the photo lands where it sat in the preview, mirrored or not.
    /// </summary>
    public void beatThemeImagePositionStore()
    {
        if (TemplateData.Showing is not { } template || ShowToast.instance is not { } app)
        {
            return;
        }

        var mirrored = VideoMakerData.instance?.FlipImagetoggle?.IsOn == true;
        var source = mirrored ? template._ImageInstapotraitMoveableObj : template._VideoInstapotraitMoveableObj;
        if (source == null)
        {
            return;
        }

        app.BeatImagePosition = source.Transform.LocalPosition;
        // The holder's own turn, not the world's: a theme that sways or pulses the card around the photo would
        // otherwise hand the export the card's angle at the moment of the save, on top of its own sway.
        app.BeatImageRotation = Scenery.Mathematics.Angles.ToEuler(source.Transform.LocalRotation);
        app.BeatImageScale = source.Transform.LocalScale;
        if (mirrored && template.ImageList._VideoInstaPortraitNonMoveableImage.Count > 0)
        {
            app.BeatNonMovebleImageScale = new System.Numerics.Vector3(-1, 1, 1);
        }
    }
}
